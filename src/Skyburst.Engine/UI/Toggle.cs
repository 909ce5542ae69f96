using Skyburst.Engine.Events;

namespace Skyburst.Engine.UI;

/// <summary>An on/off control: a click flips <see cref="IsOn"/>; the check graphic is shown while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    public bool IsOn = true;
    public Graphic? Graphic;
    /// <summary>Raised after <see cref="IsOn"/> changes.</summary>
    public SceneEvent OnValueChanged = new();

    public void SetIsOn(bool on)
    {
        if (IsOn == on) return;
        IsOn = on;
        ShowCheck();
        OnValueChanged.Invoke(World.Log);
    }

    public void OnPointerClick(PointerEventData data)
    {
        if (IsUsable) SetIsOn(!IsOn);
    }

    protected internal override void OnLateUpdate()
    {
        base.OnLateUpdate();
        ShowCheck();
    }

    private void ShowCheck()
    {
        if (Graphic != null) Graphic!.Enabled = IsOn;
    }
}
