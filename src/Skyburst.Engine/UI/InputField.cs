using Skyburst.Engine.Events;
using Skyburst.Engine.Input;

namespace Skyburst.Engine.UI;

/// <summary>
/// A one-line text entry. A click gives it the keyboard: typed characters are added at the end, Backspace removes the
/// last one, Enter submits (<see cref="OnSubmit"/>) and gives the keyboard back, as do Escape and a press elsewhere.
/// Its <see cref="TextComponent"/> shows the value with a caret while it has the keyboard, else the value or the
/// placeholder.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    public Text? TextComponent;
    public string Value = "";
    /// <summary>Shown while the value is empty and the field does not have the keyboard.</summary>
    public string Placeholder = "";
    public int MaxLength = 60;
    /// <summary>Raised on Enter while the field has the keyboard.</summary>
    public SceneEvent OnSubmit = new();

    private string? _shownValue;
    private bool _shownFocused, _shownCaret;

    public bool IsFocused => ReferenceEquals(World.Input.TextFocus, this);

    public void Focus()
    {
        if (IsUsable) World.Input.TextFocus = this;
    }

    public void Unfocus()
    {
        if (IsFocused) World.Input.TextFocus = null;
    }

    public void OnPointerClick(PointerEventData data) => Focus();

    protected internal override void OnUpdate()
    {
        if (IsFocused) Edit(World.Input);
        Show();
    }

    /// <summary>The value is shown on the frame the field appears, not a frame later.</summary>
    protected internal override void OnEnable()
    {
        base.OnEnable();
        Show();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        if (OwnerRef is not null) Unfocus();
    }

    private void Edit(InputState input)
    {
        if (input.GetKeyDown(Key.Escape) || (input.GetMouseButtonDown(MouseButton.Left) && !PointerInside(input)))
        {
            Unfocus();
            return;
        }
        foreach (var ch in input.InputString)
            if (!char.IsControl(ch) && Value.Length < MaxLength) Value += ch;
        if (input.GetKeyDown(Key.Backspace) && Value.Length > 0)
            Value = Value[..^(char.IsLowSurrogate(Value[^1]) && Value.Length > 1 ? 2 : 1)];
        if (input.GetKeyDown(Key.Enter))
        {
            Unfocus();
            OnSubmit.Invoke(World.Log);
        }
    }

    private bool PointerInside(InputState input)
    {
        var rect = GetComponent<RectTransform>();
        return rect != null && rect.ContainsScreenPoint(input.PointerPosition);
    }

    private void Show()
    {
        if (TextComponent == null) return;
        // The caret blinks on real time, so it keeps blinking while the game is paused. The shown text is only
        // rebuilt when the value, the focus or the caret changes.
        bool focused = IsFocused;
        bool caret = focused && (int)(World.Time.RealTime * 2f) % 2 == 0;
        if (ReferenceEquals(_shownValue, Value) && focused == _shownFocused && caret == _shownCaret) return;
        (_shownValue, _shownFocused, _shownCaret) = (Value, focused, caret);
        TextComponent.text = focused ? Value + (caret ? "|" : " ") : Value.Length > 0 ? Value : Placeholder;
    }
}
