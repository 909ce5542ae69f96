/*
 * Evaluates a colour ramp by walking its keys in list order, so Keys must be sorted by ascending
 * Time; nothing here sorts them.
 */
using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Rendering;

/// <summary>Colours along 0 to 1, blended linearly between keys and held beyond the ends.</summary>
public sealed class Gradient : ICopyable
{
    public List<GradientKey> Keys = new();

    public Gradient() { }
    public Gradient(params GradientKey[] keys) => Keys = keys.ToList();

    public static Gradient Constant(Color c) => new(new GradientKey(0, c));
    public static Gradient Between(Color a, Color b) => new(new GradientKey(0, a), new GradientKey(1, b));

    public Color Evaluate(float t)
    {
        var k = Keys;
        // Without keys the result is white, which leaves a colour multiplied by it unchanged.
        if (k.Count == 0) return Color.White;
        if (t <= k[0].Time) return k[0].Color;
        for (int i = 1; i < k.Count; i++)
        {
            if (t <= k[i].Time)
            {
                var a = k[i - 1];
                var b = k[i];
                float span = b.Time - a.Time;
                // With keys at 0.2 and 0.6, t = 0.3 gives (0.3 - 0.2) / 0.4 = 0.25 of the way.
                return Color.Lerp(a.Color, b.Color, span > 0 ? (t - a.Time) / span : 1f);
            }
        }
        return k[^1].Color;
    }

    /// <summary>
    /// The copy gets its own list, so adding or replacing keys there leaves the source alone.
    /// </summary>
    public object CopyFor(CopyContext context) => new Gradient { Keys = new List<GradientKey>(Keys) };
}
