using System.Numerics;
using Skyburst.Engine.Scene;

namespace Skyburst.Engine.UI;

/// <summary>
/// A screen-space overlay laid out at a reference resolution and scaled to the screen. Match 0 keeps the width's
/// proportion, 1 the height's; between them the scale is blended in log space so both sides change evenly.
/// <see cref="MinimumSize"/> caps the scale so that a layout of that many canvas units always fits the screen, so a very
/// wide or very tall window shows the whole layout smaller instead of cutting it or running its parts together.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution = new(1334, 750);
    public float Match = 0.5f;
    /// <summary>Canvas units that always fit on the screen, width and height (0 leaves that side uncapped).</summary>
    public Vector2 MinimumSize;
    /// <summary>Canvases with a higher order are drawn later and receive pointer hits first.</summary>
    public int SortOrder;

    /// <summary>Screen size in pixels the canvas was last laid out for; the UI system and renderer keep it current.</summary>
    public Vector2 ScreenSize = new(1334, 750);

    public float ScaleFactor
    {
        get
        {
            if (ScreenSize.X <= 0 || ScreenSize.Y <= 0 || ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0) return 1f;
            var m = Math.Clamp(Match, 0f, 1f);
            var logW = MathF.Log2(ScreenSize.X / ReferenceResolution.X);
            var logH = MathF.Log2(ScreenSize.Y / ReferenceResolution.Y);
            var scale = MathF.Pow(2f, logW + (logH - logW) * m);
            if (MinimumSize.X > 0) scale = MathF.Min(scale, ScreenSize.X / MinimumSize.X);
            if (MinimumSize.Y > 0) scale = MathF.Min(scale, ScreenSize.Y / MinimumSize.Y);
            return scale;
        }
    }

    /// <summary>The canvas's own rectangle covers the screen; its size is in canvas units.</summary>
    public void GetRootFrame(out UiFrame frame, out Vector2 size)
    {
        var f = ScaleFactor;
        frame = new UiFrame(Vector2.Zero, new Vector2(f, f));
        size = ScreenSize / f;
    }

    protected internal override void OnCreate()
    {
        if (GetComponent<RectTransform>() == null) AddComponent<RectTransform>();
    }

    protected internal override void OnEnable() => UiRegistry.Of(World).Add(this);

    protected internal override void OnDisable() => World.Services.Get<UiRegistry>()?.Remove(this);
}
