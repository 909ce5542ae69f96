/*
 * Checks which object a screen point hits when elements overlap, canvases are stacked or a scroll
 * viewport clips its content. The tests take away the winner step by step and expect the next one
 * below it. HitTest is called without a frame in between, so it has to see changes to visibility,
 * order and position at once.
 */
using System.Numerics;
using Skyburst.Engine.UI;

namespace Skyburst.Engine.Tests.UI;

public class HitTestTests
{
    /// <summary>
    /// The middle of the 1334×750 screen, where the fixture's elements sit unless they are moved.
    /// </summary>
    private static readonly Vector2 Centre = new(667, 375);

    [Fact]
    public void TopmostShownTargetWins()
    {
        var ui = new UiFixture();
        var back = ui.ImageElement("back", size: new Vector2(400, 400));
        var front = ui.ImageElement("front");
        var label = ui.Element("label", front.Transform, new Vector2(50, 50)).Owner.AddComponent<Text>();

        Assert.Same(label.Owner, ui.HitTester.HitTest(Centre));

        label.RaycastTarget = false;
        Assert.Same(front.Owner, ui.HitTester.HitTest(Centre));

        front.Owner.SetActive(false); // hides the label with it
        Assert.Same(back.Owner, ui.HitTester.HitTest(Centre));

        back.Enabled = false;
        Assert.Null(ui.HitTester.HitTest(Centre));
        Assert.Null(ui.HitTester.HitTest(new Vector2(10, 10)));
    }

    [Fact]
    public void HigherSortOrderCanvasIsOnTopEvenWhenCreatedFirst()
    {
        var ui = new UiFixture();
        ui.Canvas.SortOrder = 5;
        var overlay = ui.ImageElement("overlay", size: new Vector2(300, 300));
        var other = ui.World.CreateObject("Canvas2").AddComponent<Canvas>();
        ui.ImageElement("under", other.Transform, new Vector2(300, 300));

        Assert.Same(overlay.Owner, ui.HitTester.HitTest(Centre));
        // With the upper canvas hidden the lower element is hit, which proves that it was only
        // covered before.
        ui.Canvas.Owner.SetActive(false);
        Assert.Equal("under", ui.HitTester.HitTest(Centre)?.Name);
    }

    [Fact]
    public void ContentOutsideAScrollViewportTakesNoHits()
    {
        var ui = new UiFixture();
        var viewport = ui.Element("viewport", size: new Vector2(200, 200));
        viewport.Owner.AddComponent<ScrollArea>();
        var item = ui.ImageElement("item", viewport.Transform, new Vector2(100, 100));
        item.RectTransform!.AnchoredPosition = new Vector2(130, 0); // half inside the viewport's right edge

        // The viewport spans x 567..767 and the item 747..847. This point, 757, lies in both; the
        // next, 817, lies in the item alone and must miss.
        Assert.Same(item.Owner, ui.HitTester.HitTest(Centre + new Vector2(90, 0)));
        Assert.Null(ui.HitTester.HitTest(Centre + new Vector2(150, 0)));
    }
}
