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
    /// The screen size of the display in DISPLAY; null when it does not answer. Unknown (0×0) when the X library
    /// itself cannot be loaded, which leaves the answer to the window library.
    /// </summary>
    public static (int Width, int Height)? Probe()
    {
        (int, int)? answer = null;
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
                answer = (XDisplayWidth(display, screen), XDisplayHeight(display, screen));
                XCloseDisplay(display);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                answer = (0, 0);
            }
        }) { IsBackground = true, Name = "X display probe" };
        probe.Start();
        return probe.Join(AnswerWait) ? answer : null;
    }
}
