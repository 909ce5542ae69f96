using Skyburst.Backend.Text;

namespace Skyburst.Backend.Tests.Text;

public class FontMetricsTests
{
    [Fact]
    public void ShippedFontIsTallerThanItsEm()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "content", Engine.UI.Font.DefaultPath);
        // hhea 1160 − (−288) over 1000 units per em: a 24-unit em needs a 35 px raylib size.
        Assert.Equal(1.448f, OpenTypeMetrics.LineHeightPerEm(File.ReadAllBytes(path)), 3);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    [InlineData(64)]
    public void UnreadableDataCountsAsOne(int length) =>
        Assert.Equal(1f, OpenTypeMetrics.LineHeightPerEm(Enumerable.Repeat((byte)0xFF, length).ToArray()));
}
