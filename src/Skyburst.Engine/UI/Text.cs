namespace Skyburst.Engine.UI;

/// <summary>A text label. "\n" breaks lines; with wrapping on, lines also break to fit the rectangle's width.</summary>
public sealed class Text : Graphic
{
    public string text = "";
    /// <summary>Null draws with the shipped Chinese font.</summary>
    public Font? Font;
    /// <summary>Glyph height in canvas units.</summary>
    public int FontSize = 24;
    public TextAnchor Alignment = TextAnchor.UpperLeft;
    /// <summary>Multiplier of the font's line height.</summary>
    public float LineSpacing = 1f;
    public bool Wrap = true;
}
