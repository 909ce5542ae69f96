/*
 * Paints small canvases, shapes and finished pictures, then checks known pixels against values
 * worked out by hand. Blending tests read bytes through ToRgba8, which divides colour by alpha,
 * while the ground and icon tests also read premultiplied floats from the indexer. The tests share
 * no state, so their order is free.
 */
using System.Numerics;
using Skyburst.Paint;

namespace Skyburst.Tools.Tests.Paint;

public class PainterTests
{
    [Fact]
    public void HalfCoveredEdgeKeepsItsColourAndHalvesItsAlpha()
    {
        var c = new Canvas(8, 8);
        // The edge runs through the middle of column 4, so that column is half covered.
        c.Fill(Shape.Rect(0, 0, 4.5f, 8), Colours.Hex("ff0000"));
        byte[] rgba = c.ToRgba8();

        byte[] Pixel(int x) => rgba.AsSpan((3 * 8 + x) * 4, 4).ToArray();

        // Column 4's centre, x = 4.5, lies on the edge: distance 0, coverage 0.5, alpha 127.5,
        // rounded to 128.
        Assert.Equal([255, 0, 0, 255], Pixel(3));
        Assert.Equal([255, 0, 0, 128], Pixel(4));
        Assert.Equal([0, 0, 0, 0], Pixel(5));
    }

    [Fact]
    public void AddedLightSaturatesTowardWhiteAndEraseClears()
    {
        var c = new Canvas(1, 1);
        c.Fill(Shape.Rect(0, 0, 1, 1), Colours.Hex("ff8000"));
        c.Fill(Shape.Rect(0, 0, 1, 1), Colours.Hex("ff8000"), Blend.Add);
        // Green sums to about 1.004 and is clamped on export; alpha stays 1.
        Assert.Equal(new byte[] { 255, 255, 0, 255 }, c.ToRgba8());

        c.Fill(Shape.Rect(0, 0, 1, 1), Colours.White.WithAlpha(0.5f), Blend.Erase);
        Assert.Equal(128, c.ToRgba8()[3]);
    }

    [Fact]
    public void RotatedShapeKeepsItsBoundsAroundTheTurnedCorners()
    {
        // The quarter turn makes the bar span x 45 to 55, y 0 to 100. Fill visits only pixels near
        // Min and Max, so stale bounds would crop it.
        var bar = Shape.Rect(0, 45, 100, 10).Rotate(MathF.PI / 2, new Vector2(50, 50));
        Assert.True(bar.Distance(new Vector2(50, 5)) < 0);
        Assert.True(bar.Min.Y <= 0.01f && bar.Max.Y >= 99.99f);
    }

    [Fact]
    public void GroundTilesWithoutASeam()
    {
        var ground = World.Pictures().Single(p => p.Name == "ground").Picture;
        float seam = 0, inside = 0;
        for (int y = 0; y < ground.Height; y++)
        {
            seam += Vector4.Distance(ground[ground.Width - 1, y], ground[0, y]);
            // The middle column pair sets the scale for the seam's limit.
            inside += Vector4.Distance(ground[ground.Width / 2 - 1, y], ground[ground.Width / 2, y]);
        }
        // Across the wrap the colour changes no more than between two neighbouring columns inside.
        Assert.InRange(seam, 0, inside * 1.5f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(17)]
    [InlineData(30)]
    public void IconsAreRepeatableCardsOnTransparency(int id)
    {
        byte[] first = PngEncoder.Encode(Icons.Size, Icons.Size, Icons.Draw(id).ToRgba8());
        byte[] second = PngEncoder.Encode(Icons.Size, Icons.Size, Icons.Draw(id).ToRgba8());
        Assert.Equal(first, second);

        var icon = Icons.Draw(id);
        Assert.Equal(0, icon[1, 1].W);
        Assert.Equal(1, icon[128, 200].W, 3);
    }

    [Fact]
    public void UnknownIconIdIsRefused() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Icons.Draw(31));
}
