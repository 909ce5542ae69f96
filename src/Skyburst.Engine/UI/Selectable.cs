using Skyburst.Engine.Events;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;

namespace Skyburst.Engine.UI;

/// <summary>
/// A control the pointer can press. Tints its target graphic by state: disabled when not interactable, else pressed
/// while held, highlighted while the pointer is over it, normal otherwise.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public bool Interactable = true;
    /// <summary>The graphic that is tinted; the image on the same object when not set.</summary>
    public Graphic? TargetGraphic;
    public Color NormalColor = Color.White;
    public Color HighlightedColor = new(0.96f, 0.96f, 0.96f);
    public Color PressedColor = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    protected bool IsPointerInside { get; private set; }
    protected bool IsPointerDown { get; private set; }

    /// <summary>Interactable, and its object shown and the component enabled.</summary>
    public bool IsUsable => Interactable && IsActiveAndEnabled;

    public Color CurrentTint =>
        !Interactable ? DisabledColor : IsPointerDown ? PressedColor : IsPointerInside ? HighlightedColor : NormalColor;

    protected internal override void OnStart()
    {
        if (TargetGraphic == null) TargetGraphic = GetComponent<Image>();
        ApplyTint();
    }

    protected internal override void OnCreate()
    {
        if (GetComponent<RectTransform>() == null) AddComponent<RectTransform>();
        if (TargetGraphic == null) TargetGraphic = GetComponent<Image>();
    }

    protected internal override void OnEnable() => ApplyTint();

    /// <summary>Keeps the tint right when <see cref="Interactable"/> is changed by code.</summary>
    protected internal override void OnLateUpdate() => ApplyTint();

    protected internal override void OnDisable()
    {
        IsPointerInside = IsPointerDown = false;
        ApplyTint();
    }

    public void ApplyTint()
    {
        if (TargetGraphic != null) TargetGraphic!.Tint = CurrentTint;
    }

    public virtual void OnPointerDown(PointerEventData data)
    {
        if (!IsUsable) return;
        IsPointerDown = true;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData data)
    {
        IsPointerDown = false;
        ApplyTint();
    }

    public virtual void OnPointerEnter(PointerEventData data)
    {
        IsPointerInside = true;
        ApplyTint();
    }

    public virtual void OnPointerExit(PointerEventData data)
    {
        IsPointerInside = false;
        ApplyTint();
    }
}
