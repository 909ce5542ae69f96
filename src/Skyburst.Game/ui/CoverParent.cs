using System.Numerics;
using Skyburst.Engine.Scene;
using Skyburst.Engine.UI;

namespace Skyburst.Game.UI;

/// <summary>
/// Sizes the picture on its object to cover its parent's rectangle with the picture's own proportions, centred, so a
/// full-screen picture is cropped at a wide or tall window instead of stretched. Follows the window and a changed
/// picture every frame (a few multiplications; nothing is allocated).
/// </summary>
internal sealed class CoverParent : Component
{
    protected override void OnLateUpdate()
    {
        var rect = GetComponent<RectTransform>();
        var sprite = GetComponent<Image>()?.ActiveSprite;
        var parent = rect?.ParentRect;
        var canvas = Owner.GetComponentInParent<Canvas>();
        if (rect == null || sprite == null || parent == null || canvas == null || sprite.Rect.W <= 0) return;
        var frame = parent.GetScreenRect();
        float scale = canvas.ScaleFactor;
        float w = frame.Width / scale, h = frame.Height / scale, aspect = sprite.Rect.Z / sprite.Rect.W;
        if (w <= 0 || h <= 0) return;
        var size = w / h > aspect ? new Vector2(w, w / aspect) : new Vector2(h * aspect, h);
        var centre = new Vector2(0.5f, 0.5f);
        if (rect.AnchorMin != centre || rect.AnchorMax != centre) rect.AnchorMin = rect.AnchorMax = centre;
        if (rect.AnchoredPosition != Vector2.Zero) rect.AnchoredPosition = Vector2.Zero;
        if (rect.SizeDelta != size) rect.SizeDelta = size;
    }
}
