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
        Pending.Enqueue((level >= (int)TraceLogLevel.Error ? LogLevel.Error : LogLevel.Warning, "raylib: " + message));
    }

    /// <summary>Writes the messages received so far into <paramref name="log"/>; call on the main thread.</summary>
    public static void Drain(Log log)
    {
        while (Pending.TryDequeue(out var m)) log.Write(m.Item1, m.Item2);
    }
}
