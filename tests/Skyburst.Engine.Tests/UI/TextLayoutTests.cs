using Skyburst.Engine.UI;

namespace Skyburst.Engine.Tests.UI;

public class TextLayoutTests
{
    /// <summary>Latin glyphs 10 wide, CJK glyphs 20 wide.</summary>
    private sealed class FixedAdvance : ITextMeasurer
    {
        public float Advance(int codepoint) => TextLayout.IsCjk((char)codepoint) ? 20 : 10;
    }

    private static string[] Lines(string text, float width)
    {
        var lines = new List<TextLine>();
        TextLayout.BreakLines(text, width, new FixedAdvance(), lines);
        return lines.Select(l => text.Substring(l.Start, l.Length)).ToArray();
    }

    [Theory]
    [InlineData("hello world", 0, "hello world")]
    [InlineData("hello world", 80, "hello |world")]
    [InlineData("a\nb\n", 0, "a|b|")]
    [InlineData("abcdefghij", 45, "abcd|efgh|ij")]       // one word wider than the line is cut
    [InlineData("正在进入场景", 50, "正在|进入|场景")]       // hanzi break anywhere
    [InlineData("Tap 开始游戏", 70, "Tap 开|始游戏")]
    [InlineData("关卡@@还未解锁", 1000, "关卡@@还未解锁")]
    [InlineData("适合玩家。", 80, "适合玩|家。")]             // a full stop never starts a line: the hanzi before it goes along
    [InlineData("游戏设置（语言）", 100, "游戏设置|（语言）")]   // an opening bracket never ends one    // "@@" is only a line break once localisation replaces it
    public void BreaksAtNewlinesSpacesAndHanzi(string text, float width, string expected) =>
        Assert.Equal(expected.Split('|'), Lines(text, width));

    [Fact]
    public void LineWidthsLeaveOutTrailingSpacesAndTheBrokenOffPart()
    {
        var lines = new List<TextLine>();
        TextLayout.BreakLines("ab  cd 进入", 55, new FixedAdvance(), lines);
        Assert.Equal(new[] { "ab  ", "cd 进", "入" }, lines.Select(l => "ab  cd 进入".Substring(l.Start, l.Length)));
        Assert.Equal(new[] { 20f, 50f, 20f }, lines.Select(l => l.Width));
    }
}
