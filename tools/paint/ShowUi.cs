using System.Numerics;
using static Skyburst.Paint.Fx;

namespace Skyburst.Paint;

/// <summary>The firing board's glyphs: 128×128, white on transparent like the other interface glyphs.</summary>
internal static class ShowUi
{
    private static readonly Vector4 White = Colours.White;

    public static IEnumerable<(string Name, Canvas Picture)> Pictures()
    {
        yield return ("icon_board", Glyph(Board));
    }

    private static Canvas Glyph(Action<Canvas> draw)
    {
        var c = new Canvas(128, 128);
        draw(c);
        return c;
    }

    /// <summary>A firing box: a row of three buttons on a console, and a fuse from it to a star burst.</summary>
    private static void Board(Canvas c)
    {
        c.Fill(Shape.RoundRect(14, 70, 100, 44, 10).Outline(7), White);
        for (int i = 0; i < 3; i++) c.Fill(Shape.Circle(V(38 + i * 26, 92), 8), White);
        c.Fill(Shape.Segment(V(90, 70), V(90, 50), 3.5f).Union(Shape.Segment(V(90, 50), V(70, 34), 3.5f)), White);
        c.Fill(Shape.Star(V(62, 26), 20, 7, 8), White);
    }
}
