using System.Runtime.InteropServices;

namespace Skyburst.Backend.Window;

/// <summary>
/// Asks the X display named by DISPLAY whether it answers, and how large its screen is, before the window library
/// starts: that library crashes the process when the display it is given does not answer.
/// </summary>
internal static partial class X11Display
{
    private const string Library = "libX11.so.6";

    [LibraryImport(Library)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(Library)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(Library)]
    private static partial int XDefaultScreen(nint display);

    [LibraryImport(Library)]
    private static partial int XDisplayWidth(nint display, int screen);

    [LibraryImport(Library)]
    private static partial int XDisplayHeight(nint display, int screen);

    /// <summary>How long a display may take to answer; one that is there answers in milliseconds.</summary>
    private static readonly TimeSpan AnswerWait = TimeSpan.FromSeconds(20);

    /// <summary>
    /// Connects to the display in DISPLAY; null when it does not answer. The connection stays open until disposed:
    /// a server whose last client leaves starts over, and a window opened in that moment finds no display, so it is
    /// closed only once the window has its own. Its screen size is unknown (0×0) when the X library itself cannot be
    /// loaded, which leaves the answer to the window library.
    /// </summary>
    public static Connection? Probe()
    {
        Connection? answer = null;
        // A thread of its own, not the pool's: a busy pool must not look like a display that does not answer, and a
        // display that takes the connection but never answers must not hang the start (the thread is left behind).
        var probe = new Thread(() =>
        {
            try
            {
                // A null name makes the library read DISPLAY from the process environment, as the window library does.
                var display = XOpenDisplay(0);
                if (display == 0) return;
                int screen = XDefaultScreen(display);
                answer = new Connection(display, XDisplayWidth(display, screen), XDisplayHeight(display, screen));
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                answer = new Connection(0, 0, 0);
            }
        }) { IsBackground = true, Name = "X display probe" };
        probe.Start();
        return probe.Join(AnswerWait) ? answer : null;
    }

    /// <summary>An open connection to the display and the size of its screen.</summary>
    public sealed class Connection(nint display, int width, int height) : IDisposable
    {
        private nint _display = display;

        public int Width { get; } = width;
        public int Height { get; } = height;

        public void Dispose()
        {
            if (_display != 0) XCloseDisplay(_display);
            _display = 0;
        }
    }
}
