using System.Numerics;
using Skyburst.Engine.Scene;

namespace Skyburst.Engine.UI;

/// <summary>
/// A container that places its active children (in child order) inside its own rectangle. Children are anchored
/// to the container's top-left corner; each keeps its pivot. Arranged before the children are drawn or hit.
/// </summary>
internal abstract class LayoutGroup : Component
{
    public Padding Padding;

    private readonly List<RectTransform> _children = new();

    /// <summary>The space the arranged children take, padding included (used by paged scrolling).</summary>
    public Vector2 ContentSize { get; protected set; }

    internal void ArrangeIfEnabled(Vector2 size)
    {
        if (IsActiveAndEnabled) Arrange(size);
    }

    /// <summary>Places the children inside a rectangle of <paramref name="size"/> canvas units.</summary>
    public void Arrange(Vector2 size)
    {
        _children.Clear();
        var parent = Transform;
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var t = parent.GetChild(i);
            if (!t.Owner.ActiveSelf) continue;
            var rt = t.Owner.GetComponent<RectTransform>();
            if (rt != null) _children.Add(rt);
        }
        Arrange(size, _children);
    }

    protected abstract void Arrange(Vector2 size, List<RectTransform> children);

    /// <summary>Puts a child's rectangle at <paramref name="topLeft"/> (x right, y down from the container's top-left).</summary>
    protected static void Place(RectTransform child, Vector2 topLeft, Vector2 size)
    {
        child.AnchorMin = child.AnchorMax = new Vector2(0, 1);
        child.SizeDelta = size;
        child.AnchoredPosition = new Vector2(topLeft.X + child.Pivot.X * size.X, -(topLeft.Y + (1 - child.Pivot.Y) * size.Y));
    }
}
