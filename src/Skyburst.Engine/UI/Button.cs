using Skyburst.Engine.Events;

namespace Skyburst.Engine.UI;

/// <summary>A pressable control: a click while interactable raises <see cref="OnClick"/> (scene-wired calls, then code listeners).</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public SceneEvent OnClick = new();

    public void OnPointerClick(PointerEventData data)
    {
        if (!IsUsable) return;
        // Told before the listeners run: a listener may hide or destroy the button.
        World.GetSystem<UiSystem>()?.RaiseClicked(this);
        OnClick.Invoke(World.Log);
    }
}
