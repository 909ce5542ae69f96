namespace Skyburst.Backend.Rendering;

/// <summary>What the last frame drew.</summary>
public sealed class RenderStats
{
    public int DrawCalls;
    public int Lights;
    public bool BloomUsed;
}
