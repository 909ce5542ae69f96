using Raylib_cs;

namespace Skyburst.Bench.UI;

/// <summary>A small hidden raylib window for benchmarks that need a GL context (DISPLAY must point at a display).</summary>
internal static class HiddenWindow
{
    public static void Open()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "bench");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("no window: set DISPLAY (for example to a private Xvfb)");
    }
}
