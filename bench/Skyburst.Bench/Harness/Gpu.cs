using System.Runtime.InteropServices;
using Raylib_cs;

namespace Skyburst.Bench.Harness;

/// <summary>
/// Waits for the software rasteriser to finish what it was given: untimed frames before a timed one would otherwise
/// leave their drawing for the timed frame to wait on.
/// </summary>
public static class Gpu
{
    [DllImport("libGL.so.1")]
    private static extern void glFinish();

    public static void Finish()
    {
        Rlgl.DrawRenderBatchActive();
        glFinish();
    }
}
