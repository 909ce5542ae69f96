using System.Numerics;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Skyburst.Engine.Mathematics;
using Skyburst.Engine.Particles;
using Skyburst.Engine.Rendering;

namespace Skyburst.Bench.Particles;

/// <summary>
/// One integrate step (gravity, drag, move, life countdown, death count) against the memory bound measured over the
/// same bytes (one fused pass that adds a constant to each of the seven arrays the step rewrites), and against a
/// naive list of particle objects holding the same per-particle state. Ratio column: time relative to the bound of
/// the same group.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class ParticleSimulationBenchmarks
{
    private const float Dt = 1f / 60f;
    // Gravity as a tilted local-space emitter sees it: with a pull on every axis no velocity decays for ever toward
    // zero, which after thousands of steps would leave the run timing denormal arithmetic instead of the step.
    private static readonly Vector3 G = new(0.6f, -9.78f, 0.4f);
    private const float Drag = 0.98f;

    [Params(10_000, 100_000, 1_000_000)]
    public int N;

    private ParticleBuffer _buffer = null!;
    private List<NaiveParticle> _naive = null!;
    private List<NaiveParticle> _churned = null!;
    private float[][] _written = null!;
    private Action<int> _boundChunk = null!;
    private readonly ParallelChunks _runner = new();

    // The same state a particle has in the buffer, as one object, with its look now as the engine's shade keeps it.
    private sealed class NaiveParticle
    {
        public Vector3 Position, Velocity;
        public float Remaining, Lifetime, Size, Rotation;
        public Color Color;
        public uint Seed;
        public Color Shade;
        public float ShadeSize;
    }

    // A burst's look over life as the shipped peony stars have it: a white-hot flash, steady, then a fade.
    private static readonly Gradient ColourOverLife = new(
        new GradientKey(0f, new Color(2.2f, 2.2f, 2.2f, 1f)), new GradientKey(0.08f, new Color(1f, 1f, 1f, 1f)),
        new GradientKey(0.8f, new Color(1f, 1f, 1f, 1f)), new GradientKey(1f, new Color(0.8f, 0.6f, 0.5f, 0f)));
    private static readonly Curve SizeOverLife = Curve.Linear(1f, 0.4f);

    private ParticleBuffer _shaded = null!;
    private List<NaiveParticle> _naiveShaded = null!;

    [GlobalSetup]
    public void Setup()
    {
        _buffer = new ParticleBuffer();
        _buffer.Reserve(N);
        _naive = new List<NaiveParticle>(N);
        var rng = new Skyburst.Engine.Mathematics.GameRandom(1);
        for (int i = 0; i < N; i++)
        {
            var v = new Vector3(rng.Range(-30f, 30f), rng.Range(-30f, 30f), rng.Range(-30f, 30f));
            // Lives far longer than the run: every step touches every particle, none is removed.
            _buffer.Add(Vector3.Zero, v, 1e9f, 1f, 0f, Color.White, (uint)i);
            _naive.Add(new NaiveParticle { Velocity = v, Remaining = 1e9f, Lifetime = 1e9f, Size = 1f, Rotation = 0.5f, Color = Color.White, Seed = (uint)i });
        }
        // After bursts, deaths and rebirths a list's objects no longer lie in memory in list order.
        _churned = new List<NaiveParticle>(_naive);
        for (int i = N - 1; i > 0; i--)
        {
            int j = rng.Range(0, i + 1);
            (_churned[i], _churned[j]) = (_churned[j], _churned[i]);
        }
        // The same particles again with colour and size over life, lives spread so every table entry is used.
        _shaded = new ParticleBuffer { Shading = Bake() };
        _shaded.Reserve(N);
        _naiveShaded = new List<NaiveParticle>(N);
        for (int i = 0; i < N; i++)
        {
            var v = new Vector3(rng.Range(-30f, 30f), rng.Range(-30f, 30f), rng.Range(-30f, 30f));
            var c = new Color(rng.Range(1f, 3f), rng.Range(0.2f, 1.3f), rng.Range(0.2f, 1.3f), 1f);
            float life = 1e6f, left = rng.Range(0f, 1e6f);
            _shaded.Add(Vector3.Zero, v, life, 1.5f, 0f, c, (uint)i);
            _shaded.Remaining[i] = left;
            _naiveShaded.Add(new NaiveParticle { Velocity = v, Remaining = left, Lifetime = life, Size = 1.5f, Color = c, Seed = (uint)i });
        }
        _written = new[] { _buffer.PositionX, _buffer.PositionY, _buffer.PositionZ, _buffer.VelocityX, _buffer.VelocityY, _buffer.VelocityZ, _buffer.Remaining };
        _boundChunk = BoundChunk;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("OneCore")]
    public void Bound_OneCore()
    {
        int chunks = (N + ParticleBuffer.ChunkSize - 1) / ParticleBuffer.ChunkSize;
        for (int c = 0; c < chunks; c++) BoundRange(c);
    }

    [Benchmark, BenchmarkCategory("OneCore")]
    public int Simulate_OneCore() => _buffer.Integrate(Dt, G, Drag, Vector3.Zero, allowParallel: false);

    [Benchmark, BenchmarkCategory("OneCore")]
    public int Naive_ListOfObjects_OneCore() => NaiveStep(_naive);

    [Benchmark, BenchmarkCategory("OneCore")]
    public int Naive_ListOfObjects_AfterChurn_OneCore() => NaiveStep(_churned);

    private static int NaiveStep(List<NaiveParticle> list)
    {
        int dead = 0;
        foreach (var p in list)
        {
            p.Velocity = (p.Velocity + G * Dt) * Drag;
            p.Position += p.Velocity * Dt;
            p.Remaining -= Dt;
            if (p.Remaining <= 0f) dead++;
        }
        return dead;
    }

    private static ParticleShading Bake()
    {
        var look = new ParticleShading();
        for (int i = 0; i < ParticleShading.TableSize; i++)
        {
            float t = i / (ParticleShading.TableSize - 1f);
            var c = ColourOverLife.Evaluate(t);
            (look.Red[i], look.Green[i], look.Blue[i], look.Alpha[i]) = (c.R, c.G, c.B, c.A);
            look.Size[i] = SizeOverLife.Evaluate(t);
        }
        return look;
    }

    private readonly ParticleShadeBlock _look = new();

    /// <summary>
    /// The engine's work per frame for colour and size over life, one core: the step (move, age, count the dead) and
    /// then the look of every particle worked out as the star collector does where it draws them, a block of
    /// <see cref="ParticleShadeBlock.Capacity"/> at a time, with the same call (the step itself writes no look).
    /// </summary>
    [Benchmark(Baseline = true), BenchmarkCategory("Colour")]
    public int SimulateWithColour_OneCore()
    {
        int dead = _shaded.Integrate(Dt, G, Drag, Vector3.Zero, allowParallel: false);
        ColourAsDrawn_OneCore();
        return dead;
    }

    /// <summary>The step of the particles that have a look over life, without it.</summary>
    [Benchmark, BenchmarkCategory("Colour")]
    public int SimulateShadedParticles_OneCore() => _shaded.Integrate(Dt, G, Drag, Vector3.Zero, allowParallel: false);

    /// <summary>The look of every particle as the star collector works it out, a block at a time.</summary>
    [Benchmark, BenchmarkCategory("Colour")]
    public float ColourAsDrawn_OneCore()
    {
        float any = 0f;
        for (int start = 0; start < N; start += ParticleShadeBlock.Capacity)
        {
            _shaded.ShadeInto(start, Math.Min(N, start + ParticleShadeBlock.Capacity), _look);
            any += _look.R[0];
        }
        return any;
    }

    /// <summary>One object per particle doing the same work: move, age, count the dead, colour and size from the gradient and curve.</summary>
    [Benchmark, BenchmarkCategory("Colour")]
    public int NaiveWithColour_OneCore()
    {
        int dead = 0;
        foreach (var p in _naiveShaded)
        {
            p.Velocity = (p.Velocity + G * Dt) * Drag;
            p.Position += p.Velocity * Dt;
            p.Remaining -= Dt;
            if (p.Remaining <= 0f) dead++;
            float t = 1f - p.Remaining / p.Lifetime;
            p.Shade = p.Color * ColourOverLife.Evaluate(t);
            p.ShadeSize = p.Size * SizeOverLife.Evaluate(t);
        }
        return dead;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("AllCores")]
    public void Bound_AllCores() => _runner.Run((N + ParticleBuffer.ChunkSize - 1) / ParticleBuffer.ChunkSize, _boundChunk);

    [Benchmark, BenchmarkCategory("AllCores")]
    public int Simulate_AllCores() => _buffer.Integrate(Dt, G, Drag, Vector3.Zero, allowParallel: true);

    private void BoundChunk(int c) => BoundRange(c);

    // One pass over the chunk's slice of the same seven arrays the step rewrites, loaded and stored the same way
    // (no bounds checks) with the least work per element. At 1M the seven arrays (28 MB) mostly fit the 32 MB L3.
    private void BoundRange(int chunk)
    {
        int start = chunk * ParticleBuffer.ChunkSize;
        int end = Math.Min(N, start + ParticleBuffer.ChunkSize);
        var w = _written;
        ref float a0 = ref MemoryMarshal.GetArrayDataReference(w[0]);
        ref float a1 = ref MemoryMarshal.GetArrayDataReference(w[1]);
        ref float a2 = ref MemoryMarshal.GetArrayDataReference(w[2]);
        ref float a3 = ref MemoryMarshal.GetArrayDataReference(w[3]);
        ref float a4 = ref MemoryMarshal.GetArrayDataReference(w[4]);
        ref float a5 = ref MemoryMarshal.GetArrayDataReference(w[5]);
        ref float a6 = ref MemoryMarshal.GetArrayDataReference(w[6]);
        var k = new Vector<float>(1e-7f);
        // N is a multiple of the SIMD width at every size measured, so there is no scalar tail.
        // All loads before all stores: a store never sits ahead of a load from another array at the same page offset.
        for (nuint i = (nuint)start; i < (nuint)end; i += (nuint)Vector<float>.Count)
        {
            var v0 = Vector.LoadUnsafe(ref a0, i); var v1 = Vector.LoadUnsafe(ref a1, i); var v2 = Vector.LoadUnsafe(ref a2, i);
            var v3 = Vector.LoadUnsafe(ref a3, i); var v4 = Vector.LoadUnsafe(ref a4, i); var v5 = Vector.LoadUnsafe(ref a5, i);
            var v6 = Vector.LoadUnsafe(ref a6, i);
            (v0 + k).StoreUnsafe(ref a0, i); (v1 + k).StoreUnsafe(ref a1, i); (v2 + k).StoreUnsafe(ref a2, i);
            (v3 + k).StoreUnsafe(ref a3, i); (v4 + k).StoreUnsafe(ref a4, i); (v5 + k).StoreUnsafe(ref a5, i);
            (v6 + k).StoreUnsafe(ref a6, i);
        }
    }
}
