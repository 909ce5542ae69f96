using System.Numerics;
using Skyburst.Engine.Scene;

namespace Skyburst.Engine.UI;

/// <summary>Walks canvases in drawing order, resolving each element's screen rectangle and applying layouts on the way.</summary>
public static class UiTree
{
    /// <summary>Fills <paramref name="canvases"/> with the shown outermost canvases, in drawing order (sort order, then hierarchy order).</summary>
    public static void CollectCanvases(World world, List<Canvas> canvases)
    {
        canvases.Clear();
        var registered = world.Services.Get<UiRegistry>()?.Canvases;
        if (registered is null) return;
        // Canvases inside another canvas's object tree are drawn as part of it, not on their own.
        for (var i = 0; i < registered.Count; i++)
            if (!InsideCanvas(registered[i].Transform)) canvases.Add(registered[i]);
        // Insertion sort keeps hierarchy order among equal sort orders and allocates nothing.
        for (var i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            var j = i - 1;
            while (j >= 0 && canvases[j].SortOrder > c.SortOrder) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = c;
        }
    }

    private static bool InsideCanvas(Transform t)
    {
        for (var p = t.Parent; p is not null; p = p.Parent)
            if (p.Owner.GetComponent<Canvas>() != null) return true;
        return false;
    }

    public static void Walk(Canvas canvas, IUiVisitor visitor)
    {
        var rt = canvas.GetComponent<RectTransform>();
        if (rt == null || !canvas.Owner.ActiveInHierarchy) return;
        canvas.GetRootFrame(out var frame, out var size);
        Visit(rt!, frame, Vector2.Zero, size, ScreenRect.Infinite, visitor);
    }

    private static void Visit(RectTransform rt, UiFrame frame, Vector2 min, Vector2 size, ScreenRect clip, IUiVisitor visitor)
    {
        var rect = frame.ToScreen(min, size);
        visitor.Visit(rt, rect, frame, clip);
        var owner = rt.Owner;
        owner.GetComponent<LayoutGroup>()?.ArrangeIfEnabled(size);
        var scroll = owner.GetComponent<ScrollArea>();
        if (scroll != null && scroll.IsActiveAndEnabled && scroll.ClipContent) clip = clip.Intersect(rect);
        var t = rt.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).Owner;
            if (!child.ActiveSelf) continue;
            var crt = child.GetComponent<RectTransform>();
            if (crt == null) continue;
            crt!.GetLocalRect(min, size, out var cmin, out var csize, out var pivot);
            var s = child.Transform.LocalScale;
            Visit(crt, frame.ScaledAbout(pivot, new Vector2(s.X, s.Y)), cmin, csize, clip, visitor);
        }
    }
}
