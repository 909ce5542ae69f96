using System.Globalization;
using System.Numerics;

namespace Skyburst.Game.Show;

/// <summary>Where a show's articles may stand: within ±<see cref="HalfExtent"/> metres of the field's centre across, between <see cref="Bottom"/> and <see cref="Top"/> in height.</summary>
public readonly record struct ShowField(float HalfExtent, float Bottom, float Top)
{
    public bool Contains(Vector3 p) =>
        MathF.Abs(p.X) <= HalfExtent && MathF.Abs(p.Z) <= HalfExtent && p.Y >= Bottom && p.Y <= Top;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"x and z within ±{HalfExtent:0.##} m, height {Bottom:0.##} to {Top:0.##} m");
}
