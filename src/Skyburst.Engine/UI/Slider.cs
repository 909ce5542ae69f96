using System.Numerics;
using Skyburst.Engine.Events;

namespace Skyburst.Engine.UI;

/// <summary>
/// A value from 0 to 1 shown by a fill rectangle whose anchors cover that share of its parent. Interactable
/// sliders follow the pointer while pressed; a progress bar sets <see cref="Selectable.Interactable"/> false or is only set by code.
/// </summary>
public sealed class Slider : Selectable
{
    public RectTransform? FillRect;
    public SliderDirection Direction = SliderDirection.LeftToRight;
    /// <summary>Raised after the value changes.</summary>
    public SceneEvent OnValueChanged = new();

    private float _value;

    /// <summary>Clamped to [0, 1]; NaN counts as 0.</summary>
    public float Value
    {
        get => _value;
        set
        {
            var v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == _value) return;
            _value = v;
            UpdateFill();
            if (OwnerRef is not null) OnValueChanged.Invoke(World.Log);
        }
    }

    protected internal override void OnStart()
    {
        base.OnStart();
        UpdateFill();
    }

    public override void OnPointerDown(PointerEventData data)
    {
        base.OnPointerDown(data);
        if (IsUsable) SetFromScreenPoint(data.Position);
    }

    protected internal override void OnUpdate()
    {
        if (IsPointerDown && IsUsable) SetFromScreenPoint(World.Input.PointerPosition);
    }

    /// <summary>The value under a screen point, measured across the fill's parent (or this slider's rectangle).</summary>
    public void SetFromScreenPoint(Vector2 point)
    {
        var area = FillRect?.ParentRect ?? GetComponent<RectTransform>();
        if (area == null) return;
        var r = area!.GetScreenRect();
        var horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        var extent = horizontal ? r.Width : r.Height;
        if (extent <= 0) return;
        var t = horizontal ? (point.X - r.X) / extent : (point.Y - r.Y) / extent;
        Value = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom ? 1 - t : t;
    }

    private void UpdateFill()
    {
        if (FillRect == null) return;
        var f = FillRect!;
        (f.AnchorMin, f.AnchorMax) = Direction switch
        {
            SliderDirection.LeftToRight => (Vector2.Zero, new Vector2(_value, 1)),
            SliderDirection.RightToLeft => (new Vector2(1 - _value, 0), Vector2.One),
            SliderDirection.BottomToTop => (Vector2.Zero, new Vector2(1, _value)),
            _ => (new Vector2(0, 1 - _value), Vector2.One),
        };
        f.SizeDelta = Vector2.Zero;
        f.AnchoredPosition = Vector2.Zero;
    }
}
