namespace Skyburst.Engine.UI;

/// <summary>
/// Breaks a text into lines: at "\n" always, and, when a width is given, after a space or next to a CJK character
/// (which may break anywhere, except before a closing mark such as "。" or "，" and after an opening one such as
/// "（", so punctuation never stands alone at the start or end of a line); a single word wider than the line is cut
/// where it overflows.
/// </summary>
public static class TextLayout
{
    public static void BreakLines(string text, float maxWidth, ITextMeasurer measurer, List<TextLine> lines)
    {
        lines.Clear();
        int start = 0, breakAt = -1;
        float width = 0, widthAtBreak = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '\n')
            {
                lines.Add(Trimmed(text, start, i, width, measurer));
                start = i + 1;
                width = 0;
                breakAt = -1;
                continue;
            }
            if (c == '\r') continue;
            if (char.IsSurrogate(c)) continue; // glyphs outside the basic plane are not in the UI font
            if (IsCjk(c) && i > start && !NoLineStart(c) && !NoLineEnd(text[i - 1])) { breakAt = i; widthAtBreak = width; }
            var w = measurer.Advance(c);
            if (maxWidth > 0 && width + w > maxWidth && i > start && c != ' ')
            {
                if (breakAt > start)
                {
                    lines.Add(Trimmed(text, start, breakAt, widthAtBreak, measurer));
                    start = breakAt;
                    width -= widthAtBreak;
                    while (start < i && text[start] == ' ') { width -= measurer.Advance(' '); start++; }
                }
                else
                {
                    lines.Add(new TextLine(start, i - start, width));
                    start = i;
                    width = 0;
                }
                breakAt = -1;
            }
            width += w;
            if (c == ' ' || (IsCjk(c) && !NoLineEnd(c) && !(i + 1 < text.Length && NoLineStart(text[i + 1])))) { breakAt = i + 1; widthAtBreak = width; }
        }
        lines.Add(Trimmed(text, start, text.Length, width, measurer));
    }

    /// <summary>A line of text[start..end) whose width leaves out trailing spaces, so alignment ignores them.</summary>
    private static TextLine Trimmed(string text, int start, int end, float width, ITextMeasurer measurer)
    {
        for (var j = end - 1; j >= start && text[j] == ' '; j--) width -= measurer.Advance(' ');
        return new TextLine(start, end - start, width);
    }

    /// <summary>Closing marks that stay at the end of the line before them.</summary>
    public static bool NoLineStart(char c) => "。，、；：！？）」』】〉》〕”’…·．".Contains(c) || c is '.' or ',' or '!' or '?' or ';' or ':' or ')';

    /// <summary>Opening marks that stay with the text after them.</summary>
    public static bool NoLineEnd(char c) => "（「『【〈《〔“‘".Contains(c);

    /// <summary>Han characters, CJK punctuation and full-width forms: a line may break before or after them.</summary>
    public static bool IsCjk(char c) => c is >= '\u2E80' and <= '\u9FFF' or >= '\uF900' and <= '\uFAFF' or >= '\uFF00' and <= '\uFFEF';
}
