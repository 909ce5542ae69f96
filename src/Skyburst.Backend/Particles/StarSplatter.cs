namespace Skyburst.Backend.Particles;

/// <summary>
/// Draws additive stars into a float RGB buffer on the CPU, tile by tile in parallel, and packs it as RGBA8 for one
/// texture upload. A star is a soft disc: light falls off as (1 − d²/r²)², and a star smaller than a pixel keeps
/// its total light on one pixel's worth of area instead of vanishing.
/// </summary>
public sealed class StarSplatter
{
    public const int TileSize = 32;
    /// <summary>Smallest radius drawn; smaller stars are drawn at this size with their light scaled down.</summary>
    public const float MinRadius = 0.75f;
    /// <summary>Largest radius drawn, so one huge near star cannot stall a frame.</summary>
    public const float MaxRadius = 48f;

    private int[] _tileCount = Array.Empty<int>();
    private int[] _tileStart = Array.Empty<int>();
    private int[] _refs = Array.Empty<int>();
    private StarBuffer? _stars;
    private readonly Action<int> _tileBody;
    private readonly Action<int> _packBody;
    private byte[]? _packTarget;

    public StarSplatter(int width, int height)
    {
        _tileBody = SplatTile;
        _packBody = PackRows;
        Resize(width, height);
    }

    public int Width { get; private set; }
    public int Height { get; private set; }
    public int TilesX { get; private set; }
    public int TilesY { get; private set; }

    /// <summary>Linear light, three floats per pixel, rows from the top.</summary>
    public float[] Rgb { get; private set; } = Array.Empty<float>();

    public void Resize(int width, int height)
    {
        width = System.Math.Max(1, width);
        height = System.Math.Max(1, height);
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        Rgb = new float[width * height * 3];
        TilesX = (width + TileSize - 1) / TileSize;
        TilesY = (height + TileSize - 1) / TileSize;
        _tileCount = new int[TilesX * TilesY];
        _tileStart = new int[TilesX * TilesY + 1];
    }

    /// <summary>Clears the buffer and draws every star.</summary>
    public void Splat(StarBuffer stars, bool parallel = true)
    {
        _stars = stars;
        Bin(stars);
        int tiles = TilesX * TilesY;
        if (parallel) Parallel.For(0, tiles, _tileBody);
        else for (int t = 0; t < tiles; t++) SplatTile(t);
        _stars = null;
    }

    // Counting sort of star indices by the tiles their discs touch.
    private void Bin(StarBuffer s)
    {
        Array.Clear(_tileCount);
        for (int pass = 0; pass < 2; pass++)
        {
            if (pass == 1)
            {
                int acc = 0;
                for (int t = 0; t < _tileCount.Length; t++) { _tileStart[t] = acc; acc += _tileCount[t]; _tileCount[t] = 0; }
                _tileStart[^1] = acc;
                if (_refs.Length < acc) _refs = new int[System.Math.Max(acc, _refs.Length * 2)];
            }
            for (int i = 0; i < s.Count; i++)
            {
                float r = System.Math.Clamp(s.Radius[i], MinRadius, MaxRadius);
                int x0 = (int)MathF.Floor((s.X[i] - r) / TileSize), x1 = (int)MathF.Floor((s.X[i] + r) / TileSize);
                int y0 = (int)MathF.Floor((s.Y[i] - r) / TileSize), y1 = (int)MathF.Floor((s.Y[i] + r) / TileSize);
                if (x1 < 0 || y1 < 0 || x0 >= TilesX || y0 >= TilesY) continue;
                x0 = System.Math.Max(x0, 0); y0 = System.Math.Max(y0, 0);
                x1 = System.Math.Min(x1, TilesX - 1); y1 = System.Math.Min(y1, TilesY - 1);
                for (int ty = y0; ty <= y1; ty++)
                for (int tx = x0; tx <= x1; tx++)
                {
                    int t = ty * TilesX + tx;
                    if (pass == 0) _tileCount[t]++;
                    else _refs[_tileStart[t] + _tileCount[t]++] = i;
                }
            }
        }
    }

    private void SplatTile(int tile)
    {
        var s = _stars!;
        var rgb = Rgb;
        int tx = tile % TilesX, ty = tile / TilesX;
        int px0 = tx * TileSize, py0 = ty * TileSize;
        int px1 = System.Math.Min(px0 + TileSize, Width), py1 = System.Math.Min(py0 + TileSize, Height);
        for (int y = py0; y < py1; y++) Array.Clear(rgb, (y * Width + px0) * 3, (px1 - px0) * 3);

        int end = _tileStart[tile + 1];
        for (int k = _tileStart[tile]; k < end; k++)
        {
            int i = _refs[k];
            float r = s.Radius[i];
            float gain = 1f;
            if (r < MinRadius) { gain = r * r / (MinRadius * MinRadius); r = MinRadius; }
            else if (r > MaxRadius) r = MaxRadius;
            float cx = s.X[i], cy = s.Y[i];
            float cr = s.R[i] * gain, cg = s.G[i] * gain, cb = s.B[i] * gain;
            float invR2 = 1f / (r * r);
            // Pixel (x, y) covers [x, x+1): its centre is at x + 0.5.
            int x0 = System.Math.Max(px0, (int)MathF.Floor(cx - r)), x1 = System.Math.Min(px1 - 1, (int)MathF.Floor(cx + r));
            int y0 = System.Math.Max(py0, (int)MathF.Floor(cy - r)), y1 = System.Math.Min(py1 - 1, (int)MathF.Floor(cy + r));
            for (int y = y0; y <= y1; y++)
            {
                float dy = y + 0.5f - cy;
                float dy2 = dy * dy;
                int row = y * Width;
                for (int x = x0; x <= x1; x++)
                {
                    float dx = x + 0.5f - cx;
                    float q = 1f - (dx * dx + dy2) * invR2;
                    if (q <= 0f) continue;
                    float w = q * q;
                    int o = (row + x) * 3;
                    rgb[o] += cr * w;
                    rgb[o + 1] += cg * w;
                    rgb[o + 2] += cb * w;
                }
            }
        }
    }

    /// <summary>Packs the buffer as RGBA8 rows from the top; light above 1 is clipped, alpha is opaque.</summary>
    public void PackRgba8(byte[] target, bool parallel = true)
    {
        if (target.Length < Width * Height * 4) throw new ArgumentException("Target is smaller than the buffer.", nameof(target));
        _packTarget = target;
        if (parallel) Parallel.For(0, Height, _packBody);
        else for (int y = 0; y < Height; y++) PackRows(y);
        _packTarget = null;
    }

    private void PackRows(int y)
    {
        var dst = _packTarget!;
        var rgb = Rgb;
        int s = y * Width * 3, d = y * Width * 4;
        for (int x = 0; x < Width; x++, s += 3, d += 4)
        {
            dst[d] = ToByte(rgb[s]);
            dst[d + 1] = ToByte(rgb[s + 1]);
            dst[d + 2] = ToByte(rgb[s + 2]);
            dst[d + 3] = 255;
        }
    }

    private static byte ToByte(float v) => v >= 1f ? (byte)255 : v <= 0f ? (byte)0 : (byte)(v * 255f + 0.5f);
}
