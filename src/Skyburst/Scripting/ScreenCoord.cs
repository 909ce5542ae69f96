using System.Globalization;

namespace Skyburst.Scripting;

/// <summary>One screen coordinate of a script: pixels or a percentage of the screen, measured from the top-left corner.</summary>
internal readonly record struct ScreenCoord(float Value, bool IsPercent)
{
    public float Resolve(int screenSize) => IsPercent ? Value / 100f * screenSize : Value;

    public static bool TryParse(string text, out ScreenCoord coord)
    {
        coord = default;
        bool percent = text.EndsWith('%');
        var number = percent ? text[..^1] : text;
        if (!float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v)) return false;
        coord = new ScreenCoord(v, percent);
        return true;
    }

    public override string ToString() =>
        IsPercent ? Value.ToString("R", CultureInfo.InvariantCulture) + "%" : Value.ToString("R", CultureInfo.InvariantCulture);
}
