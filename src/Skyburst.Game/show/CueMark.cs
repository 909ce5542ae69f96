using System.Globalization;
using System.Numerics;
using Skyburst.Engine.Events;
using Skyburst.Engine.Input;
using Skyburst.Engine.Scene;
using Skyburst.Engine.UI;

namespace Skyburst.Game.Show;

/// <summary>An article's mark on the firing board's timeline: it stands at the article's cue, and dragging it along the bar sets the cue (0.1 s steps).</summary>
internal sealed class CueMark : Component, IPointerDownHandler, IPointerUpHandler
{
    public Text? Label;

    private bool _held;

    public ShowEntry? Entry { get; private set; }
    internal FiringBoard? Board { get; set; }
    public bool Dragging => _held;

    internal void Bind(ShowEntry entry)
    {
        Entry = entry;
        string number = entry.Number.ToString(CultureInfo.InvariantCulture);
        if (Label != null) Label.text = number;
        Owner.Name = "Mark" + number;
    }

    public void OnPointerDown(PointerEventData data)
    {
        if (Entry == null || Board == null) return;
        _held = true;
        Board.HoldPointer(this, true);
    }

    public void OnPointerUp(PointerEventData data) => Release();

    protected override void OnUpdate()
    {
        if (!_held) return;
        if (!World.Input.GetMouseButton(MouseButton.Left) && !World.Input.GetMouseButtonUp(MouseButton.Left))
        {
            Release();
            return;
        }
        if (Board != null && Entry != null) Board.DragCue(Entry, World.Input.PointerPosition);
    }

    protected override void OnDisable()
    {
        if (_held) Release();
    }

    private void Release()
    {
        _held = false;
        Board?.HoldPointer(this, false);
    }

    /// <summary>Places the mark at <paramref name="share"/> (0 to 1) along its parent, the timeline bar.</summary>
    internal void Place(float share)
    {
        var rect = GetComponent<RectTransform>();
        if (rect == null) return;
        rect.AnchorMin = rect.AnchorMax = new Vector2(Math.Clamp(share, 0f, 1f), rect.AnchorMin.Y);
        rect.AnchoredPosition = new Vector2(0f, rect.AnchoredPosition.Y);
    }
}
