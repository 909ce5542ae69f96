using Skyburst.Engine.Content;
using Skyburst.Engine.Events;
using Skyburst.Engine.Scene;
using Skyburst.Engine.UI;
using Skyburst.Game.Core;

namespace Skyburst.Game.UI;

/// <summary>
/// Marks a UI control with a type and an id and announces the pointer events on it through class-wide events.
/// A control whose own interactable flag is off announces nothing.
/// </summary>
public sealed class PointerHandler : Component,
    IPointerClickHandler, IPointerEnterHandler, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public static event Action<PointerHandler>? OnClick
    {
        add => GameSlots.Current.PointerClick += value;
        remove => GameSlots.Current.PointerClick -= value;
    }
    public static event Action<PointerHandler>? OnEnter
    {
        add => GameSlots.Current.PointerEnter += value;
        remove => GameSlots.Current.PointerEnter -= value;
    }
    public static event Action<PointerHandler>? OnDown
    {
        add => GameSlots.Current.PointerDown += value;
        remove => GameSlots.Current.PointerDown -= value;
    }
    public static event Action<PointerHandler>? OnUp
    {
        add => GameSlots.Current.PointerUp += value;
        remove => GameSlots.Current.PointerUp -= value;
    }
    public static event Action<PointerHandler>? OnExit
    {
        add => GameSlots.Current.PointerExit += value;
        remove => GameSlots.Current.PointerExit -= value;
    }

    [SceneSetting] internal SelectableType _selectableType = SelectableType.Button;
    [SceneSetting] internal int _objectTypeId = 1;
    [SceneSetting] internal int _objectId = -1;
    private Selectable? _selectable;

    public int ObjectId => _objectId;

    public SelectableType GetSelectableType() => _selectableType;

    public int GetObjectTypeId() => _objectTypeId;

    /// <summary>The button, toggle or other control on this object, looked up once found and kept.</summary>
    public Selectable? GetSelectable()
    {
        if (_selectable == null) _selectable = GetComponent<Selectable>();
        return _selectable == null ? null : _selectable;
    }

    public void OnPointerClick(PointerEventData data) => Announce(GameSlots.Of(World).PointerClick);

    public void OnPointerEnter(PointerEventData data) => Announce(GameSlots.Of(World).PointerEnter);

    public void OnPointerDown(PointerEventData data) => Announce(GameSlots.Of(World).PointerDown);

    public void OnPointerUp(PointerEventData data) => Announce(GameSlots.Of(World).PointerUp);

    public void OnPointerExit(PointerEventData data) => Announce(GameSlots.Of(World).PointerExit);

    // Only the control's own flag counts, not whether its object or an enclosing group blocks it.
    private void Announce(Action<PointerHandler>? ev)
    {
        var control = GetSelectable();
        if (control != null && !control.Interactable) return;
        ev?.Invoke(this);
    }
}
