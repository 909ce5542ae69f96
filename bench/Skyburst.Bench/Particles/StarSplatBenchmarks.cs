using BenchmarkDotNet.Attributes;
using Skyburst.Backend.Particles;
using Skyburst.Engine.Particles;
using Skyburst.Engine.Scene;

namespace Skyburst.Bench.Particles;

/// <summary>
/// The CPU drawing path without a window: 200,000 burst stars projected, splatted into a 1280×720 float buffer and
/// packed for upload (60 fps needs ≤ 16.7 ms), at full and half resolution.
/// </summary>
[MemoryDiagnoser]
public class StarSplatBenchmarks
{
    private const int Stars = 200_000;
    private World _world = null!;
    private ParticleSystemWorld _system = null!;
    private readonly ParticleStarCollector _collector = new();
    private readonly StarBuffer _buffer = new();
    private readonly StarBuffer _hot = new();
    private StarSplatter _splatter = null!;
    private byte[] _pixels = null!;
    private StarCamera _camera;

    [Params(1f, 0.5f)]
    public float Scale;

    [GlobalSetup]
    public void Setup()
    {
        _world = ParticleScenes.Sky(Stars, out var cam);
        _system = _world.GetSystem<ParticleSystemWorld>()!;
        int w = (int)(1280 * Scale), h = (int)(720 * Scale);
        _camera = StarCamera.From(cam, w, h);
        _splatter = new StarSplatter(w, h);
        _pixels = new byte[w * h * 4];
        _collector.Collect(_system.Emitters, _camera, _buffer);
        // The same stars as hot cores (three times full colour), so every one spills into a halo.
        _hot.Append(_buffer);
        for (int i = 0; i < _hot.Count; i++) { _hot.R[i] *= 3f; _hot.G[i] *= 3f; _hot.B[i] *= 3f; }
    }

    [Benchmark]
    public int CollectSplatPack()
    {
        _collector.Collect(_system.Emitters, _camera, _buffer);
        _splatter.Splat(_buffer, rgba8: _pixels);
        return _buffer.Count;
    }

    [Benchmark]
    public void SplatOnly() => _splatter.Splat(_buffer);

    [Benchmark]
    public void SplatHotStars() => _splatter.Splat(_hot);
}
