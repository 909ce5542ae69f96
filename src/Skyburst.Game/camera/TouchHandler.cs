/*
 * Reads the frame's touches, or the mouse when touchControl is off, once per OnUpdate and calls
 * virtual methods that a subclass overrides. One, two and more fingers take separate paths, and
 * both kinds of input share the fields for press time and press position. In those fields, and in
 * the pinch baseline, zero means that nothing is recorded. OnCreate captures the screen size that
 * scales deltas to _baseResolution, so a subclass overriding it has to call the base.
 */
using System.Numerics;
using Skyburst.Engine.Content;
using Skyburst.Engine.Input;
using Skyburst.Engine.Mathematics;
using Skyburst.Engine.Scene;
using Skyburst.Game.Core;

namespace Skyburst.Game.Camera;

/// <summary>
/// Turns the frame's touches (or the mouse) into calls of overridable gesture handlers: taps, double taps, moves,
/// parallel two-finger moves and pinches; clicks, drags, Shift-drags and wheel turns in mouse mode.
/// </summary>
internal class TouchHandler : Component
{
    public static TouchHandler? Instance { get => GameSlots.Current.TouchHandler; internal set => GameSlots.Current.TouchHandler = value; }

    public static event Action<Touch>? OnDoubleClick_event
    {
        add => GameSlots.Current.DoubleClick += value;
        remove => GameSlots.Current.DoubleClick -= value;
    }

    [SceneSetting] internal bool touchControl = true;
    [SceneSetting] protected internal float _doubleClickMaxTime = 0.1f;
    /// <summary>
    /// Compared with the DeltaPosition that the second press reports, before scaling; mouse double
    /// clicks do not check it.
    /// </summary>
    [SceneSetting] protected internal float _doubleClickMaxDistance = 5f;
    [SceneSetting] protected internal float _distanceToMove = 3f;
    [SceneSetting] internal float _doubleMoveDeltaPosOffset = 2f;
    [SceneSetting] protected internal bool _deltaPositionRelativeToResolution = true;
    [SceneSetting] protected internal Vector2 _baseResolution = new(667f, 1125f);
    /// <summary>Screen size captured once at creation; later resizes are not seen.</summary>
    protected internal static Vector2 _curResolution { get => GameSlots.Current.TouchResolution; set => GameSlots.Current.TouchResolution = value; }
    private Vector2 _mouseLeftStartPosition;
    private Vector2 _mouseLeftLastPosition;
    private float _mouseLeftLastTime;
    private float _swapLastDistance;

    public TouchHandler() => Instance = this;

    public static Vector2 Resolution => _curResolution;
    public float ResolutionFactorX => _baseResolution.X / _curResolution.X;
    public float ResolutionFactorY => _baseResolution.Y / _curResolution.Y;

    /// <summary>
    /// Scales each axis by itself: on a 1334 x 2250 screen a delta of (10, 10) becomes (5, 5) with
    /// the default base. OnCreate must have stored a non-zero size first, as both axes divide by
    /// it.
    /// </summary>
    public Vector2 RelativeDeltaPos(Vector2 deltaPos) =>
        new(deltaPos.X * _baseResolution.X / _curResolution.X, deltaPos.Y * _baseResolution.Y / _curResolution.Y);

    /// <summary>
    /// Fingers moving alike count as a two-finger move, otherwise as a pinch: deltas (5, 0) and (4,
    /// 1) differ by about 1.4 and pass the default 2, while (5, 0) and (-5, 0) differ by 10.
    /// </summary>
    public bool IsDoubleMove(Vector3 deltaPosTouch1, Vector3 deltaPosTouch2) =>
        (deltaPosTouch1 - deltaPosTouch2).Length() <= _doubleMoveDeltaPosOffset;

    protected override void OnCreate()
    {
        Instance = this;
        _curResolution = World.Input.ScreenSize;
        // The layout drag reads the mouse pointer: let the first finger drive it.
        World.Input.TouchesAsMouse = true;
    }

    protected override void OnDestroy() => Instance = null;

    protected override void OnUpdate() => UpdateTouchHandler();

    /// <summary>
    /// Forgetting the press time makes the next press a single one, since PressInterval then
    /// returns 0.
    /// </summary>
    protected virtual void ResetActionValues()
    {
        _mouseLeftLastPosition = Vector2.Zero;
        _mouseLeftLastTime = 0f;
    }

    protected virtual void UpdateTouchHandler()
    {
        if (touchControl) UpdateTouches();
        else UpdateMouse();
    }

    protected virtual void OnMouseMove(Vector2 deltaPos) { }
    protected virtual void OnMouseRotate(Vector2 deltaPos) => World.Log.Info("OnMouseRotate BASE");
    protected virtual void OnMouseClick() { }
    protected virtual void OnMouseDoubleClick() { }
    protected virtual void OnMouseScroll() { }
    protected virtual void OnMouseUp() { }
    protected virtual void OnMove(Touch touch) { }
    protected virtual void OnDoubleMove(Touch[] touches, Vector2 deltaPos) => World.Log.Info("OnDoubleMove");
    protected virtual void OnSwap(Touch[] touches, float deltaDistance) => World.Log.Info("OnSwap");
    protected virtual void OnClick(Touch touch) { }
    protected virtual void OnDoubleClick(Touch touch) { }
    protected virtual void OnCanceled(Touch touch) { }

    private void UpdateTouches()
    {
        var input = World.Input;
        switch (input.TouchCount)
        {
            case 0: return;
            case 1: OneFinger(input.GetTouch(0)); return;
            case 2: TwoFingers(input.GetTouch(0), input.GetTouch(1)); return;
            // A third finger ends the pinch, so going back to two starts from a new baseline.
            default: _swapLastDistance = 0f; return;
        }
    }

    /// <summary>Time since the previous press; the first press after start or a reset has interval 0.</summary>
    private float PressInterval()
    {
        // Real time, so a double tap is the same gesture in slow motion and while paused.
        float now = World.Time.RealTime;
        // Presses at 10.00, 10.08 and 10.50 give 0, 0.08 and 0.42: with the default limit of 0.1
        // that is a click, a double click and a click.
        if (_mouseLeftLastTime == 0f) _mouseLeftLastTime = now;
        float interval = now - _mouseLeftLastTime;
        _mouseLeftLastTime = now;
        return interval;
    }

    private void OneFinger(Touch touch)
    {
        _swapLastDistance = 0f;
        switch (touch.Phase)
        {
            case TouchPhase.Began:
            {
                float interval = PressInterval();
                _mouseLeftStartPosition = touch.Position;
                // Decided on touch down, so the first tap of a double has already gone out through
                // OnClick. The interval > 0 test keeps the very first press from counting as a
                // double.
                if (interval > 0f && touch.DeltaPosition.Length() <= _doubleClickMaxDistance && interval <= _doubleClickMaxTime)
                {
                    OnDoubleClick(touch);
                    GameSlots.Of(World).DoubleClick?.Invoke(touch);
                }
                else OnClick(touch);
                break;
            }
            case TouchPhase.Moved:
            {
                if (Vector2.Distance(touch.Position, _mouseLeftStartPosition) < _distanceToMove) return;
                // Once the threshold is passed the start becomes (0, 0), so later moves pass even
                // if the finger returns to where it pressed, unless it comes within
                // _distanceToMove of that corner.
                _mouseLeftStartPosition = Vector2.Zero;
                // Only the delta handed to OnMove is scaled; Position stays in screen units.
                if (_deltaPositionRelativeToResolution) touch = touch with { DeltaPosition = RelativeDeltaPos(touch.DeltaPosition) };
                OnMove(touch);
                break;
            }
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                _mouseLeftLastPosition = Vector2.Zero;
                _mouseLeftStartPosition = Vector2.Zero;
                // A normal lift also ends here, so OnCanceled tells that the finger is gone,
                // whatever the cause.
                OnCanceled(touch);
                break;
        }
    }

    private void TwoFingers(Touch first, Touch second)
    {
        if (first.Phase != TouchPhase.Moved || second.Phase != TouchPhase.Moved)
        {
            // Both fingers must be moving; otherwise the baseline is dropped and the next pinch
            // frame sets a new one.
            _swapLastDistance = 0f;
            return;
        }
        // A new array every frame: a handler may keep the touches it was handed, and they stay that frame's.
        var touches = new[] { first, second };
        if (IsDoubleMove(new Vector3(first.DeltaPosition, 0f), new Vector3(second.DeltaPosition, 0f)))
        {
            Vector2 deltaPos = (first.DeltaPosition + second.DeltaPosition) / 2f;
            if (_deltaPositionRelativeToResolution) deltaPos = RelativeDeltaPos(deltaPos);
            OnDoubleMove(touches, deltaPos);
            return;
        }
        Vector2 v = first.Position - second.Position;
        if (_deltaPositionRelativeToResolution) v = RelativeDeltaPos(v);
        float distance = v.Length();
        // The baseline stays at the pinch's start: each frame reports the change since then.
        if (_swapLastDistance == 0f) _swapLastDistance = distance;
        float deltaDistance = distance - _swapLastDistance;
        // Spans of 100, 110 and 125 report nothing, then 10, then 25; a span below the starting
        // one gives a negative value.
        if (deltaDistance != 0f) OnSwap(touches, deltaDistance);
    }

    private void UpdateMouse()
    {
        var input = World.Input;
        Vector2 pointer = input.PointerPosition;
        // Release is handled before press, so when both fall in one frame the new press keeps its
        // start position; the reverse order would clear it.
        if (input.GetMouseButtonUp(MouseButton.Left))
        {
            _mouseLeftLastPosition = Vector2.Zero;
            _mouseLeftStartPosition = Vector2.Zero;
            OnMouseUp();
        }
        if (input.GetMouseButtonDown(MouseButton.Left))
        {
            float interval = PressInterval();
            _mouseLeftStartPosition = pointer;
            if (interval > 0f && interval <= _doubleClickMaxTime) OnMouseDoubleClick();
            else OnMouseClick();
        }
        if (input.GetMouseButton(MouseButton.Left))
        {
            // On the first held frame this makes the delta zero instead of a jump from (0, 0).
            if (VectorMath.IsZero(_mouseLeftLastPosition)) _mouseLeftLastPosition = pointer;
            Vector2 delta = pointer - _mouseLeftLastPosition;
            // Updated even below the drag threshold, so skipped movement is not saved up: pressed
            // at x = 100, then at 102 and 104, OnMouseMove gets only the last 2, before scaling.
            _mouseLeftLastPosition = pointer;
            if (_deltaPositionRelativeToResolution) delta = RelativeDeltaPos(delta);
            // A Shift-drag has no threshold, and the wheel is still read after it.
            if (input.GetKey(Key.LeftShift)) OnMouseRotate(delta);
            else
            {
                // Within the drag threshold the rest of the frame, the wheel included, is skipped.
                if (Vector2.Distance(pointer, _mouseLeftStartPosition) < _distanceToMove) return;
                _mouseLeftStartPosition = Vector2.Zero;
                OnMouseMove(delta);
            }
        }
        if (input.ScrollDelta.Length() > 0f) OnMouseScroll();
    }
}
