using System.Numerics;
using System.Runtime.InteropServices;
using Skyburst.Engine.Particles;

namespace Skyburst.Backend.Particles;

/// <summary>
/// Draws additive stars into a float RGB buffer on the CPU and packs it as RGBA8 for one texture upload. Stars are
/// sorted into bands of <see cref="BandHeight"/> full-width rows (tiles as wide as the screen) drawn in parallel;
/// each band draws only the parts of its stars that fall inside it, so no two threads write one pixel. A star is a soft disc: light falls off as
/// (1 − d²/r²)², and a star smaller than a pixel keeps its light on one pixel's worth of area, dimmed by its size.
/// Light that the 8-bit pack would clip is spilled instead: when a channel exceeds 1 + <see cref="HaloPeak"/>, the part
/// above 1 moves into a wider soft halo holding the same energy, so hotter stars glow larger rather than only clipping.
/// </summary>
internal sealed class StarSplatter
{
    public const int BandHeight = 8;
    /// <summary>Smallest radius drawn; smaller stars are drawn at this size with their light scaled down.</summary>
    public const float MinRadius = 0.75f;
    /// <summary>Largest radius drawn, so one huge near star cannot stall a frame.</summary>
    public const float MaxRadius = 48f;
    /// <summary>Peak of a spill halo: its radius grows until the hottest channel's excess fits under this level.</summary>
    public const float HaloPeak = 1f;
    /// <summary>Light level the tone-mapped pack leaves as it is (<see cref="ToneMapped"/>).</summary>
    public const float Knee = 0.8f;
    /// <summary>How far the hottest light bleaches toward white in the tone-mapped pack.</summary>
    public const float Bleach = 0.15f;

    /// <summary>
    /// Pack the stars' light through a tone curve: the brightest channel bends from <see cref="Knee"/> toward 1 (never
    /// reaching it) and the colour is scaled with it, so stars piled on stars keep their hue instead of clipping channel
    /// by channel to white. Off: plain RGBA8 clipped at 1 with opaque alpha.
    /// </summary>
    public bool ToneMapped { get; set; }

    /// <summary>
    /// With <see cref="ToneMapped"/>: 0 at night, 1 by day. By day the alpha byte is the share of the bright sky a
    /// pixel's light covers (light × <see cref="Cover"/>, at most <see cref="MaxCover"/>), for a premultiplied composite;
    /// at night it is 0 and the composite only adds.
    /// </summary>
    public float Daylight { get; set; }

    public const float Cover = 1.5f;
    public const float MaxCover = 0.9f;

    private StarBuffer? _stars;
    private int[] _rowFrom = Array.Empty<int>();
    private int[] _rowTo = Array.Empty<int>();
    // Each star's drawn radius, small-star gain and halo radius (Shape), worked out once per frame.
    private float[] _drawn = Array.Empty<float>(), _gain = Array.Empty<float>(), _halo = Array.Empty<float>();
    private int _parts = 1;
    private const int SortParts = 16;
    private readonly Action<int> _sortBody;
    // Each part of the star list keeps, for each band, the indices of the band's stars in star order: list
    // [part × bands + band]. A band draws the lists of every part in part order, so the order is the star order.
    private int[][] _lists = Array.Empty<int[]>();
    private int[] _listCount = Array.Empty<int>();
    private readonly Action<int> _bandBody;
    private readonly Action<int> _packBody;
    private byte[]? _packTarget;
    private readonly ParallelChunks _workers = new();

    /// <summary>Star shapes a SIMD run at a time (off: one star at a time, the reference the runs are tested against).</summary>
    internal bool Runs = true;

    public StarSplatter(int width, int height)
    {
        _bandBody = SplatBand;
        _sortBody = SortPart;
        _packBody = PackRows;
        Resize(width, height);
    }

    public int Width { get; private set; }
    public int Height { get; private set; }
    public int Bands => (Height + BandHeight - 1) / BandHeight;

    /// <summary>
    /// Rows [From, To) holding every star of the last <see cref="Splat"/>, in whole bands plus one black band each
    /// side where there is room; (0, 0) when nothing was drawn. Rows outside are black.
    /// </summary>
    public (int From, int To) LitRows { get; private set; }

    /// <summary>Floats per row of each plane: the width plus room for one SIMD run past the right edge.</summary>
    public int Stride { get; private set; }

    /// <summary>Linear light in three planes, rows from the top, <see cref="Stride"/> floats apart.</summary>
    public float[] Red { get; private set; } = Array.Empty<float>();
    public float[] Green { get; private set; } = Array.Empty<float>();
    public float[] Blue { get; private set; } = Array.Empty<float>();

    public (float R, float G, float B) GetPixel(int x, int y)
    {
        int o = y * Stride + x;
        return (Red[o], Green[o], Blue[o]);
    }

    public void Resize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        Stride = width + Vector<float>.Count;
        Red = new float[Stride * height];
        Green = new float[Stride * height];
        Blue = new float[Stride * height];
    }

    /// <summary>
    /// Clears the buffer and draws every star. With <paramref name="rgba8"/> each band is also packed as in
    /// <see cref="PackRgba8"/> right after it is drawn, while its rows are still in cache.
    /// </summary>
    public void Splat(StarBuffer stars, bool parallel = true, byte[]? rgba8 = null)
    {
        if (rgba8 is not null) CheckPackTarget(rgba8);
        _stars = stars;
        _packTarget = rgba8;
        PrepareRows(stars, parallel);
        if (parallel) _workers.Run(Bands, _bandBody);
        else for (int b = 0; b < Bands; b++) SplatBand(b);
        _stars = null;
        _packTarget = null;
        LitRows = FindLitRows();
    }

    private (int From, int To) FindLitRows()
    {
        int first = -1, last = -1;
        int bands = Bands;
        for (int b = 0; b < bands; b++)
        {
            bool lit = false;
            for (int part = 0; part < _parts && !lit; part++) lit = _listCount[part * bands + b] > 0;
            if (!lit) continue;
            if (first < 0) first = b;
            last = b;
        }
        if (first < 0) return (0, 0);
        return (Math.Max(0, first - 1) * BandHeight, Math.Min(Height, (last + 2) * BandHeight));
    }

    private void CheckPackTarget(byte[] target)
    {
        if (target.Length < Width * Height * 4) throw new ArgumentException("Target is smaller than the buffer.", nameof(target));
    }

    // Each star's shape and rows, and its index in the lists of the bands it touches: each of a few parts of the star
    // list sorts its own stars, so the order matches a one-thread sort.
    private void PrepareRows(StarBuffer s, bool parallel)
    {
        if (_rowFrom.Length < s.Count)
        {
            _rowFrom = new int[s.Count * 2];
            _rowTo = new int[s.Count * 2];
            _drawn = new float[s.Count * 2];
            _gain = new float[s.Count * 2];
            _halo = new float[s.Count * 2];
        }
        int bands = Bands;
        int parts = parallel ? Math.Clamp(s.Count / 8192, 1, SortParts) : 1;
        _parts = parts;
        if (_listCount.Length != SortParts * bands)
        {
            _lists = new int[SortParts * bands][];
            Array.Fill(_lists, Array.Empty<int>());
            _listCount = new int[SortParts * bands];
        }
        Array.Clear(_listCount);
        if (parts > 1) _workers.Run(parts, _sortBody);
        else SortPart(0);
    }

    private (int From, int To) PartRange(int part)
    {
        int n = _stars!.Count;
        return ((int)((long)n * part / _parts), (int)((long)n * (part + 1) / _parts));
    }

    private void SortPart(int part)
    {
        var s = _stars!;
        int bands = Bands;
        int baseIndex = part * bands;
        var (from, to) = PartRange(part);
        int i = Runs ? ShapeRuns(s, from, to) : from;
        for (; i < to; i++)
        {
            float r = Shape(s, i, out float gain, out float halo);
            _drawn[i] = r;
            _gain[i] = gain;
            _halo[i] = halo;
            r = MathF.Max(r, halo);
            float x = s.X[i], y = s.Y[i];
            int r0 = (int)MathF.Floor(y - r), r1 = (int)MathF.Floor(y + r);
            bool visible = x + r >= 0f && x - r < Width && r1 >= 0 && r0 < Height; // false for NaN too
            if (!visible) { r0 = 1; r1 = 0; }
            _rowFrom[i] = r0;
            _rowTo[i] = r1;
        }
        var lists = _lists;
        var counts = _listCount;
        for (i = from; i < to; i++)
        {
            int r0 = _rowFrom[i], r1 = _rowTo[i];
            if (r1 < r0) continue;
            int b1 = Math.Min(bands - 1, r1 / BandHeight);
            for (int b = Math.Max(0, r0) / BandHeight; b <= b1; b++)
            {
                int list = baseIndex + b, n = counts[list];
                // Lists keep their room from frame to frame: they grow only while the picture gets fuller than ever.
                if (n == lists[list].Length) Array.Resize(ref lists[list], Math.Max(256, n * 2));
                lists[list][n] = i;
                counts[list] = n + 1;
            }
        }
    }

    /// <summary>
    /// <see cref="Shape"/> and the rows touched of stars [<paramref name="from"/>, <paramref name="to"/>), a SIMD run at
    /// a time with the same arithmetic; returns the first star left for one-at-a-time.
    /// </summary>
    private int ShapeRuns(StarBuffer s, int from, int to)
    {
        int lanes = Vector<float>.Count, i = from;
        if (!Vector.IsHardwareAccelerated) return from;
        var min = new Vector<float>(MinRadius);
        var max = new Vector<float>(MaxRadius);
        var minArea = new Vector<float>(MinRadius * MinRadius);
        var peak = new Vector<float>(HaloPeak);
        var one = Vector<float>.One;
        var width = new Vector<float>(Width);
        var height = new Vector<int>(Height);
        var hidden0 = Vector<int>.One;
        ref float px = ref MemoryMarshal.GetArrayDataReference(s.X);
        ref float py = ref MemoryMarshal.GetArrayDataReference(s.Y);
        ref float pr = ref MemoryMarshal.GetArrayDataReference(s.Radius);
        ref float cr = ref MemoryMarshal.GetArrayDataReference(s.R);
        ref float cg = ref MemoryMarshal.GetArrayDataReference(s.G);
        ref float cb = ref MemoryMarshal.GetArrayDataReference(s.B);
        ref float drawn = ref MemoryMarshal.GetArrayDataReference(_drawn);
        ref float gains = ref MemoryMarshal.GetArrayDataReference(_gain);
        ref float halos = ref MemoryMarshal.GetArrayDataReference(_halo);
        ref int rowFrom = ref MemoryMarshal.GetArrayDataReference(_rowFrom);
        ref int rowTo = ref MemoryMarshal.GetArrayDataReference(_rowTo);
        for (; i <= to - lanes; i += lanes)
        {
            nuint o = (nuint)i;
            var radius = Vector.LoadUnsafe(ref pr, o);
            var small = Vector.LessThan(radius, min);
            var gain = Vector.ConditionalSelect(small, radius * radius / minArea, one);
            var r = Vector.ConditionalSelect(small, min, Vector.ConditionalSelect(Vector.GreaterThan(radius, max), max, radius));
            var hottest = Vector.Max(Vector.LoadUnsafe(ref cr, o), Vector.Max(Vector.LoadUnsafe(ref cg, o), Vector.LoadUnsafe(ref cb, o)));
            var excess = hottest * gain - one;
            var halo = Vector.ConditionalSelect(Vector.GreaterThan(excess, peak), Vector.Min(r * Vector.SquareRoot(excess / peak), max), Vector<float>.Zero);
            halo = Vector.ConditionalSelect(Vector.LessThanOrEqual(halo, r), Vector<float>.Zero, halo);
            r.StoreUnsafe(ref drawn, o);
            gain.StoreUnsafe(ref gains, o);
            halo.StoreUnsafe(ref halos, o);
            var reach = Vector.Max(r, halo);
            var x = Vector.LoadUnsafe(ref px, o);
            var y = Vector.LoadUnsafe(ref py, o);
            var r0 = Vector.ConvertToInt32(Vector.Floor(y - reach));
            var r1 = Vector.ConvertToInt32(Vector.Floor(y + reach));
            var visible = Vector.GreaterThanOrEqual(x + reach, Vector<float>.Zero) & Vector.LessThan(x - reach, width)
                          & Vector.GreaterThanOrEqual(r1, Vector<int>.Zero) & Vector.LessThan(r0, height);
            Vector.ConditionalSelect(visible, r0, hidden0).StoreUnsafe(ref rowFrom, o);
            Vector.ConditionalSelect(visible, r1, Vector<int>.Zero).StoreUnsafe(ref rowTo, o);
        }
        return i;
    }

    private void SplatBand(int band)
    {
        int stride = Stride;
        int py0 = band * BandHeight, py1 = Math.Min(py0 + BandHeight, Height);
        Array.Clear(Red, py0 * stride, (py1 - py0) * stride);
        Array.Clear(Green, py0 * stride, (py1 - py0) * stride);
        Array.Clear(Blue, py0 * stride, (py1 - py0) * stride);
        int bands = Bands;
        for (int part = 0; part < _parts; part++)
        {
            var list = _lists[part * bands + band];
            int count = _listCount[part * bands + band];
            for (int k = 0; k < count; k++) DrawInBand(list[k], py0, py1);
        }
        if (_packTarget is not null)
            for (int y = py0; y < py1; y++) PackRows(y);
    }

    /// <summary>Draws the rows of star <paramref name="i"/> that fall in [<paramref name="py0"/>, <paramref name="py1"/>).</summary>
    private void DrawInBand(int i, int py0, int py1)
    {
        var s = _stars!;
        float r = _drawn[i], halo = _halo[i], gain = _gain[i];
        float x = s.X[i], y = s.Y[i], cr = s.R[i] * gain, cg = s.G[i] * gain, cb = s.B[i] * gain;
        if (halo == 0f)
        {
            Disc(x, y, r, cr, cg, cb, py0, py1);
            return;
        }
        // The core keeps up to 1 per channel; the rest spreads over the halo with the same total light.
        float hr = MathF.Min(cr, 1f), hg = MathF.Min(cg, 1f), hb = MathF.Min(cb, 1f);
        Disc(x, y, r, hr, hg, hb, py0, py1);
        float spread = r * r / (halo * halo);
        Disc(x, y, halo, (cr - hr) * spread, (cg - hg) * spread, (cb - hb) * spread, py0, py1);
    }

    /// <summary>
    /// Drawn radius of star <paramref name="i"/>, the light gain of a star below <see cref="MinRadius"/>, and the radius
    /// of its spill halo (0 when its hottest channel, after the gain, stays within 1 + <see cref="HaloPeak"/>).
    /// </summary>
    private static float Shape(StarBuffer s, int i, out float gain, out float halo)
    {
        float r = s.Radius[i];
        gain = 1f;
        if (r < MinRadius) { gain = r * r / (MinRadius * MinRadius); r = MinRadius; }
        else if (r > MaxRadius) r = MaxRadius;
        float excess = MathF.Max(s.R[i], MathF.Max(s.G[i], s.B[i])) * gain - 1f;
        // Same energy at peak HaloPeak: area (and so r²) in proportion to the excess; NaN fails the test and draws no halo.
        halo = excess > HaloPeak ? MathF.Min(r * MathF.Sqrt(excess / HaloPeak), MaxRadius) : 0f;
        if (halo <= r) halo = 0f;
        return r;
    }

    /// <summary>Adds a soft disc's light to the rows [<paramref name="py0"/>, <paramref name="py1"/>) of one band.</summary>
    private void Disc(float cx, float cy, float r, float red, float green, float blue, int py0, int py1)
    {
        int stride = Stride;
        int lanes = Vector<float>.Count;
        // Lane offsets plus the pixel-centre half: x + 0.5 for the pixels of one run.
        var laneCentres = Vector<float>.Indices + new Vector<float>(0.5f);
        ref float redPlane = ref MemoryMarshal.GetArrayDataReference(Red);
        ref float greenPlane = ref MemoryMarshal.GetArrayDataReference(Green);
        ref float bluePlane = ref MemoryMarshal.GetArrayDataReference(Blue);
        var cr = new Vector<float>(red);
        var cg = new Vector<float>(green);
        var cb = new Vector<float>(blue);
        float invR2 = 1f / (r * r);
        var vInvR2 = new Vector<float>(invR2);
        // Pixel (x, y) covers [x, x+1): its centre is at x + 0.5.
        int x0 = Math.Max(0, (int)MathF.Floor(cx - r)), x1 = Math.Min(Width - 1, (int)MathF.Floor(cx + r));
        int y0 = Math.Max(py0, (int)MathF.Floor(cy - r)), y1 = Math.Min(py1 - 1, (int)MathF.Floor(cy + r));
        for (int y = y0; y <= y1; y++)
        {
            float dy = y + 0.5f - cy;
            var one = new Vector<float>(1f - dy * dy * invR2);
            int row = y * stride;
            // Whole runs of lanes: weights are zero outside the disc, so runs may overhang it (the stride leaves room).
            // Runs start on the lane grid: the next star's loads then meet this one's stores whole or not at all, and
            // the processor can hand the stored values on instead of waiting for them to reach the cache.
            for (int x = x0 & ~(lanes - 1); x <= x1; x += lanes)
            {
                var dx = laneCentres + new Vector<float>(x - cx);
                var q = Vector.Max(one - dx * dx * vInvR2, Vector<float>.Zero);
                var w = q * q;
                nuint o = (nuint)(row + x);
                (Vector.LoadUnsafe(ref redPlane, o) + cr * w).StoreUnsafe(ref redPlane, o);
                (Vector.LoadUnsafe(ref greenPlane, o) + cg * w).StoreUnsafe(ref greenPlane, o);
                (Vector.LoadUnsafe(ref bluePlane, o) + cb * w).StoreUnsafe(ref bluePlane, o);
            }
        }
    }

    /// <summary>Packs the buffer as RGBA8 rows from the top; light above 1 is clipped, alpha is opaque.</summary>
    public void PackRgba8(byte[] target, bool parallel = true)
    {
        CheckPackTarget(target);
        _packTarget = target;
        if (parallel) _workers.Run(Height, _packBody);
        else for (int y = 0; y < Height; y++) PackRows(y);
        _packTarget = null;
    }

    private void PackRows(int y)
    {
        var dst = MemoryMarshal.Cast<byte, int>(_packTarget!.AsSpan(y * Width * 4, Width * 4));
        var red = Red.AsSpan(y * Stride, Width);
        var green = Green.AsSpan(y * Stride, Width);
        var blue = Blue.AsSpan(y * Stride, Width);
        int lanes = Vector<float>.Count;
        if (ToneMapped)
        {
            PackToneMappedRow(dst, red, green, blue, Math.Clamp(Daylight, 0f, 1f));
            return;
        }
        var alpha = new Vector<int>(unchecked((int)0xFF000000));
        int x = 0;
        // Little-endian RGBA8: red in the low byte of each pixel's int.
        for (; x <= Width - lanes; x += lanes)
        {
            var r = ToByteLanes(new Vector<float>(red[x..]));
            var g = ToByteLanes(new Vector<float>(green[x..]));
            var b = ToByteLanes(new Vector<float>(blue[x..]));
            (r | Vector.ShiftLeft(g, 8) | Vector.ShiftLeft(b, 16) | alpha).CopyTo(dst[x..]);
        }
        for (; x < Width; x++)
            dst[x] = ToByte(red[x]) | (ToByte(green[x]) << 8) | (ToByte(blue[x]) << 16) | unchecked((int)0xFF000000);
    }

    private static void PackToneMappedRow(Span<int> dst, ReadOnlySpan<float> red, ReadOnlySpan<float> green, ReadOnlySpan<float> blue, float daylight)
    {
        int width = dst.Length, lanes = Vector<float>.Count, x = 0;
        var zero = Vector<float>.Zero;
        var knee = new Vector<float>(Knee);
        var span = new Vector<float>(1f - Knee);
        var one = Vector<float>.One;
        var eps = new Vector<float>(1e-6f);
        var bleach = new Vector<float>(Bleach / 7f);
        var bleachMax = new Vector<float>(Bleach);
        var cover = new Vector<float>(daylight * Cover);
        var coverMax = new Vector<float>(daylight * MaxCover);
        for (; x <= width - lanes; x += lanes)
        {
            var r = Vector.Max(new Vector<float>(red[x..]), zero);
            var g = Vector.Max(new Vector<float>(green[x..]), zero);
            var b = Vector.Max(new Vector<float>(blue[x..]), zero);
            var m = Vector.Max(r, Vector.Max(g, b));
            // Above the knee: t = knee + span · u / (1 + u) with u = (m − knee) / span, smooth at the knee.
            var u = Vector.Max((m - knee) / span, zero);
            var t = knee + span * u / (one + u);
            var above = Vector.GreaterThan(m, knee);
            var scale = Vector.ConditionalSelect(above, t / Vector.Max(m, eps), one);
            var w = Vector.Min(Vector.Max((m - one) * bleach, zero), bleachMax);
            var top = Vector.ConditionalSelect(above, t, m);
            r = r * scale * (one - w) + top * w;
            g = g * scale * (one - w) + top * w;
            b = b * scale * (one - w) + top * w;
            var a = Vector.Min(top * cover, coverMax);
            (ToByteLanes(r) | Vector.ShiftLeft(ToByteLanes(g), 8) | Vector.ShiftLeft(ToByteLanes(b), 16) | Vector.ShiftLeft(ToByteLanes(a), 24)).CopyTo(dst[x..]);
        }
        for (; x < width; x++) dst[x] = PackToneMappedPixel(red[x], green[x], blue[x], daylight);
    }

    /// <summary>One pixel of the tone-mapped pack (<see cref="ToneMapped"/>).</summary>
    internal static int PackToneMappedPixel(float r, float g, float b, float daylight)
    {
        r = MathF.Max(r, 0f); g = MathF.Max(g, 0f); b = MathF.Max(b, 0f);
        float m = MathF.Max(r, MathF.Max(g, b)), top = m, scale = 1f;
        if (m > Knee)
        {
            float u = (m - Knee) / (1f - Knee);
            top = Knee + (1f - Knee) * u / (1f + u);
            scale = top / m;
        }
        float w = Math.Clamp((m - 1f) * Bleach / 7f, 0f, Bleach);
        r = r * scale * (1f - w) + top * w;
        g = g * scale * (1f - w) + top * w;
        b = b * scale * (1f - w) + top * w;
        float a = MathF.Min(top * daylight * Cover, daylight * MaxCover);
        return ToByte(r) | (ToByte(g) << 8) | (ToByte(b) << 16) | (ToByte(a) << 24);
    }

    private static Vector<int> ToByteLanes(Vector<float> v) =>
        Vector.ConvertToInt32(Vector.Min(Vector.Max(v, Vector<float>.Zero), Vector<float>.One) * 255f + new Vector<float>(0.5f));

    private static int ToByte(float v) => v >= 1f ? 255 : v <= 0f ? 0 : (int)(v * 255f + 0.5f);
}
