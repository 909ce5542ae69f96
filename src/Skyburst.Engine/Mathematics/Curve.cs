/*
 * Finds a value by scanning Keys from the front, so the keys must stand in ascending Time order.
 */
namespace Skyburst.Engine.Mathematics;

/// <summary>A value over a parameter (usually 0 to 1), linear between keys and held beyond the ends.</summary>
public sealed class Curve : Skyburst.Engine.Scene.ICopyable
{
    public List<CurveKey> Keys = new();

    public Curve() { }
    public Curve(params CurveKey[] keys) => Keys = keys.ToList();

    public static Curve Constant(float v) => new(new CurveKey(0, v));
    public static Curve Linear(float from, float to) => new(new CurveKey(0, from), new CurveKey(1, to));

    public float Evaluate(float t)
    {
        var k = Keys;
        if (k.Count == 0) return 0f;
        if (t <= k[0].Time) return k[0].Value;
        for (int i = 1; i < k.Count; i++)
        {
            // The first match wins where keys share a Time: (0, 0), (1, 2), (1, 5) give 2 at t = 1
            // and 5 just after.
            if (t <= k[i].Time)
            {
                var a = k[i - 1];
                var b = k[i];
                float span = b.Time - a.Time;
                float u = span > 0 ? (t - a.Time) / span : 1f;
                return a.Value + (b.Value - a.Value) * u;
            }
        }
        return k[^1].Value;
    }

    /// <summary>
    /// Keys are structs, so the new list shares nothing with this one and either curve can be
    /// edited alone.
    /// </summary>
    public object CopyFor(Skyburst.Engine.Scene.CopyContext context) => new Curve { Keys = new List<CurveKey>(Keys) };
}
