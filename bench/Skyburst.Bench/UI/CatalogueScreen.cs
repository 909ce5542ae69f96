/*
 * Builds a fixed UI tree in a given world for the UI benchmarks to work on. Element creates each
 * rectangle under its parent, and Build hangs a scrolling grid and a row of loose panels on one
 * canvas. It then steps the world once and returns the canvas with the last grid entry.
 */
using System.Numerics;
using Skyburst.Engine.Scene;
using Skyburst.Engine.UI;

namespace Skyburst.Bench.UI;

/// <summary>A catalogue screen: 60 entries (image, label, button) in a paged grid of 3 rows, plus 10 panels.</summary>
internal static class CatalogueScreen
{
    public static (Canvas Canvas, RectTransform LastEntry) Build(World world)
    {
        var canvas = world.CreateObject("Canvas").AddComponent<Canvas>();
        var viewport = Element(world, "viewport", canvas.Transform, new Vector2(480, 600));
        var scroll = viewport.Owner.AddComponent<ScrollArea>();
        var content = Element(world, "content", viewport.Transform, Vector2.Zero);
        content.Stretch();
        var grid = content.Owner.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(220, 180);
        grid.Spacing = new Vector2(20, 20);
        grid.StartAxis = GridAxis.Vertical;
        grid.Constraint = GridConstraint.FixedRowCount;
        // Three rows for 60 entries make 20 columns. The rows need 3 * 180 + 2 * 20 = 580 of the
        // viewport's 600 height, while the columns run far past its 480 width.
        grid.ConstraintCount = 3;
        scroll.Content = content;
        RectTransform last = content;
        for (var i = 0; i < 60; i++)
        {
            var entry = Element(world, "entry" + i, content.Transform, new Vector2(220, 180));
            entry.Owner.AddComponent<Image>().Color = new Engine.Rendering.Color(0.2f, 0.3f, 0.6f);
            entry.Owner.AddComponent<Button>();
            var label = Element(world, "label", entry.Transform, new Vector2(200, 40));
            label.Owner.AddComponent<Text>().text = "礼花弹 " + i;
            last = entry;
        }
        for (var i = 0; i < 10; i++)
        {
            var panel = Element(world, "panel" + i, canvas.Transform, new Vector2(200, 80));
            // Panels are 200 wide but only 60 apart, from x = -400 to 140, so neighbours overlap.
            panel.AnchoredPosition = new Vector2(-400 + i * 60, 250);
            panel.Owner.AddComponent<Image>();
        }
        // One step runs before returning, so callers do not measure the new objects' first frame.
        world.Step(1 / 60.0);
        return (canvas, last);
    }

    private static RectTransform Element(World world, string name, Transform parent, Vector2 size)
    {
        var rt = world.CreateObject(name, parent).AddComponent<RectTransform>();
        rt.SizeDelta = size;
        return rt;
    }
}
