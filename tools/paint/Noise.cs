using System.Numerics;

namespace Skyburst.Paint;

/// <summary>Value noise on a lattice that wraps every period cells, so textures built from it tile.</summary>
internal sealed class Noise
{
    private readonly float[] _values;
    private readonly int _period;

    public Noise(uint seed, int period)
    {
        _period = period;
        _values = new float[period * period];
        var rng = new Rng(seed);
        for (int i = 0; i < _values.Length; i++)
            _values[i] = rng.Range(0, 1);
    }

    /// <summary>Smoothly interpolated value in [0, 1]; p in lattice cells.</summary>
    public float At(Vector2 p)
    {
        int x0 = (int)MathF.Floor(p.X), y0 = (int)MathF.Floor(p.Y);
        float fx = p.X - x0, fy = p.Y - y0;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float a = Cell(x0, y0), b = Cell(x0 + 1, y0), c = Cell(x0, y0 + 1), d = Cell(x0 + 1, y0 + 1);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>Sum of octaves, each twice as fine and half as strong; still tiles at the base period.</summary>
    public float Fractal(Vector2 p, int octaves)
    {
        float sum = 0, weight = 1, total = 0;
        for (int o = 0; o < octaves; o++)
        {
            sum += At(p) * weight;
            total += weight;
            weight *= 0.5f;
            p *= 2;
        }
        return sum / total;
    }

    private float Cell(int x, int y)
    {
        x = ((x % _period) + _period) % _period;
        y = ((y % _period) + _period) % _period;
        return _values[y * _period + x];
    }
}
