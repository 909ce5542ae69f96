using System.Numerics;
using Skyburst.Engine.Scene;

namespace Skyburst.Engine.UI;

/// <summary>
/// Layout of a UI object inside its parent's rectangle, in canvas units: anchors pick a region of the parent
/// (0..1 per axis), the size delta grows it, the anchored position moves the pivot from its anchor point.
/// The transform's local scale scales the rectangle (and its children) about the pivot; rotation is not used.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 SizeDelta = new(100, 100);
    public Vector2 AnchoredPosition;

    /// <summary>The parent's layout rectangle, or null at a canvas root or without a UI parent.</summary>
    public RectTransform? ParentRect => Owner.GetComponent<Canvas>() != null ? null : Transform.Parent?.Owner.GetComponent<RectTransform>();

    /// <summary>Min corner and size of this rectangle in the parent's layout space, before this element's own scale.</summary>
    public void GetLocalRect(Vector2 parentMin, Vector2 parentSize, out Vector2 min, out Vector2 size, out Vector2 pivotPoint)
    {
        var a0 = parentMin + parentSize * AnchorMin;
        var a1 = parentMin + parentSize * AnchorMax;
        size = a1 - a0 + SizeDelta;
        pivotPoint = a0 + (a1 - a0) * Pivot + AnchoredPosition;
        min = pivotPoint - size * Pivot;
    }

    /// <summary>Sets anchors to one point of the parent and the size to <paramref name="size"/>.</summary>
    public void SetAnchored(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = AnchorMax = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
    }

    /// <summary>Stretches over the whole parent.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>This element's rectangle on the screen, with the layouts of its ancestors applied first.</summary>
    public ScreenRect GetScreenRect()
    {
        Resolve(out var frame, out var min, out var size);
        return frame.ToScreen(min, size);
    }

    /// <summary>True when <paramref name="screenPoint"/> (pixels, bottom-left origin) lies in the rectangle; no camera is needed for an overlay canvas.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => GetScreenRect().Contains(screenPoint);

    /// <summary>The screen-rectangle test of a widget: false when the widget is missing or destroyed.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform? rect, Vector2 screenPoint) =>
        rect != null && rect!.ContainsScreenPoint(screenPoint);

    /// <summary>The frame this element's rectangle lives in (its own scale applied) and the rectangle in that frame.</summary>
    internal void Resolve(out UiFrame frame, out Vector2 min, out Vector2 size)
    {
        var canvas = Owner.GetComponent<Canvas>();
        if (canvas != null)
        {
            canvas.GetRootFrame(out frame, out size);
            min = Vector2.Zero;
            return;
        }
        UiFrame parentFrame;
        Vector2 parentMin, parentSize;
        var parent = ParentRect;
        if (parent != null)
        {
            parent.Resolve(out parentFrame, out parentMin, out parentSize);
            parent.Owner.GetComponent<LayoutGroup>()?.ArrangeIfEnabled(parentSize);
        }
        else
        {
            // Without a canvas above, the element is laid out in plain screen pixels.
            parentFrame = new UiFrame(Vector2.Zero, Vector2.One);
            parentMin = Vector2.Zero;
            parentSize = World.Input.ScreenSize;
        }
        GetLocalRect(parentMin, parentSize, out min, out size, out var pivotPoint);
        var s = Transform.LocalScale;
        frame = parentFrame.ScaledAbout(pivotPoint, new Vector2(s.X, s.Y));
    }
}
