using System.Numerics;

namespace Skyburst.Paint;

/// <summary>
/// A float RGBA picture, premultiplied, row 0 at the top. Shapes are sampled once per pixel centre and their
/// signed distance gives a one-pixel anti-aliased edge.
/// </summary>
internal sealed class Canvas
{
    private readonly Vector4[] _px;

    public Canvas(int width, int height)
    {
        Width = width;
        Height = height;
        _px = new Vector4[width * height];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Premultiplied colour at a pixel.</summary>
    public Vector4 this[int x, int y] => _px[y * Width + x];

    public void Fill(Shape shape, Paint paint, Blend blend = Blend.Over, float opacity = 1)
    {
        ForBounds(shape.Min, shape.Max, 1, (p, i) =>
        {
            float cover = Math.Clamp(0.5f - shape.Distance(p), 0, 1);
            if (cover > 0)
                Put(i, paint.At(p), cover * opacity, blend);
        });
    }

    /// <summary>Light that fades from the shape's edge to nothing at radius pixels outside it; full inside.</summary>
    public void Glow(Shape shape, float radius, Vector4 colour, Blend blend = Blend.Add, float power = 2.2f)
    {
        ForBounds(shape.Min, shape.Max, radius, (p, i) =>
        {
            float t = MathF.Max(shape.Distance(p), 0) / radius;
            if (t < 1)
                Put(i, colour, MathF.Pow(1 - t, power), blend);
        });
    }

    /// <summary>A round glow: bright core fading smoothly to zero at radius.</summary>
    public void GlowDot(Vector2 centre, float radius, Vector4 colour, Blend blend = Blend.Add, float power = 2.2f) =>
        Glow(Shape.Circle(centre, 0), radius, colour, blend, power);

    /// <summary>Paints every pixel from a function of its position (x, y in pixels, centre of pixel).</summary>
    public void Shade(Func<Vector2, Vector4> colourAt, Blend blend = Blend.Over)
    {
        ForBounds(Vector2.Zero, new Vector2(Width, Height), 0, (p, i) =>
        {
            Vector4 c = colourAt(p);
            if (c.W > 0)
                Put(i, c, 1, blend);
        });
    }

    /// <summary>Keeps only what lies inside the shape, with an anti-aliased edge.</summary>
    public void Clip(Shape keep)
    {
        ForBounds(Vector2.Zero, new Vector2(Width, Height), 0, (p, i) =>
            _px[i] *= Math.Clamp(0.5f - keep.Distance(p), 0, 1));
    }

    /// <summary>Straight RGBA8 bytes, top row first, as a PNG stores them.</summary>
    public byte[] ToRgba8()
    {
        var bytes = new byte[_px.Length * 4];
        for (int i = 0; i < _px.Length; i++)
        {
            Vector4 c = _px[i];
            float a = Math.Clamp(c.W, 0, 1);
            Vector3 rgb = a > 0 ? Vector3.Clamp(new Vector3(c.X, c.Y, c.Z) / a, Vector3.Zero, Vector3.One) : Vector3.Zero;
            byte alpha = ToByte(a);
            bytes[i * 4] = alpha == 0 ? (byte)0 : ToByte(rgb.X);
            bytes[i * 4 + 1] = alpha == 0 ? (byte)0 : ToByte(rgb.Y);
            bytes[i * 4 + 2] = alpha == 0 ? (byte)0 : ToByte(rgb.Z);
            bytes[i * 4 + 3] = alpha;
        }
        return bytes;
    }

    public void Save(string path)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        File.WriteAllBytes(path, PngEncoder.Encode(Width, Height, ToRgba8()));
    }

    private static byte ToByte(float v) => (byte)MathF.Round(v * 255);

    private void ForBounds(Vector2 min, Vector2 max, float margin, Action<Vector2, int> each)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(min.X - margin - 1));
        int y0 = Math.Max(0, (int)MathF.Floor(min.Y - margin - 1));
        int x1 = Math.Min(Width, (int)MathF.Ceiling(max.X + margin + 1));
        int y1 = Math.Min(Height, (int)MathF.Ceiling(max.Y + margin + 1));
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                each(new Vector2(x + 0.5f, y + 0.5f), y * Width + x);
    }

    private void Put(int i, Vector4 straight, float coverage, Blend blend)
    {
        float a = straight.W * coverage;
        if (a <= 0)
            return;
        Vector4 src = new(straight.X * a, straight.Y * a, straight.Z * a, a);
        Vector4 dst = _px[i];
        _px[i] = blend switch
        {
            Blend.Over => src + dst * (1 - a),
            Blend.Add => new Vector4(dst.X + src.X, dst.Y + src.Y, dst.Z + src.Z, dst.W + a * (1 - dst.W)),
            _ => dst * (1 - a),
        };
    }
}
