using System.Numerics;
using Skyburst.Engine.Events;
using Skyburst.Engine.Input;
using Skyburst.Engine.Scene;

namespace Skyburst.Engine.UI;

/// <summary>
/// A viewport that shows its content one page at a time. Pages turn with <see cref="NextPage"/> and
/// <see cref="PreviousPage"/>, or by a drag across the viewport longer than <see cref="DragThreshold"/>; while
/// dragged the content follows the pointer, then it eases onto the page. Content outside the viewport is clipped.
/// </summary>
public sealed class ScrollArea : Component
{
    public RectTransform? Content;
    public bool Horizontal = true;
    /// <summary>Length of one page in canvas units; 0 uses the viewport's length.</summary>
    public float PageLength;
    /// <summary>Drag length in canvas units that turns a page.</summary>
    public float DragThreshold = 60f;
    /// <summary>How fast the content eases to its page (per second, real time); 0 jumps.</summary>
    public float SnapSpeed = 12f;
    public bool ClipContent = true;
    public SceneEvent OnPageChanged = new();

    private Vector2 _home;
    private bool _homeSet, _dragging;
    private Vector2 _dragStart;
    private float _offset;
    private UiHitTester? _hits;

    public int CurrentPage { get; private set; }

    /// <summary>Pages needed for the content (at least 1).</summary>
    public int PageCount
    {
        get
        {
            var page = GetPageLength();
            if (Content == null || page <= 0) return 1;
            Content!.Resolve(out _, out _, out var size);
            var layout = Content.Owner.GetComponent<LayoutGroup>();
            var extent = Horizontal ? size.X : size.Y;
            if (layout != null && layout!.IsActiveAndEnabled)
            {
                layout.Arrange(size);
                extent = Horizontal ? layout.ContentSize.X : layout.ContentSize.Y;
            }
            return Math.Max(1, (int)MathF.Ceiling(extent / page - 1e-3f));
        }
    }

    public void NextPage() => GoToPage(CurrentPage + 1);
    public void PreviousPage() => GoToPage(CurrentPage - 1);

    public void GoToPage(int page)
    {
        page = Math.Clamp(page, 0, PageCount - 1);
        if (page == CurrentPage) return;
        CurrentPage = page;
        OnPageChanged.Invoke(World.Log);
    }

    /// <summary>Viewport length along the scroll axis in canvas units.</summary>
    public float GetPageLength()
    {
        if (PageLength > 0) return PageLength;
        var rt = GetComponent<RectTransform>();
        if (rt == null) return 0;
        rt!.Resolve(out _, out _, out var size);
        return Horizontal ? size.X : size.Y;
    }

    protected internal override void OnCreate()
    {
        if (GetComponent<RectTransform>() == null) AddComponent<RectTransform>();
    }

    protected internal override void OnDisable() => _dragging = false;

    protected internal override void OnUpdate()
    {
        if (Content == null) return;
        if (!_homeSet) { _home = Content!.AnchoredPosition; _homeSet = true; }
        TrackDrag();
        var page = GetPageLength();
        var target = -CurrentPage * page + (_dragging ? _offset : 0);
        var dt = World.Time.UnscaledDeltaTime;
        var k = SnapSpeed <= 0 || _dragging ? 1f : 1f - MathF.Exp(-SnapSpeed * dt);
        var p = Content!.AnchoredPosition;
        // Vertical pages lie below each other, so later pages move the content up.
        if (Horizontal) p.X += (_home.X + target - p.X) * k;
        else p.Y += (_home.Y - target - p.Y) * k;
        Content.AnchoredPosition = p;
    }

    /// <summary>The content's position once it has settled on the current page.</summary>
    public Vector2 RestingPosition
    {
        get
        {
            var d = CurrentPage * GetPageLength();
            return Horizontal ? _home - new Vector2(d, 0) : _home + new Vector2(0, d);
        }
    }

    /// <summary>Another element drawn over the viewport (a pop-up) takes the press, so the pages stay put.</summary>
    private bool IsCovered(Vector2 point)
    {
        _hits ??= new UiHitTester(World);
        var hit = _hits.HitTest(point);
        return hit != null && !hit.Transform.IsChildOf(Transform);
    }

    private void TrackDrag()
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null) return;
        ReadPointer(World.Input, out var position, out var began, out var held);
        if (began && rt!.ContainsScreenPoint(position) && !IsCovered(position))
        {
            _dragging = true;
            _dragStart = position;
            _offset = 0;
        }
        if (!_dragging) return;
        var scale = Owner.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;
        var delta = (position - _dragStart) / scale;
        // Horizontal drags to the left reveal the next page; vertical drags upward do.
        _offset = Horizontal ? delta.X : -delta.Y;
        if (!held)
        {
            _dragging = false;
            if (_offset <= -DragThreshold) NextPage();
            else if (_offset >= DragThreshold) PreviousPage();
        }
    }

    /// <summary>The input's one pointer: the first finger when the screen is touched, else the mouse's left button.</summary>
    private static void ReadPointer(InputState input, out Vector2 position, out bool began, out bool held)
    {
        var p = input.Pointer;
        position = p.Position;
        began = p.Pressed;
        held = p.Held;
    }
}
