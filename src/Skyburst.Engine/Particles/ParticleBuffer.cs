using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Particles;

/// <summary>
/// Live particles as structures of arrays. Indices 0 to <see cref="Count"/> − 1 are alive; a dead particle is replaced
/// by the last one, so order is not kept. A copied emitter gets an empty buffer: live particles are never copied.
/// </summary>
public sealed class ParticleBuffer : ICopyable
{
    /// <summary>Above this many particles the integrate step is split over the thread pool.</summary>
    public const int ParallelThreshold = 65536;
    /// <summary>Particles per work item of the parallel step; a multiple of every SIMD width.</summary>
    public const int ChunkSize = 16384;

    private static readonly float[] Empty = Array.Empty<float>();

    public float[] PositionX = Empty, PositionY = Empty, PositionZ = Empty;
    public float[] VelocityX = Empty, VelocityY = Empty, VelocityZ = Empty;
    /// <summary>Seconds of life left; the particle is dead at or below zero. Age is derived: lifetime − remaining.</summary>
    public float[] Remaining = Empty;
    public float[] Lifetime = Empty;
    public float[] Size = Empty, Rotation = Empty;
    public float[] ColorR = Empty, ColorG = Empty, ColorB = Empty, ColorA = Empty;
    /// <summary>
    /// Start colour and size again in half precision (IEEE binary16 bits; values below 2⁻¹⁴ read as 0): all that working
    /// out the look reads of them, so drawing streams 10 bytes per particle for them instead of 20. Written with them.
    /// </summary>
    public ushort[] LookR = Array.Empty<ushort>(), LookG = Array.Empty<ushort>(), LookB = Array.Empty<ushort>(),
        LookA = Array.Empty<ushort>(), LookSize = Array.Empty<ushort>();
    /// <summary>
    /// The owner's look over life, from which each particle's colour and size now are worked out where it is drawn
    /// (<see cref="ShadeInto"/>); without it the look is the start colour and size.
    /// </summary>
    public ParticleShading? Shading;
    /// <summary>Per-particle random bits: strobe phase and flicker.</summary>
    public uint[] Seed = Array.Empty<uint>();

    /// <summary>Trail history: <see cref="TrailPoints"/> slots per particle, written as a ring at <see cref="TrailHead"/>.</summary>
    public float[] TrailX = Empty, TrailY = Empty, TrailZ = Empty;
    public byte[] TrailCount = Array.Empty<byte>();
    public int TrailPoints { get; private set; }
    /// <summary>Slot the next recorded trail point goes to; the newest point is one before it.</summary>
    public int TrailHead { get; private set; }

    private int[] _deadPerChunk = Array.Empty<int>();
    private readonly Action<int> _chunkBody;
    private ParallelChunks? _workers;
    private float _dt, _gx, _gy, _gz, _drag, _ex, _ey, _ez;

    public ParticleBuffer() => _chunkBody = IntegrateChunk;

    public int Count { get; private set; }
    public int Capacity => PositionX.Length;

    /// <summary>Makes room for at least <paramref name="capacity"/> particles, keeping live ones.</summary>
    public void Reserve(int capacity, int trailPoints = 0)
    {
        if (trailPoints != TrailPoints)
        {
            TrailPoints = trailPoints;
            TrailX = TrailY = TrailZ = Empty;
            TrailCount = Array.Empty<byte>();
            TrailHead = 0;
        }
        if (capacity > Capacity)
        {
            int n = Math.Max(capacity, Math.Min(Capacity * 2, int.MaxValue / 2));
            Grow(ref PositionX, n); Grow(ref PositionY, n); Grow(ref PositionZ, n);
            Grow(ref VelocityX, n); Grow(ref VelocityY, n); Grow(ref VelocityZ, n);
            Grow(ref Remaining, n); Grow(ref Lifetime, n); Grow(ref Size, n); Grow(ref Rotation, n);
            Grow(ref ColorR, n); Grow(ref ColorG, n); Grow(ref ColorB, n); Grow(ref ColorA, n);
            Grow(ref LookR, n); Grow(ref LookG, n); Grow(ref LookB, n); Grow(ref LookA, n); Grow(ref LookSize, n);
            Array.Resize(ref Seed, n);
            _deadPerChunk = new int[(n + ChunkSize - 1) / ChunkSize];
        }
        if (TrailPoints > 0 && TrailCount.Length < Capacity)
        {
            Grow(ref TrailX, Capacity * TrailPoints); Grow(ref TrailY, Capacity * TrailPoints); Grow(ref TrailZ, Capacity * TrailPoints);
            Array.Resize(ref TrailCount, Capacity);
        }
    }

    private static void Grow<T>(ref T[] a, int n)
    {
        if (a.Length >= n) return;
        var b = GC.AllocateUninitializedArray<T>(n);
        a.AsSpan().CopyTo(b);
        a = b;
    }

    /// <summary>Appends a particle; the caller has reserved room. Returns its index.</summary>
    public int Add(Vector3 position, Vector3 velocity, float lifetime, float size, float rotation, Rendering.Color color, uint seed)
    {
        int i = Count++;
        PositionX[i] = position.X; PositionY[i] = position.Y; PositionZ[i] = position.Z;
        VelocityX[i] = velocity.X; VelocityY[i] = velocity.Y; VelocityZ[i] = velocity.Z;
        Remaining[i] = lifetime; Lifetime[i] = lifetime; Size[i] = size; Rotation[i] = rotation;
        SetStartColor(i, color);
        LookSize[i] = ToHalf(size);
        Seed[i] = seed;
        if (TrailPoints > 0) TrailCount[i] = 0;
        return i;
    }

    public Vector3 GetPosition(int i) => new(PositionX[i], PositionY[i], PositionZ[i]);
    public Vector3 GetVelocity(int i) => new(VelocityX[i], VelocityY[i], VelocityZ[i]);
    /// <summary>Seconds since particle <paramref name="i"/> was born.</summary>
    public float GetAge(int i) => Lifetime[i] - Remaining[i];
    /// <summary>Fraction of its life particle <paramref name="i"/> has lived, 0 at birth to 1 at death.</summary>
    public float GetNormalizedAge(int i) => 1f - Remaining[i] / Lifetime[i];
    public Rendering.Color GetStartColor(int i) => new(ColorR[i], ColorG[i], ColorB[i], ColorA[i]);

    /// <summary>Sets particle <paramref name="i"/>'s start colour (and the half-precision copy drawing reads).</summary>
    public void SetStartColor(int i, Rendering.Color color)
    {
        ColorR[i] = color.R; ColorG[i] = color.G; ColorB[i] = color.B; ColorA[i] = color.A;
        LookR[i] = ToHalf(color.R); LookG[i] = ToHalf(color.G); LookB[i] = ToHalf(color.B); LookA[i] = ToHalf(color.A);
    }

    /// <summary>The binary16 bits nearest <paramref name="value"/>.</summary>
    public static ushort ToHalf(float value) => BitConverter.HalfToUInt16Bits((Half)value);

    /// <summary>
    /// The value of binary16 bits <paramref name="bits"/>, read as the vector code reads them: subnormals (below 2⁻¹⁴)
    /// are 0, infinity reads 65536.
    /// </summary>
    public static float FromHalf(int bits)
    {
        int magnitude = bits & 0x7FFF;
        if (magnitude < 0x0400) return 0f;
        return BitConverter.Int32BitsToSingle(((magnitude << 13) + HalfToSingleBias) | ((bits & 0x8000) << 16));
    }

    /// <summary>Moves a binary16 exponent (bias 15) to a binary32 one (bias 127), shifted into place.</summary>
    internal const int HalfToSingleBias = (127 - 15) << 23;

    public void Clear()
    {
        Count = 0;
        TrailHead = 0;
    }

    /// <summary>
    /// Advances every particle by <paramref name="dt"/>: velocity gains gravity then decays by <paramref name="dragFactor"/>,
    /// position moves by velocity plus <paramref name="extraVelocity"/>, remaining life shrinks. Returns how many have reached their lifetime.
    /// </summary>
    public int Integrate(float dt, Vector3 gravity, float dragFactor, Vector3 extraVelocity, bool allowParallel = true)
    {
        _dt = dt; _gx = gravity.X; _gy = gravity.Y; _gz = gravity.Z; _drag = dragFactor;
        _ex = extraVelocity.X; _ey = extraVelocity.Y; _ez = extraVelocity.Z;
        int chunks = (Count + ChunkSize - 1) / ChunkSize;
        if (allowParallel && Count >= ParallelThreshold) (_workers ??= new ParallelChunks()).Run(chunks, _chunkBody);
        else for (int c = 0; c < chunks; c++) IntegrateChunk(c);
        int dead = 0;
        for (int c = 0; c < chunks; c++) dead += _deadPerChunk[c];
        return dead;
    }

    private void IntegrateChunk(int chunk)
    {
        int start = chunk * ChunkSize;
        int end = Math.Min(Count, start + ChunkSize);
        _deadPerChunk[chunk] = IntegrateRange(start, end);
    }

    /// <summary>
    /// Writes the colour and size now of particles [<paramref name="start"/>, <paramref name="end"/>) into
    /// <paramref name="block"/> (entry 0 for <paramref name="start"/>; at most <see cref="ParticleShadeBlock.Capacity"/>).
    /// </summary>
    public void ShadeInto(int start, int end, ParticleShadeBlock block)
    {
        if (end <= start) return;
        if (Shading is not null)
        {
            Shading.Shade(this, start, end, block);
            return;
        }
        if (end - start > ParticleShadeBlock.Capacity) throw new ArgumentOutOfRangeException(nameof(end), "More particles than a block holds.");
        int n = end - start;
        ColorR.AsSpan(start, n).CopyTo(block.R); ColorG.AsSpan(start, n).CopyTo(block.G);
        ColorB.AsSpan(start, n).CopyTo(block.B); ColorA.AsSpan(start, n).CopyTo(block.A);
        Size.AsSpan(start, n).CopyTo(block.Size);
    }

    private int IntegrateRange(int start, int end)
    {
        float dt = _dt, drag = _drag;
        float gvx = _gx * dt * drag, gvy = _gy * dt * drag, gvz = _gz * dt * drag;
        float ex = _ex * dt, ey = _ey * dt, ez = _ez * dt;
        ref float px = ref MemoryMarshal.GetArrayDataReference(PositionX);
        ref float py = ref MemoryMarshal.GetArrayDataReference(PositionY);
        ref float pz = ref MemoryMarshal.GetArrayDataReference(PositionZ);
        ref float vx = ref MemoryMarshal.GetArrayDataReference(VelocityX);
        ref float vy = ref MemoryMarshal.GetArrayDataReference(VelocityY);
        ref float vz = ref MemoryMarshal.GetArrayDataReference(VelocityZ);
        ref float left = ref MemoryMarshal.GetArrayDataReference(Remaining);

        int dead = 0;
        int i = start;
        int w = Vector<float>.Count;
        if (Vector.IsHardwareAccelerated && end - start >= w)
        {
            var vdrag = new Vector<float>(drag);
            var vdt = new Vector<float>(dt);
            var vgx = new Vector<float>(gvx); var vgy = new Vector<float>(gvy); var vgz = new Vector<float>(gvz);
            var vex = new Vector<float>(ex); var vey = new Vector<float>(ey); var vez = new Vector<float>(ez);
            var deadAcc = Vector<int>.Zero;
            for (; i <= end - w; i += w)
            {
                var nvx = Vector.LoadUnsafe(ref vx, (nuint)i) * vdrag + vgx;
                var nvy = Vector.LoadUnsafe(ref vy, (nuint)i) * vdrag + vgy;
                var nvz = Vector.LoadUnsafe(ref vz, (nuint)i) * vdrag + vgz;
                nvx.StoreUnsafe(ref vx, (nuint)i);
                nvy.StoreUnsafe(ref vy, (nuint)i);
                nvz.StoreUnsafe(ref vz, (nuint)i);
                (Vector.LoadUnsafe(ref px, (nuint)i) + nvx * vdt + vex).StoreUnsafe(ref px, (nuint)i);
                (Vector.LoadUnsafe(ref py, (nuint)i) + nvy * vdt + vey).StoreUnsafe(ref py, (nuint)i);
                (Vector.LoadUnsafe(ref pz, (nuint)i) + nvz * vdt + vez).StoreUnsafe(ref pz, (nuint)i);
                var a = Vector.LoadUnsafe(ref left, (nuint)i) - vdt;
                a.StoreUnsafe(ref left, (nuint)i);
                // Comparison lanes are −1 where the particle has no life left.
                deadAcc -= Vector.LessThanOrEqual(a, Vector<float>.Zero);
            }
            dead = Vector.Sum(deadAcc);
        }
        for (; i < end; i++)
        {
            float nvx = Unsafe.Add(ref vx, i) * drag + gvx;
            float nvy = Unsafe.Add(ref vy, i) * drag + gvy;
            float nvz = Unsafe.Add(ref vz, i) * drag + gvz;
            Unsafe.Add(ref vx, i) = nvx; Unsafe.Add(ref vy, i) = nvy; Unsafe.Add(ref vz, i) = nvz;
            Unsafe.Add(ref px, i) += nvx * dt + ex;
            Unsafe.Add(ref py, i) += nvy * dt + ey;
            Unsafe.Add(ref pz, i) += nvz * dt + ez;
            if ((Unsafe.Add(ref left, i) -= dt) <= 0f) dead++;
        }
        return dead;
    }

    /// <summary>Puts every particle below <paramref name="floor"/> on it and stops it there.</summary>
    public void StopAtFloor(float floor)
    {
        var py = PositionY;
        for (int i = 0; i < Count; i++)
        {
            if (py[i] >= floor) continue;
            py[i] = floor;
            VelocityX[i] = VelocityY[i] = VelocityZ[i] = 0f;
        }
    }

    /// <summary>
    /// Removes every particle with no life left, only scanning the chunks the last
    /// <see cref="Integrate"/> found dead ones in. <paramref name="onDeath"/> sees each one before it goes.
    /// </summary>
    public void RemoveDead(IParticleDeathListener? onDeath)
    {
        int chunks = (Count + ChunkSize - 1) / ChunkSize;
        // From the last chunk down, so a particle moved into a hole has already been checked.
        for (int c = chunks - 1; c >= 0; c--)
        {
            if (_deadPerChunk[c] == 0) continue;
            _deadPerChunk[c] = 0;
            int start = c * ChunkSize;
            for (int i = Math.Min(Count, start + ChunkSize) - 1; i >= start; i--)
            {
                if (Remaining[i] > 0f) continue;
                onDeath?.OnParticleDeath(this, i);
                MoveLastInto(i);
            }
        }
    }

    /// <summary>Removes every particle for which <paramref name="kill"/> holds (used by tests and effects that cut particles short).</summary>
    public void RemoveWhere(Func<int, bool> kill)
    {
        for (int i = Count - 1; i >= 0; i--)
            if (kill(i)) MoveLastInto(i);
    }

    private void MoveLastInto(int i)
    {
        int last = --Count;
        if (i == last) return;
        PositionX[i] = PositionX[last]; PositionY[i] = PositionY[last]; PositionZ[i] = PositionZ[last];
        VelocityX[i] = VelocityX[last]; VelocityY[i] = VelocityY[last]; VelocityZ[i] = VelocityZ[last];
        Remaining[i] = Remaining[last]; Lifetime[i] = Lifetime[last]; Size[i] = Size[last]; Rotation[i] = Rotation[last];
        ColorR[i] = ColorR[last]; ColorG[i] = ColorG[last]; ColorB[i] = ColorB[last]; ColorA[i] = ColorA[last];
        LookR[i] = LookR[last]; LookG[i] = LookG[last]; LookB[i] = LookB[last]; LookA[i] = LookA[last];
        LookSize[i] = LookSize[last];
        Seed[i] = Seed[last];
        if (TrailPoints > 0)
        {
            int k = TrailPoints;
            TrailX.AsSpan(last * k, k).CopyTo(TrailX.AsSpan(i * k, k));
            TrailY.AsSpan(last * k, k).CopyTo(TrailY.AsSpan(i * k, k));
            TrailZ.AsSpan(last * k, k).CopyTo(TrailZ.AsSpan(i * k, k));
            TrailCount[i] = TrailCount[last];
        }
    }

    /// <summary>Records every particle's position as the newest trail point.</summary>
    public void RecordTrailPoints()
    {
        int k = TrailPoints;
        if (k == 0) return;
        int slot = TrailHead;
        for (int i = 0; i < Count; i++)
        {
            int o = i * k + slot;
            TrailX[o] = PositionX[i]; TrailY[o] = PositionY[i]; TrailZ[o] = PositionZ[i];
            if (TrailCount[i] < k) TrailCount[i]++;
        }
        TrailHead = (slot + 1) % k;
    }

    /// <summary>The <paramref name="n"/>-th newest recorded trail point of particle <paramref name="i"/> (0 = newest).</summary>
    public Vector3 GetTrailPoint(int i, int n)
    {
        int k = TrailPoints;
        int o = i * k + ((TrailHead - 1 - n) % k + k) % k;
        return new Vector3(TrailX[o], TrailY[o], TrailZ[o]);
    }

    public object CopyFor(CopyContext context) => new ParticleBuffer();

    /// <summary>Colour of particle <paramref name="i"/> now (one at a time; <see cref="ShadeInto"/> for runs).</summary>
    public Rendering.Color GetShade(int i) => GetShade(i, out _);

    /// <summary>Colour and size of particle <paramref name="i"/> now, worked out together.</summary>
    public Rendering.Color GetShade(int i, out float size)
    {
        if (Shading is not null) return Shading.ShadeOf(this, i, out size);
        size = Size[i];
        return GetStartColor(i);
    }

    /// <summary>Size of particle <paramref name="i"/> now.</summary>
    public float GetShadeSize(int i)
    {
        GetShade(i, out float size);
        return size;
    }
}
