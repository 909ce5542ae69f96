using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Skyburst.Engine.Logging;

namespace Skyburst.Backend.Window;

/// <summary>
/// The native library's own warnings and errors (why a window or the sound device could not start), taken into the
/// debug log instead of printed past it. The library may report from its sound thread, so messages wait in a queue
/// until the main thread hands them on.
/// </summary>
internal static unsafe class NativeLog
{
    private static readonly ConcurrentQueue<(LogLevel, string)> Pending = new();
    private static int _installed;
    private static bool _openingFirstWindow;
    private static bool _windowOpened;

    /// <summary>The newest message, for an error that has to say why the library gave up.</summary>
    public static string? Last { get; private set; }

    public static void Install()
    {
        if (Interlocked.Exchange(ref _installed, 1) == 1) return;
        Raylib.SetTraceLogCallback(&Receive);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Receive(int level, sbyte* text, sbyte* args)
    {
        if (level < (int)TraceLogLevel.Warning) return;
        var message = Logging.GetLogMessage((nint)text, (nint)args);
        Last = message;
        if (_openingFirstWindow && Fatal(message))
        {
            // The library goes on after this as if the window were there and crashes in the next call that needs
            // it. Before any window of this process has loaded its drawing calls there is no way back: end here,
            // with the reason, as a run without a display does.
            Console.Error.WriteLine($"skyburst: The window could not be opened ({message}); use --headless to run without one.");
            Console.Error.Flush();
            Environment.Exit(1);
        }
        Pending.Enqueue((level >= (int)TraceLogLevel.Error ? LogLevel.Error : LogLevel.Warning, "raylib: " + message));
    }

    /// <summary>
    /// A message that means the window or its drawing context cannot be made: the window library's errors for a
    /// display it cannot reach, a context it cannot create, or no memory (its error numbers 65541 to 65546 but the
    /// platform's own 65544, which may be harmless, and 65550), or the library giving up on the window.
    /// </summary>
    private static bool Fatal(string message)
    {
        if (message.StartsWith("GLFW: Failed to initialize", StringComparison.Ordinal)) return true;
        const string prefix = "GLFW: Error: ";
        if (!message.StartsWith(prefix, StringComparison.Ordinal)) return false;
        var rest = message.AsSpan(prefix.Length);
        int space = rest.IndexOf(' ');
        if (!int.TryParse(space < 0 ? rest : rest[..space], out int code)) return false;
        return code is 65541 or 65542 or 65543 or 65545 or 65546 or 65550
            || (code == 65544 && (message.Contains("Failed to create", StringComparison.Ordinal) || message.Contains("Failed to open", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Runs the library's window start: the first window of the process that fails to open ends the process with
    /// exit code 1 and its reason; a later one (the drawing calls are loaded by then) comes back with no window.
    /// </summary>
    public static void OpenWindow(Action open)
    {
        _openingFirstWindow = !_windowOpened;
        try { open(); }
        finally { _openingFirstWindow = false; }
        if (Raylib.IsWindowReady()) _windowOpened = true;
    }

    /// <summary>Writes the messages received so far into <paramref name="log"/>; call on the main thread.</summary>
    public static void Drain(Log log)
    {
        while (Pending.TryDequeue(out var m)) log.Write(m.Item1, m.Item2);
    }
}
