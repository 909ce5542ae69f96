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
        var probe = Task.Run(() =>
        {
            try
            {
                // A null name makes the library read DISPLAY from the process environment, as the window library does.
                var display = XOpenDisplay(0);
                if (display == 0) return ((int, int)?)null;
                int screen = XDefaultScreen(display);
                var size = (XDisplayWidth(display, screen), XDisplayHeight(display, screen));
                XCloseDisplay(display);
                return size;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return (0, 0);
            }
        });
        // A display that takes the connection but never answers must not hang the start either.
        return probe.Wait(AnswerWait) ? probe.Result : null;
    }
}
