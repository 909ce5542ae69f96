using System.Globalization;
using System.Numerics;

namespace Skyburst.Paint;

/// <summary>Colour helpers: hex text to straight RGBA, alpha and brightness changes.</summary>
internal static class Colours
{
    public static Vector4 Hex(string rgb, float alpha = 1)
    {
        int v = int.Parse(rgb.AsSpan(rgb.StartsWith('#') ? 1 : 0), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return new Vector4(((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f, alpha);
    }

    public static Vector4 WithAlpha(this Vector4 c, float alpha) => c with { W = alpha };

    /// <summary>Mixes toward white (amount &gt; 0) or black (amount &lt; 0), keeping alpha.</summary>
    public static Vector4 Shade(this Vector4 c, float amount)
    {
        var target = amount >= 0 ? Vector3.One : Vector3.Zero;
        var rgb = Vector3.Lerp(new Vector3(c.X, c.Y, c.Z), target, MathF.Abs(amount));
        return new Vector4(rgb, c.W);
    }

    public static readonly Vector4 White = new(1, 1, 1, 1);
    public static readonly Vector4 Clear = new(0, 0, 0, 0);
}
