/*
 * Works out colour and size for a run of particles from their age, seed and start look, reading
 * baked tables and writing a ParticleShadeBlock. Shade runs up to three passes over the run:
 * sixteens, then eights, then ShadeOf for the rest, each taking up where the one before stopped.
 * ShadeOf is the reference for the arithmetic, and the wide passes repeat it operation by
 * operation so that a particle looks the same whichever pass handles it; a change to one must be
 * made in all three. Shading writes only to the block, so the tables, strobe, flicker and Frame
 * must be set beforehand and stay unchanged during the call.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using Skyburst.Engine.Rendering;

namespace Skyburst.Engine.Particles;

/// <summary>
/// How an emitter's particles look as they age, baked for drawing: colour and size over life as 64-entry tables,
/// strobe and flicker. Nothing is stored per particle: the look is worked out from each particle's age, start colour
/// and size (their half-precision copies) where it is drawn (<see cref="Shade(ParticleBuffer, int, int, ParticleShadeBlock)"/>, a run at a time into a cache-sized block), so the step never
/// writes it. Sixteen particles at a time look their tables up by register permutes where the processor has them
/// (AVX-512), eight at a time by gathers (AVX2), otherwise one by one; all give the same bits.
/// </summary>
public sealed class ParticleShading
{
    /// <summary>
    /// The wide code depends on this size: Table512 holds exactly four registers of sixteen, and
    /// its choice of half tests for k at or above 32. Another size needs that lookup rewritten.
    /// </summary>
    public const int TableSize = 64;

    /// <summary>
    /// Entry k holds the factor at age k / 63, so entry 0 is birth and entry 63 is death. The
    /// arrays must keep their full length, because the wide passes read them without bounds checks.
    /// </summary>
    public readonly float[] Red = new float[TableSize], Green = new float[TableSize], Blue = new float[TableSize],
        Alpha = new float[TableSize], Size = new float[TableSize];

    /// <summary>Seconds lit and dark per blink (no blinking unless both are positive).</summary>
    public float StrobeOn, StrobeOff;
    /// <summary>0 steady; 1 brightness jumps between 0 and full from frame to frame.</summary>
    public float Flicker;
    /// <summary>The emitter's step count, which the flicker hashes.</summary>
    public uint Frame;

    /// <summary>Which instructions <see cref="Shade(ParticleBuffer, int, int, ParticleShadeBlock, Lanes)"/> uses (tests compare them).</summary>
    internal enum Lanes { One, Eight, Sixteen, Best }

    /// <summary>
    /// Writes the colour and size now of particles [<paramref name="start"/>, <paramref name="end"/>) into
    /// <paramref name="into"/>, entry 0 for particle <paramref name="start"/>; at most <see cref="ParticleShadeBlock.Capacity"/>.
    /// </summary>
    public void Shade(ParticleBuffer p, int start, int end, ParticleShadeBlock into) => Shade(p, start, end, into, Lanes.Best);

    /// <summary>
    /// A forced width still needs processor support and enough particles; otherwise the work falls
    /// through to the single loop. Sixteen and Eight each run only their own wide pass, while Best
    /// chains both.
    /// </summary>
    internal void Shade(ParticleBuffer p, int start, int end, ParticleShadeBlock into, Lanes lanes)
    {
        // The wide passes store through raw references with no bounds checks, so this test is what
        // keeps them inside the block's arrays.
        if (end - start > ParticleShadeBlock.Capacity) throw new ArgumentOutOfRangeException(nameof(end), "More particles than a block holds.");
        int i = start;
        // With Best and both instruction sets, a run from 100 to 130 is split so that this pass
        // does 100 to 115, the eights do 116 to 123 and the loop below does 124 to 129.
        if (lanes is Lanes.Sixteen or Lanes.Best && Avx512F.IsSupported && end - start >= 16) i = ShadeSixteens(p, start, end, into);
        if (lanes is Lanes.Eight or Lanes.Best && Avx2.IsSupported && end - i >= 8) i = ShadeEights(p, start, i, end, into);
        for (; i < end; i++)
        {
            var c = ShadeOf(p, i, out float size);
            // Particles are indexed from the start of the buffer, block entries from the start of
            // the run.
            int o = i - start;
            into.R[o] = c.R; into.G[o] = c.G; into.B[o] = c.B; into.A[o] = c.A;
            into.Size[o] = size;
        }
    }

    /// <summary>Colour (start colour × colour over life, dimmed by strobe and flicker) and size of particle <paramref name="i"/> now.</summary>
    public Color ShadeOf(ParticleBuffer p, int i, out float size)
    {
        // Age as a fraction of life. With a lifetime of 2 s and 1.5 s remaining, t is 0.25.
        float t = 1f - p.Remaining[i] / p.Lifetime[i];
        // Adding 0.5 before the cast rounds to the nearest entry: 0.25 × 63 + 0.5 = 16.25 gives
        // entry 16. The clamp covers a particle slightly past its end, where Remaining is below 0
        // and t above 1.
        int k = Math.Clamp((int)(t * (TableSize - 1) + 0.5f), 0, TableSize - 1);
        float dim = 1f;
        // Requiring both times to be positive also keeps the period above zero for the division
        // below.
        if (StrobeOn > 0f && StrobeOff > 0f)
        {
            float period = StrobeOn + StrobeOff;
            // The low 16 bits of the seed become a shift between 0 and one whole period, fixed for
            // the particle's life.
            float phase = (p.Seed[i] & 0xFFFF) * (1f / 65535f) * period;
            float x = p.Lifetime[i] - p.Remaining[i] + phase;
            // Subtracting whole periods leaves the time into the current blink. For 0.05 s on and
            // 0.1 s off with no shift, age 0.32 s leaves 0.02 s and is lit; age 0.4 s leaves 0.1 s
            // and is dark.
            if (x - MathF.Floor(x / period) * period >= StrobeOn) dim = 0f;
        }
        if (Flicker > 0f)
        {
            // Mixing the seed with the frame number gives each particle a new value each step, yet
            // the same one if the same frame is shaded again.
            uint h = Hash(p.Seed[i] ^ (Frame * 0x9E3779B9u));
            // The top 24 bits of the hash fit a float exactly and scale to 0 to 1, so dim lies
            // between 1 − Flicker and 1: with Flicker 0.5 and a draw of 0.8 it is 0.6. The shift
            // also leaves the sign bit clear, so the signed conversion, which the wide passes use
            // too, gives the right value.
            dim *= 1f - Flicker * ((int)(h >> 8) * (1f / 16777215f));
        }
        // Size is not dimmed: a star in its dark phase keeps its size and loses only colour and
        // alpha.
        size = ParticleBuffer.FromHalf(p.LookSize[i]) * Size[k];
        return new Color(ParticleBuffer.FromHalf(p.LookR[i]) * Red[k] * dim, ParticleBuffer.FromHalf(p.LookG[i]) * Green[k] * dim,
            ParticleBuffer.FromHalf(p.LookB[i]) * Blue[k] * dim, ParticleBuffer.FromHalf(p.LookA[i]) * Alpha[k] * dim);
    }

    // The same arithmetic as ShadeOf, lane by lane, so both give the same bits; the tables sit in registers, four
    // sixteen-entry quarters each, and a two-register permute picks from a half.
    private int ShadeSixteens(ParticleBuffer p, int start, int end, ParticleShadeBlock into)
    {
        // Returns the index of the first particle not yet shaded, so up to fifteen are left for
        // the passes that follow.
        int i = start;
        bool strobe = StrobeOn > 0f && StrobeOff > 0f, flicker = Flicker > 0f;
        var one = Vector512.Create(1f);
        var last = Vector512.Create(TableSize - 1);
        var scale = Vector512.Create((float)(TableSize - 1));
        var half = Vector512.Create(0.5f);
        var upperHalf = Vector512.Create(TableSize / 2);
        float period = StrobeOn + StrobeOff;
        var vPeriod = Vector512.Create(period);
        var vOn = Vector512.Create(StrobeOn);
        var phaseScale = Vector512.Create(1f / 65535f);
        var frameBits = Vector512.Create(Frame * 0x9E3779B9u);
        var flick = Vector512.Create(Flicker);
        var flickScale = Vector512.Create(1f / 16777215f);
        var red = Table512.Of(Red);
        var green = Table512.Of(Green);
        var blue = Table512.Of(Blue);
        var alpha = Table512.Of(Alpha);
        var size = Table512.Of(Size);
        // These references skip bounds checks. The run must lie within the particle arrays, and
        // the loop condition must keep a full sixteen entries available for each load and store.
        ref float rem = ref MemoryMarshal.GetArrayDataReference(p.Remaining);
        ref float life = ref MemoryMarshal.GetArrayDataReference(p.Lifetime);
        ref ushort cr = ref MemoryMarshal.GetArrayDataReference(p.LookR);
        ref ushort cg = ref MemoryMarshal.GetArrayDataReference(p.LookG);
        ref ushort cb = ref MemoryMarshal.GetArrayDataReference(p.LookB);
        ref ushort ca = ref MemoryMarshal.GetArrayDataReference(p.LookA);
        ref ushort sz = ref MemoryMarshal.GetArrayDataReference(p.LookSize);
        ref uint seed = ref MemoryMarshal.GetArrayDataReference(p.Seed);
        ref float sr = ref MemoryMarshal.GetArrayDataReference(into.R);
        ref float sg = ref MemoryMarshal.GetArrayDataReference(into.G);
        ref float sb = ref MemoryMarshal.GetArrayDataReference(into.B);
        ref float sa = ref MemoryMarshal.GetArrayDataReference(into.A);
        ref float ss = ref MemoryMarshal.GetArrayDataReference(into.Size);
        for (; i <= end - 16; i += 16)
        {
            // o is the position in the particle arrays and w the position in the block.
            nuint o = (nuint)i, w = (nuint)(i - start);
            var r = Vector512.LoadUnsafe(ref rem, o);
            var l = Vector512.LoadUnsafe(ref life, o);
            var t = one - r / l;
            // Multiply and add stay separate, as in ShadeOf; a fused multiply-add rounds once
            // instead of twice and could change the last bit.
            var k = Avx512F.ConvertToVector512Int32WithTruncation(t * scale + half);
            // The clamp must come before the lookup: the permute uses only the low five bits of an
            // index, so one outside the table would pick a wrong entry without any error.
            k = Vector512.Min(Vector512.Max(k, Vector512<int>.Zero), last);
            // Worked out once per group and shared by the five table lookups, since they all use
            // the same k.
            var upper = Vector512.GreaterThanOrEqual(k, upperHalf).AsSingle();
            var dim = one;
            // Seeds are loaded only when strobe or flicker needs them; otherwise dim stays 1.
            if (strobe || flicker)
            {
                var s = Vector512.LoadUnsafe(ref seed, o);
                if (strobe)
                {
                    var phase = Vector512.ConvertToSingle((s & Vector512.Create(0xFFFFu)).AsInt32()) * phaseScale * vPeriod;
                    var x = l - r + phase;
                    var m = x - Vector512.Floor(x / vPeriod) * vPeriod;
                    // Lanes past the lit time become 0 and the others keep 1, the same test as in
                    // ShadeOf.
                    dim = Vector512.ConditionalSelect(Vector512.GreaterThanOrEqual(m, vOn), Vector512<float>.Zero, dim);
                }
                if (flicker)
                {
                    var h = Hash(s ^ frameBits);
                    var u = Vector512.ConvertToSingle(Vector512.ShiftRightLogical(h, 8).AsInt32()) * flickScale;
                    dim *= one - flick * u;
                }
            }
            (Half16(ref cr, o) * red.Look(k, upper) * dim).StoreUnsafe(ref sr, w);
            (Half16(ref cg, o) * green.Look(k, upper) * dim).StoreUnsafe(ref sg, w);
            (Half16(ref cb, o) * blue.Look(k, upper) * dim).StoreUnsafe(ref sb, w);
            (Half16(ref ca, o) * alpha.Look(k, upper) * dim).StoreUnsafe(ref sa, w);
            (Half16(ref sz, o) * size.Look(k, upper)).StoreUnsafe(ref ss, w);
        }
        return i;
    }

    /// <summary>A 64-entry table in four registers.</summary>
    private readonly struct Table512
    {
        /// <summary>
        /// Quarters in table order: _q0 and _q1 hold entries 0 to 31, _q2 and _q3 hold 32 to 63. A
        /// permute takes the lane from the low four bits of k and the register from the fifth. For
        /// k = 50 the upper half is chosen, 50 − 32 = 18 has the fifth bit set, and lane 2 of _q3
        /// is entry 48 + 2 = 50.
        /// </summary>
        private readonly Vector512<float> _q0, _q1, _q2, _q3;

        private Table512(Vector512<float> q0, Vector512<float> q1, Vector512<float> q2, Vector512<float> q3) =>
            (_q0, _q1, _q2, _q3) = (q0, q1, q2, q3);

        public static Table512 Of(float[] table)
        {
            ref float t = ref MemoryMarshal.GetArrayDataReference(table);
            // Reads 64 floats unchecked, so the table passed in must have at least that many.
            return new Table512(Vector512.LoadUnsafe(ref t, 0), Vector512.LoadUnsafe(ref t, 16),
                Vector512.LoadUnsafe(ref t, 32), Vector512.LoadUnsafe(ref t, 48));
        }

        /// <summary>Entry k of each lane (0 ≤ k &lt; 64); <paramref name="upper"/> is all ones where k ≥ 32.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public Vector512<float> Look(Vector512<int> k, Vector512<float> upper) =>
            Vector512.ConditionalSelect(upper, Avx512F.PermuteVar16x32x2(_q2, k, _q3), Avx512F.PermuteVar16x32x2(_q0, k, _q1));
    }

    // As ShadeSixteens, eight lanes, the tables gathered from memory.
    private unsafe int ShadeEights(ParticleBuffer p, int start, int from, int end, ParticleShadeBlock into)
    {
        // Begins at from, where the sixteens stopped, while start is still needed to find the
        // place in the block.
        int i = from;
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
        // The gathers take raw pointers, so the tables are pinned for the whole loop to stop the
        // garbage collector from moving them.
        fixed (float* red = Red, green = Green, blue = Blue, alpha = Alpha, size = Size)
        {
            ref float rem = ref MemoryMarshal.GetArrayDataReference(p.Remaining);
            ref float life = ref MemoryMarshal.GetArrayDataReference(p.Lifetime);
            ref ushort cr = ref MemoryMarshal.GetArrayDataReference(p.LookR);
            ref ushort cg = ref MemoryMarshal.GetArrayDataReference(p.LookG);
            ref ushort cb = ref MemoryMarshal.GetArrayDataReference(p.LookB);
            ref ushort ca = ref MemoryMarshal.GetArrayDataReference(p.LookA);
            ref ushort sz = ref MemoryMarshal.GetArrayDataReference(p.LookSize);
            ref uint seed = ref MemoryMarshal.GetArrayDataReference(p.Seed);
            ref float sr = ref MemoryMarshal.GetArrayDataReference(into.R);
            ref float sg = ref MemoryMarshal.GetArrayDataReference(into.G);
            ref float sb = ref MemoryMarshal.GetArrayDataReference(into.B);
            ref float sa = ref MemoryMarshal.GetArrayDataReference(into.A);
            ref float ss = ref MemoryMarshal.GetArrayDataReference(into.Size);
            for (; i <= end - 8; i += 8)
            {
                // Measured from start, not from: after one group of sixteen, the first group here
                // is written at entry 16.
                nuint o = (nuint)i, w = (nuint)(i - start);
                var r = Vector256.LoadUnsafe(ref rem, o);
                var l = Vector256.LoadUnsafe(ref life, o);
                var t = one - r / l;
                var k = Avx.ConvertToVector256Int32WithTruncation(t * scale + half);
                // This clamp also keeps the gathers inside the tables, as they read whatever
                // address the index gives.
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
                (Half8(ref cr, o) * Avx2.GatherVector256(red, k, 4) * dim).StoreUnsafe(ref sr, w);
                (Half8(ref cg, o) * Avx2.GatherVector256(green, k, 4) * dim).StoreUnsafe(ref sg, w);
                (Half8(ref cb, o) * Avx2.GatherVector256(blue, k, 4) * dim).StoreUnsafe(ref sb, w);
                (Half8(ref ca, o) * Avx2.GatherVector256(alpha, k, 4) * dim).StoreUnsafe(ref sa, w);
                (Half8(ref sz, o) * Avx2.GatherVector256(size, k, 4)).StoreUnsafe(ref ss, w);
            }
        }
        // Up to seven particles are left for the single loop in Shade.
        return i;
    }

    // Sixteen and eight binary16 values from index o as ParticleBuffer.FromHalf reads them.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector512<float> Half16(ref ushort bits, nuint o)
    {
        // Widening unsigned values fills the upper bits with zeros, so the half's sign stays in
        // bit 15, where the masks below expect it.
        var h = Avx512F.ConvertToVector512Int32(Vector256.LoadUnsafe(ref bits, o));
        var magnitude = h & Vector512.Create(0x7FFF);
        // Shifting by 13 lines the 10-bit fraction up with the 23-bit one, the bias corrects the
        // exponent, and the sign moves from bit 15 to bit 31. For 1.0, 0x3C00 shifts to 0x07800000
        // and the bias lifts it to 0x3F800000, which is 1.0 as a single.
        var value = ((magnitude << 13) + Vector512.Create(ParticleBuffer.HalfToSingleBias)) | ((h & Vector512.Create(0x8000)) << 16);
        // Magnitudes below 0x0400 are zero or subnormal, for which the bias would give a wrong
        // nonzero number. The comparison yields all zeros in those lanes, so they come out as 0.
        return (value & Vector512.GreaterThanOrEqual(magnitude, Vector512.Create(0x0400))).AsSingle();
    }

    /// <summary>
    /// The eight-lane twin of Half16, with the same shifts, bias and cut-off; the two must change
    /// together or the widths stop agreeing.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> Half8(ref ushort bits, nuint o)
    {
        var h = Avx2.ConvertToVector256Int32(Vector128.LoadUnsafe(ref bits, o));
        var magnitude = h & Vector256.Create(0x7FFF);
        var value = ((magnitude << 13) + Vector256.Create(ParticleBuffer.HalfToSingleBias)) | ((h & Vector256.Create(0x8000)) << 16);
        return (value & Vector256.GreaterThanOrEqual(magnitude, Vector256.Create(0x0400))).AsSingle();
    }

    /// <summary>
    /// Scrambles the bits so that neighbouring seeds and frames give unrelated values. The products
    /// must wrap at 32 bits. Each step can be undone, so different inputs never share a result, and
    /// 0 maps to 0.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static uint Hash(uint x)
    {
        x ^= x >> 16; x *= 0x7FEB352Du;
        x ^= x >> 15; x *= 0x846CA68Bu;
        return x ^ (x >> 16);
    }

    /// <summary>
    /// MultiplyLow keeps the low 32 bits of each product, matching the wraparound of the single
    /// version. Constants and shifts must equal those in the other two overloads, or flicker would
    /// depend on which pass shades a particle.
    /// </summary>
    private static Vector256<uint> Hash(Vector256<uint> x)
    {
        x ^= Vector256.ShiftRightLogical(x, 16); x = Avx2.MultiplyLow(x, Vector256.Create(0x7FEB352Du));
        x ^= Vector256.ShiftRightLogical(x, 15); x = Avx2.MultiplyLow(x, Vector256.Create(0x846CA68Bu));
        return x ^ Vector256.ShiftRightLogical(x, 16);
    }

    /// <summary>
    /// The same steps for sixteen lanes, where the vector multiplication operator on uint also
    /// keeps the low 32 bits.
    /// </summary>
    private static Vector512<uint> Hash(Vector512<uint> x)
    {
        x ^= Vector512.ShiftRightLogical(x, 16); x *= Vector512.Create(0x7FEB352Du);
        x ^= Vector512.ShiftRightLogical(x, 15); x *= Vector512.Create(0x846CA68Bu);
        return x ^ Vector512.ShiftRightLogical(x, 16);
    }
}
