using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Skyburst.Engine.Particles;

/// <summary>
/// How an emitter's particles look as they age, baked for the step: colour and size over life as 64-entry tables,
/// strobe and flicker. <see cref="Shade"/> writes each particle's colour and size now into its buffer's shade arrays,
/// eight particles at a time where the processor gathers from tables (AVX2), so drawing reads them and computes nothing.
/// </summary>
public sealed class ParticleShading
{
    public const int TableSize = 64;

    public readonly float[] Red = new float[TableSize], Green = new float[TableSize], Blue = new float[TableSize],
        Alpha = new float[TableSize], Size = new float[TableSize];

    /// <summary>Seconds lit and dark per blink (no blinking unless both are positive).</summary>
    public float StrobeOn, StrobeOff;
    /// <summary>0 steady; 1 brightness jumps between 0 and full from frame to frame.</summary>
    public float Flicker;
    /// <summary>The emitter's step count, which the flicker hashes.</summary>
    public uint Frame;

    /// <summary>Writes the colour and size now of particles [<paramref name="start"/>, <paramref name="end"/>).</summary>
    public void Shade(ParticleBuffer p, int start, int end)
    {
        int i = start;
        if (Avx2.IsSupported && end - start >= 8) i = ShadeEights(p, start, end);
        for (; i < end; i++) ShadeOne(p, i);
    }

    private void ShadeOne(ParticleBuffer p, int i)
    {
        float t = 1f - p.Remaining[i] / p.Lifetime[i];
        int k = Math.Clamp((int)(t * (TableSize - 1) + 0.5f), 0, TableSize - 1);
        float dim = 1f;
        if (StrobeOn > 0f && StrobeOff > 0f)
        {
            float period = StrobeOn + StrobeOff;
            float phase = (p.Seed[i] & 0xFFFF) / 65535f * period;
            float x = p.Lifetime[i] - p.Remaining[i] + phase;
            if (x - MathF.Floor(x / period) * period >= StrobeOn) dim = 0f;
        }
        if (Flicker > 0f)
        {
            uint h = Hash(p.Seed[i] ^ (Frame * 0x9E3779B9u));
            dim *= 1f - Flicker * ((int)(h >> 8) * (1f / 16777215f));
        }
        p.ShadeR[i] = p.ColorR[i] * Red[k] * dim;
        p.ShadeG[i] = p.ColorG[i] * Green[k] * dim;
        p.ShadeB[i] = p.ColorB[i] * Blue[k] * dim;
        p.ShadeA[i] = p.ColorA[i] * Alpha[k] * dim;
        p.ShadeSize[i] = p.Size[i] * Size[k];
    }

    // The same arithmetic as ShadeOne, lane by lane, so both give the same bits.
    private unsafe int ShadeEights(ParticleBuffer p, int start, int end)
    {
        int i = start;
        bool strobe = StrobeOn > 0f && StrobeOff > 0f, flicker = Flicker > 0f;
        var one = Vector256.Create(1f);
        var last = Vector256.Create(TableSize - 1);
        var scale = Vector256.Create((float)(TableSize - 1));
        var half = Vector256.Create(0.5f);
        float period = StrobeOn + StrobeOff;
        var vPeriod = Vector256.Create(period);
        var vOn = Vector256.Create(StrobeOn);
        var phaseScale = Vector256.Create(1f / 65535f);
        var frameBits = Vector256.Create(Frame * 0x9E3779B9u);
        var flick = Vector256.Create(Flicker);
        var flickScale = Vector256.Create(1f / 16777215f);
        fixed (float* red = Red, green = Green, blue = Blue, alpha = Alpha, size = Size)
        {
            ref float rem = ref MemoryMarshal.GetArrayDataReference(p.Remaining);
            ref float life = ref MemoryMarshal.GetArrayDataReference(p.Lifetime);
            ref float cr = ref MemoryMarshal.GetArrayDataReference(p.ColorR);
            ref float cg = ref MemoryMarshal.GetArrayDataReference(p.ColorG);
            ref float cb = ref MemoryMarshal.GetArrayDataReference(p.ColorB);
            ref float ca = ref MemoryMarshal.GetArrayDataReference(p.ColorA);
            ref float sz = ref MemoryMarshal.GetArrayDataReference(p.Size);
            ref uint seed = ref MemoryMarshal.GetArrayDataReference(p.Seed);
            ref float sr = ref MemoryMarshal.GetArrayDataReference(p.ShadeR);
            ref float sg = ref MemoryMarshal.GetArrayDataReference(p.ShadeG);
            ref float sb = ref MemoryMarshal.GetArrayDataReference(p.ShadeB);
            ref float sa = ref MemoryMarshal.GetArrayDataReference(p.ShadeA);
            ref float ss = ref MemoryMarshal.GetArrayDataReference(p.ShadeSize);
            for (; i <= end - 8; i += 8)
            {
                nuint o = (nuint)i;
                var r = Vector256.LoadUnsafe(ref rem, o);
                var l = Vector256.LoadUnsafe(ref life, o);
                var t = one - r / l;
                var k = Avx.ConvertToVector256Int32WithTruncation(t * scale + half);
                k = Avx2.Min(Avx2.Max(k, Vector256<int>.Zero), last);
                var dim = one;
                if (strobe || flicker)
                {
                    var s = Vector256.LoadUnsafe(ref seed, o);
                    if (strobe)
                    {
                        var phase = Avx.ConvertToVector256Single((s & Vector256.Create(0xFFFFu)).AsInt32()) * phaseScale * vPeriod;
                        var x = l - r + phase;
                        var m = x - Vector256.Floor(x / vPeriod) * vPeriod;
                        dim = Vector256.ConditionalSelect(Vector256.GreaterThanOrEqual(m, vOn), Vector256<float>.Zero, dim);
                    }
                    if (flicker)
                    {
                        var h = Hash(s ^ frameBits);
                        var u = Avx.ConvertToVector256Single(Vector256.ShiftRightLogical(h, 8).AsInt32()) * flickScale;
                        dim *= one - flick * u;
                    }
                }
                (Vector256.LoadUnsafe(ref cr, o) * Avx2.GatherVector256(red, k, 4) * dim).StoreUnsafe(ref sr, o);
                (Vector256.LoadUnsafe(ref cg, o) * Avx2.GatherVector256(green, k, 4) * dim).StoreUnsafe(ref sg, o);
                (Vector256.LoadUnsafe(ref cb, o) * Avx2.GatherVector256(blue, k, 4) * dim).StoreUnsafe(ref sb, o);
                (Vector256.LoadUnsafe(ref ca, o) * Avx2.GatherVector256(alpha, k, 4) * dim).StoreUnsafe(ref sa, o);
                (Vector256.LoadUnsafe(ref sz, o) * Avx2.GatherVector256(size, k, 4)).StoreUnsafe(ref ss, o);
            }
        }
        return i;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static uint Hash(uint x)
    {
        x ^= x >> 16; x *= 0x7FEB352Du;
        x ^= x >> 15; x *= 0x846CA68Bu;
        return x ^ (x >> 16);
    }

    private static Vector256<uint> Hash(Vector256<uint> x)
    {
        x ^= Vector256.ShiftRightLogical(x, 16); x = Avx2.MultiplyLow(x, Vector256.Create(0x7FEB352Du));
        x ^= Vector256.ShiftRightLogical(x, 15); x = Avx2.MultiplyLow(x, Vector256.Create(0x846CA68Bu));
        return x ^ Vector256.ShiftRightLogical(x, 16);
    }
}
