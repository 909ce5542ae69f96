using System.Numerics;

namespace Skyburst.Engine.UI;

/// <summary>Places children one after another along one axis, each at its own size, aligned to the start of the other axis.</summary>
internal abstract class LinearLayout : LayoutGroup
{
    public float Spacing;

    protected abstract bool Horizontal { get; }

    protected override void Arrange(Vector2 size, List<RectTransform> children)
    {
        var at = Horizontal ? Padding.Left : Padding.Top;
        var across = 0f;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            var s = c.SizeDelta;
            Place(c, Horizontal ? new Vector2(at, Padding.Top) : new Vector2(Padding.Left, at), s);
            at += (Horizontal ? s.X : s.Y) + Spacing;
            across = MathF.Max(across, Horizontal ? s.Y : s.X);
        }
        var along = at - (children.Count > 0 ? Spacing : 0);
        ContentSize = Horizontal
            ? new Vector2(along + Padding.Right, across + Padding.Top + Padding.Bottom)
            : new Vector2(across + Padding.Left + Padding.Right, along + Padding.Bottom);
    }
}
