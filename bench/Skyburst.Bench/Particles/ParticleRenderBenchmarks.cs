using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Raylib_cs;
using Skyburst.Backend.Particles;
using Skyburst.Engine.Scene;
using Camera = Skyburst.Engine.Rendering.Camera;

namespace Skyburst.Bench.Particles;

/// <summary>
/// Whole frames of 200,000 stars in a 1280×720 window: the CPU splat path and the batched-quad path against one
/// billboard call per particle (baseline). Needs a display: run under xvfb-run (see the README). Set
/// SKYBURST_PARTICLE_SHOTS to a folder to save one picture of each path at setup.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 25)]
[MedianColumn]
public class ParticleRenderBenchmarks
{
    private World _world = null!;
    private Camera _camera = null!;
    private ParticleRenderer _cpu = null!, _cpuHalf = null!, _gpu = null!, _perParticle = null!;
    private World _empty = null!;

    [GlobalSetup]
    public void Setup()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "particle render benchmark");
        _world = ParticleScenes.Sky(200_000, out _camera);
        _cpu = new ParticleRenderer(ParticleRenderPath.Cpu, cpuResolutionScale: 1f);
        _cpuHalf = new ParticleRenderer(ParticleRenderPath.Cpu, cpuResolutionScale: 0.5f);
        _empty = new World();
        _gpu = new ParticleRenderer(ParticleRenderPath.Gpu);
        _perParticle = new ParticleRenderer(ParticleRenderPath.Gpu);
        var auto = new ParticleRenderer();
        Frame(auto);
        Console.WriteLine($"// Live particles: {_world.GetSystem<Engine.Particles.ParticleSystemWorld>()!.LiveParticleCount}; automatic path on this renderer: {auto.Path}");
        auto.Dispose();
        var shots = Environment.GetEnvironmentVariable("SKYBURST_PARTICLE_SHOTS");
        if (!string.IsNullOrEmpty(shots))
        {
            Directory.CreateDirectory(shots);
            Frame(_cpu, Path.Combine(shots, "cpu.png"));
            Frame(_gpu, Path.Combine(shots, "gpu.png"));
            PerParticleFrame(Path.Combine(shots, "per-particle.png"));
        }
    }

    [Benchmark(Baseline = true)]
    public void PerParticleBillboards() => PerParticleFrame();

    [Benchmark]
    public void CpuSplat() => Frame(_cpu);

    [Benchmark]
    public void CpuSplatHalfResolution() => Frame(_cpuHalf);

    [Benchmark]
    public void GpuQuads() => Frame(_gpu);

    /// <summary>Clear and present only: the part of every frame that is not particles.</summary>
    [Benchmark]
    public void EmptyFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(5, 6, 15, 255));
        _cpu.Draw(_empty, _camera, 1280, 720);
        Raylib.EndDrawing();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _cpu.Dispose();
        _cpuHalf.Dispose();
        _gpu.Dispose();
        _perParticle.Dispose();
        Raylib.CloseWindow();
    }

    private void Frame(ParticleRenderer r, string? shot = null)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(5, 6, 15, 255));
        r.Draw(_world, _camera, 1280, 720);
        EndFrame(shot);
    }

    private void PerParticleFrame(string? shot = null)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(5, 6, 15, 255));
        _perParticle.DrawPerParticle(_world, _camera);
        EndFrame(shot);
    }

    private static void EndFrame(string? shot)
    {
        if (shot is not null)
        {
            // Read back before the swap, with the batch flushed.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(image, shot);
            Raylib.UnloadImage(image);
        }
        Raylib.EndDrawing();
    }
}
