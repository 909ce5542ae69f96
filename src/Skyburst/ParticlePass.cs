/*
 * Adapts a ParticleRenderer to the 3D pass interface by forwarding each call to the one renderer
 * it owns, so disposing the pass disposes that renderer too.
 */
using Skyburst.Backend.Particles;
using Skyburst.Backend.Rendering;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;

namespace Skyburst;

/// <summary>Draws the world's particles in the window's 3D pass.</summary>
public sealed class ParticlePass : I3DPass, IDisposable
{
    private readonly ParticleRenderer _renderer = new();

    public void Draw(World world, Camera camera, int width, int height) => _renderer.Draw(world, camera, width, height);

    public void Dispose() => _renderer.Dispose();
}
