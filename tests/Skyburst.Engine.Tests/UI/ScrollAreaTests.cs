/*
 * Checks paging, snapping and drag handling of a ScrollArea that shows a grid of images, driven
 * through a UiFixture. Catalogue builds the scene and steps it once, so the layout is in place
 * before a test reads it. Tests then turn pages by calls, or through the fixture's pointer and
 * finger, where each state has to be followed by a step for the world to see it.
 */
using System.Numerics;
using Skyburst.Engine.Input;
using Skyburst.Engine.UI;

namespace Skyburst.Engine.Tests.UI;

public class ScrollAreaTests
{
    /// <summary>A catalogue: pages of 2 columns × 3 rows (a page is two 120-unit column steps), filled column by column.</summary>
    private static (UiFixture ui, ScrollArea scroll, RectTransform content) Catalogue(int entries = 7)
    {
        // The sizes make a page exact: two 100-wide columns, one gap of 20 and 10 of padding on
        // either side give the viewport's 240. Three rows with two gaps of 10 take 320 of its 330.
        var ui = new UiFixture();
        var viewport = ui.Element("viewport", size: new Vector2(240, 330));
        var scroll = viewport.Owner.AddComponent<ScrollArea>();
        var content = ui.Element("content", viewport.Transform);
        content.Stretch();
        var grid = content.Owner.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(100, 100);
        grid.Spacing = new Vector2(20, 10);
        grid.Padding = new Padding(10, 0, 10, 0);
        grid.StartAxis = GridAxis.Vertical;
        grid.Constraint = GridConstraint.FixedRowCount;
        grid.ConstraintCount = 3;
        for (var i = 0; i < entries; i++) ui.ImageElement("entry" + i, content.Transform);
        scroll.Content = content;
        // With a snap speed of 0 the tests can look for the content at its resting place after a
        // step or two, without waiting for a glide.
        scroll.SnapSpeed = 0;
        ui.Step();
        return (ui, scroll, content);
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over one frame, then releases.</summary>
    private static void Drag(UiFixture ui, Vector2 from, Vector2 to, Action? whileHeld = null)
    {
        // The press gets a frame of its own at the start point; moved in the same frame, the drag
        // would seem to begin at its end point.
        ui.Pointer = from;
        ui.Pressed = true;
        ui.Step();
        ui.Pointer = to;
        ui.Step();
        whileHeld?.Invoke();
        ui.Pressed = false;
        ui.Step();
    }

    /// <summary>
    /// Columns decide the count: 7 entries need a third column and so a second page, while 13 need
    /// a fifth column and a third page.
    /// </summary>
    [Theory]
    [InlineData(6, 1)]
    [InlineData(7, 2)]
    [InlineData(12, 2)]
    [InlineData(13, 3)]
    public void PageCountFollowsTheContent(int entries, int pages) =>
        Assert.Equal(pages, Catalogue(entries).scroll.PageCount);

    [Fact]
    public void NextAndPreviousStayWithinThePages()
    {
        var (ui, scroll, content) = Catalogue();
        // Child 6 is the seventh entry, first in the third column, so it lies just past page 0.
        var entry6 = content.Transform.GetChild(6).Owner.GetComponent<RectTransform>()!;
        var viewport = scroll.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.False(viewport.Contains(entry6.GetScreenRect().Center));

        // The second call has no page left to go to and must leave the index at 1, which puts the
        // content one page width, 240, to the left.
        scroll.NextPage();
        scroll.NextPage();
        ui.Step();
        Assert.Equal(1, scroll.CurrentPage);
        Assert.Equal(new Vector2(-240, 0), content.AnchoredPosition);
        Assert.True(viewport.Contains(entry6.GetScreenRect().Center));
        Assert.Same(entry6.Owner, ui.HitTester.HitTest(entry6.GetScreenRect().Center));

        scroll.PreviousPage();
        scroll.PreviousPage();
        ui.Step();
        Assert.Equal(0, scroll.CurrentPage);
        Assert.Equal(Vector2.Zero, content.AnchoredPosition);
    }

    [Fact]
    public void ALongDragTurnsThePageAndAShortOneSnapsBack()
    {
        var (ui, scroll, content) = Catalogue();
        Drag(ui, new Vector2(700, 375), new Vector2(670, 375),
            () => Assert.Equal(-30, content.AnchoredPosition.X, 3)); // the content follows the finger
        Assert.Equal(0, scroll.CurrentPage);

        // A drag of 70 to the left is enough to turn the page, where the 30 before it was not.
        Drag(ui, new Vector2(670, 375), new Vector2(600, 375));
        ui.Step();
        Assert.Equal(1, scroll.CurrentPage);
        Assert.Equal(scroll.RestingPosition, content.AnchoredPosition);
    }

    [Fact]
    public void AFingerSwipeTurnsThePageBack()
    {
        var (ui, scroll, _) = Catalogue();
        scroll.NextPage();
        // The finger travels 100 to the right with its delta left at zero, so the swipe can be
        // read from the positions alone.
        foreach (var (x, phase) in new[] { (600f, TouchPhase.Began), (640f, TouchPhase.Moved), (700f, TouchPhase.Moved), (700f, TouchPhase.Ended) })
        {
            ui.Finger = new Touch(0, new Vector2(x, 375), Vector2.Zero, phase);
            ui.Step();
        }
        Assert.Equal(0, scroll.CurrentPage);
    }

    [Fact]
    public void ADragStartedOutsideTheViewportOrOnAPopUpDoesNothing()
    {
        var (ui, scroll, _) = Catalogue();
        // Both drags here are longer than the 70 that turns a page elsewhere, so only their
        // starting point can stop them.
        Drag(ui, new Vector2(100, 100), new Vector2(-200, 100));
        Assert.Equal(0, scroll.CurrentPage);

        ui.ImageElement("popup", size: new Vector2(600, 600)); // drawn after the catalogue, so on top
        Drag(ui, new Vector2(700, 375), new Vector2(500, 375));
        Assert.Equal(0, scroll.CurrentPage);
    }
}
