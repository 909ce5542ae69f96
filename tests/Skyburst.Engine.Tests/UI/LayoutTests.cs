/*
 * Checks the path from screen size to pixel rectangles: the canvas scale, then anchors, pivots and
 * local scale, then the grid and linear layouts that place children. Expected rectangles are in
 * pixels with y growing upward, and X and Y name the lower left corner. Nearly all results are
 * read without stepping a frame, so scale and layout have to be current whenever they are asked
 * for. Most tests use a 1334×750 screen, where one canvas unit is one pixel.
 */
using System.Numerics;
using Skyburst.Engine.UI;

namespace Skyburst.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Compares the four numbers separately to three decimals, so a failure shows which edge or
    /// size is off.
    /// </summary>
    private static void AssertRect(ScreenRect expected, ScreenRect actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }

    [Theory]
    [InlineData(1334, 750, 0.5f, 1f)]
    [InlineData(2668, 1500, 0.3f, 2f)]
    [InlineData(667, 1500, 0f, 0.5f)]   // match width: a narrow screen shrinks the UI
    [InlineData(667, 1500, 1f, 2f)]     // match height: the same screen grows it
    [InlineData(2668, 750, 0.5f, 1.41421f)]
    public void CanvasScalesFromTheReferenceResolution(float w, float h, float match, float expected)
    {
        // The two ratios to 1334×750 are blended as powers, not averaged: 2668×750 at match 0.5
        // gives √(2 · 1) = 1.41421, where a plain average would give 1.5.
        var ui = new UiFixture(w, h, match);
        Assert.Equal(expected, ui.Canvas.ScaleFactor, 4);
    }

    [Theory]
    [InlineData(1800, 500, 0.66667f)]  // wide: the height of 750 units must fit
    [InlineData(600, 1000, 0.63830f)]  // tall: the width of 940 units must fit
    [InlineData(1334, 750, 1f)]        // the blended scale already fits both
    public void AMinimumSizeAlwaysFitsTheScreen(float w, float h, float expected)
    {
        var ui = new UiFixture(w, h, 0.5f);
        // At 1800×500 the blend alone gives about 0.95, which leaves only some 527 units of
        // height, so the scale drops to 500 / 750. At 600×1000 the width decides: 600 / 940.
        ui.Canvas.MinimumSize = new Vector2(940, 750);
        Assert.Equal(expected, ui.Canvas.ScaleFactor, 4);
        // The root frame's size is in canvas units, so it can be held against the minimum
        // directly; the small slack covers rounding.
        ui.Canvas.GetRootFrame(out _, out var size);
        Assert.True(size.X >= 940 - 0.01f && size.Y >= 750 - 0.01f, $"{size}");
    }

    [Fact]
    public void AnchorsAndPivotFollowTheScreenAtTwoSizes()
    {
        var ui = new UiFixture(1334, 750);
        var corner = ui.Element("corner", size: new Vector2(200, 100));
        corner.AnchorMin = corner.AnchorMax = new Vector2(1, 1);
        corner.Pivot = new Vector2(1, 1);
        corner.AnchoredPosition = new Vector2(-10, -20);
        var panel = ui.Element("panel");
        panel.Stretch();
        // On a stretched element SizeDelta is added to the parent's size: 1334 − 40 = 1294 and 750
        // − 60 = 690. The centred pivot splits the loss into margins of 20 and 30.
        panel.SizeDelta = new Vector2(-40, -60);
        var child = ui.Element("child", panel.Transform, new Vector2(50, 30));
        child.AnchorMin = child.AnchorMax = new Vector2(0, 0);
        child.Pivot = new Vector2(0, 0);
        child.AnchoredPosition = new Vector2(5, 5);

        // The pivot lands at (1334 − 10, 750 − 20) = (1324, 730), and the size of 200×100 reaches
        // left and down from there.
        AssertRect(new ScreenRect(1124, 630, 200, 100), corner.GetScreenRect());
        AssertRect(new ScreenRect(20, 30, 1294, 690), panel.GetScreenRect());
        // Anchored to the panel's lower left corner at (20, 30), not to the screen's, plus its own
        // offset of 5.
        AssertRect(new ScreenRect(25, 35, 50, 30), child.GetScreenRect());

        ui.Resize(2668, 1500); // scale 2: every canvas unit is two pixels
        AssertRect(new ScreenRect(2248, 1260, 400, 200), corner.GetScreenRect());
        AssertRect(new ScreenRect(40, 60, 2588, 1380), panel.GetScreenRect());
        AssertRect(new ScreenRect(50, 70, 100, 60), child.GetScreenRect());
    }

    [Fact]
    public void LocalScaleGrowsAnElementAndItsChildrenAboutThePivot()
    {
        var ui = new UiFixture();
        var button = ui.Element("button", size: new Vector2(100, 40));
        button.Pivot = new Vector2(0, 0.5f);
        var label = ui.Element("label", button.Transform, new Vector2(20, 20));
        label.AnchorMin = label.AnchorMax = new Vector2(1, 1);
        button.Transform.LocalScale = new Vector3(2, 2, 1);

        // Pivot at the left middle of the canvas centre (667, 375): the button grows to the right and both ways in y.
        AssertRect(new ScreenRect(667, 335, 200, 80), button.GetScreenRect());
        // The label's centre sits on the button's scaled top right corner, (867, 415), and its 20
        // units double to 40, so it starts 20 to the left and below.
        AssertRect(new ScreenRect(847, 395, 40, 40), label.GetScreenRect());
    }

    // Cells are (column, row) from the container's top-left; cell 100×50, spacing 10 (column step 110, row step 60).
    [Theory]
    [InlineData(GridCorner.UpperLeft, GridAxis.Vertical, GridConstraint.FixedRowCount, "0,0 0,1 0,2 1,0 1,1")]
    [InlineData(GridCorner.UpperLeft, GridAxis.Horizontal, GridConstraint.FixedColumnCount, "0,0 1,0 0,1 1,1 0,2")]
    [InlineData(GridCorner.LowerRight, GridAxis.Horizontal, GridConstraint.FixedColumnCount, "1,2 0,2 1,1 0,1 1,0")]
    [InlineData(GridCorner.UpperRight, GridAxis.Vertical, GridConstraint.FixedRowCount, "1,0 1,1 1,2 0,0 0,1")]
    [InlineData(GridCorner.LowerLeft, GridAxis.Vertical, GridConstraint.FixedRowCount, "0,2 0,1 0,0 1,2 1,1")]
    public void GridPlacesChildrenByCornerAxisAndConstraint(GridCorner corner, GridAxis axis, GridConstraint constraint, string cells)
    {
        var ui = new UiFixture();
        var container = ui.Element("grid", size: new Vector2(400, 300));
        container.Pivot = new Vector2(0, 1);
        container.AnchorMin = container.AnchorMax = new Vector2(0, 1); // top-left corner of the screen
        var grid = container.Owner.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 10);
        // The expected positions use 5 as the left padding and 7 as the top padding.
        grid.Padding = new Padding(5, 0, 7, 0);
        grid.StartCorner = corner;
        grid.StartAxis = axis;
        grid.Constraint = constraint;
        // Three rows or two columns both give five items a block of two columns by three rows. The
        // start corner picks a corner of that block, not of the container, which has width to
        // spare.
        grid.ConstraintCount = constraint == GridConstraint.FixedRowCount ? 3 : 2;
        var items = Enumerable.Range(0, 5).Select(i => ui.Element("item" + i, container.Transform)).ToList();
        items[0].Pivot = new Vector2(1, 0); // the child's own pivot must not move its cell

        var expected = cells.Split(' ').Select(c => c.Split(',').Select(int.Parse).ToArray()).ToArray();
        for (var i = 0; i < items.Count; i++)
        {
            var (col, row) = (expected[i][0], expected[i][1]);
            // Rows count downward while y grows upward, so the row offset and the cell height are
            // taken off the top. Cell (1, 2) starts at x 5 + 110 = 115 and y 750 − 7 − 120 − 50 =
            // 573.
            AssertRect(new ScreenRect(5 + col * 110, 750 - 7 - row * 60 - 50, 100, 50), items[i].GetScreenRect());
        }
    }

    [Fact]
    public void GridSkipsHiddenChildrenAndFlexibleFillsTheWidth()
    {
        var ui = new UiFixture();
        var container = ui.Element("grid", size: new Vector2(340, 300));
        container.AnchorMin = container.AnchorMax = container.Pivot = new Vector2(0, 1);
        var grid = container.Owner.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(100, 50);
        // No constraint is set, so the width decides the column count.
        grid.Spacing = new Vector2(20, 0);
        var items = Enumerable.Range(0, 4).Select(i => ui.Element("item" + i, container.Transform)).ToList();
        items[1].Owner.SetActive(false);

        // 340 wide holds three 100-unit cells with two 20-unit gaps; the hidden child leaves no hole.
        Assert.Equal(new Vector2(0, 700), items[0].GetScreenRect().Min);
        // If the hidden item kept its cell, this one would be at x 240 and the last would wrap to
        // the next row at y 650.
        Assert.Equal(new Vector2(120, 700), items[2].GetScreenRect().Min);
        Assert.Equal(new Vector2(240, 700), items[3].GetScreenRect().Min);
    }

    [Fact]
    public void LinearLayoutsStackChildrenAtTheirOwnSizes()
    {
        var ui = new UiFixture();
        var row = ui.Element("row", size: new Vector2(500, 100));
        // Puts the row's top left corner at (0, 750); children hang from the top edge, so their y
        // is 750 less their own height.
        row.AnchorMin = row.AnchorMax = row.Pivot = new Vector2(0, 1);
        row.Owner.AddComponent<HorizontalLayout>().Spacing = 10;
        var a = ui.Element("a", row.Transform, new Vector2(50, 20));
        var b = ui.Element("b", row.Transform, new Vector2(70, 30));
        var column = ui.Element("column", size: new Vector2(100, 500));
        column.AnchorMin = column.AnchorMax = column.Pivot = new Vector2(1, 1);
        var v = column.Owner.AddComponent<VerticalLayout>();
        v.Spacing = 5;
        v.Padding = new Padding(0, 0, 10, 0);
        var c = ui.Element("c", column.Transform, new Vector2(40, 20));
        var d = ui.Element("d", column.Transform, new Vector2(40, 30));

        AssertRect(new ScreenRect(0, 730, 50, 20), a.GetScreenRect());
        // Starts after the first child and the gap: 50 + 10 = 60.
        AssertRect(new ScreenRect(60, 720, 70, 30), b.GetScreenRect());
        AssertRect(new ScreenRect(1234, 720, 40, 20), c.GetScreenRect());
        // The top padding leaves 740, the first child ends at 720, and the gap of 5 and the height
        // of 30 lead to 685.
        AssertRect(new ScreenRect(1234, 685, 40, 30), d.GetScreenRect());
        // Widths add up with the gap, 50 + 10 + 70 = 130, while the height is that of the tallest
        // child, not of the row.
        Assert.Equal(new Vector2(130, 30), row.Owner.GetComponent<HorizontalLayout>()!.ContentSize);
    }

    [Fact]
    public void ScreenRectangleTestWorksWithoutACamera()
    {
        var ui = new UiFixture(2668, 1500);
        var mask = ui.Element("mask", size: new Vector2(100, 100));
        mask.AnchorMin = mask.AnchorMax = mask.Pivot = Vector2.Zero;

        // The screen is twice the reference size, so 100 units cover 200 pixels from the lower
        // left corner: 199 is inside and 201 is not.
        Assert.True(RectTransform.RectangleContainsScreenPoint(mask, new Vector2(199, 199)));
        Assert.False(RectTransform.RectangleContainsScreenPoint(mask, new Vector2(201, 50)));
        ui.World.Destroy(mask.Owner);
        ui.Step();
        // The test still holds the destroyed element; like null, it has to answer false and not
        // throw, even for a point it used to cover.
        Assert.False(RectTransform.RectangleContainsScreenPoint(mask, new Vector2(10, 10)));
        Assert.False(RectTransform.RectangleContainsScreenPoint(null, new Vector2(10, 10)));
    }
}
