namespace Skyburst.Backend.Particles;

public enum ParticleRenderPath
{
    /// <summary>Chosen at the first draw from the OpenGL renderer's name.</summary>
    Auto,
    /// <summary>Additive stars splatted on the CPU into one texture (software OpenGL pays per primitive).</summary>
    Cpu,
    /// <summary>Camera-facing quads in batches.</summary>
    Gpu,
}
