namespace Skyburst.Engine.UI;

/// <summary>Glyph advances of one font at one size, for line breaking.</summary>
public interface ITextMeasurer
{
    float Advance(int codepoint);
}
