/*
 * Checks two layout calculations of UiRenderer that need no window: NineSlice, which cuts a
 * bordered sprite into up to nine pieces, and FitAspect, which centres the largest rectangle of a
 * given aspect.
 */
using System.Numerics;
using Skyburst.Backend.UI;
using Skyburst.Engine.UI;

namespace Skyburst.Backend.Tests.UI;

public class ImageGeometryTests
{
    private static readonly Vector4 Sprite = new(0, 0, 30, 30);
    private static readonly Vector4 Border = new(10, 10, 10, 10);

    private static ScreenRect[] Slice(ScreenRect rect, float scale, out Vector4[] sources)
    {
        var src = new Vector4[9];
        var dst = new ScreenRect[9];
        // NineSlice fills the caller's buffers and returns how many pieces it wrote; the rest of
        // the buffers is cut off.
        var n = UiRenderer.NineSlice(Sprite, Border, rect, new Vector2(scale), src, dst);
        sources = src[..n];
        return dst[..n];
    }

    [Fact]
    public void CornersKeepTheirSizeAndTheMiddleStretches()
    {
        var pieces = Slice(new ScreenRect(0, 0, 100, 50), 1, out var src);
        Assert.Equal(9, pieces.Length);
        Assert.Equal(new ScreenRect(0, 0, 10, 10), pieces[0]);
        // Pieces run in rows of three, so index 4 is the middle: 100 − 10 − 10 = 80 wide and 50 −
        // 10 − 10 = 30 high.
        Assert.Equal(new ScreenRect(10, 10, 80, 30), pieces[4]);
        Assert.Equal(new ScreenRect(90, 40, 10, 10), pieces[8]);
        Assert.Equal(new Vector4(10, 10, 10, 10), src[4]); // the sprite's middle is what stretches

        var doubled = Slice(new ScreenRect(0, 0, 100, 50), 2, out _); // a canvas at twice the reference size
        // The borders double to 20, which leaves 100 − 40 = 60 by 50 − 40 = 10.
        Assert.Equal(new ScreenRect(20, 20, 60, 10), doubled[4]);
    }

    [Fact]
    public void BordersShrinkTogetherInARectSmallerThanThem()
    {
        var pieces = Slice(new ScreenRect(0, 0, 10, 50), 1, out _);
        // Left and right borders want 20 of a width of 10, so each is halved to 5.
        Assert.Equal(6, pieces.Length); // the middle column has no width left
        Assert.Equal(new ScreenRect(0, 0, 5, 10), pieces[0]);
        Assert.Equal(new ScreenRect(5, 0, 5, 10), pieces[1]);
    }

    [Theory]
    [InlineData(200, 100, 1f, 50, 0, 100, 100)]  // wide rect: bars left and right
    [InlineData(100, 200, 2f, 0, 75, 100, 50)]   // tall rect: bars above and below
    [InlineData(100, 50, 2f, 0, 0, 100, 50)]
    public void PreserveAspectCentresTheLargestFit(float w, float h, float aspect, float x, float y, float fw, float fh) =>
        Assert.Equal(new ScreenRect(x, y, fw, fh), UiRenderer.FitAspect(new ScreenRect(0, 0, w, h), aspect));
}
