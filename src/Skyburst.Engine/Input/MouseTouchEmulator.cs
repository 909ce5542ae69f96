using System.Numerics;

namespace Skyburst.Engine.Input;

/// <summary>
/// Desktop stand-in for a touch screen. The left mouse button drives finger 0 (Began on the press frame, then Moved or
/// Stationary, Ended on release). Each wheel notch makes a short pinch of fingers 1 and 2 centred on the pointer (wheel
/// forward spreads them): a first frame where both are Moved at the baseline distance, then frames moving them
/// symmetrically apart or together, then a frame where both are Ended. The fingers move by opposite deltas, so a
/// recogniser comparing the two deltas sees a pinch and not a parallel two-finger move.
/// </summary>
public sealed class MouseTouchEmulator
{
    private bool _fingerDown;
    private bool _endPending;
    private Vector2 _last;

    private int _pinchDir;          // +1 apart, -1 together, 0 idle
    private int _pinchFrame;        // 0 = baseline frame; then moving frames; last = ended frame
    private int _pinchMovingFrames;
    private int _pendingDir;
    private int _pendingNotches;
    private Vector2 _pinchCentre;

    /// <summary>Half of the fingers' distance when a pinch starts, in pixels.</summary>
    public float PinchHalfDistance { get; set; } = 60f;
    /// <summary>How far each finger moves per pinch frame, in pixels.</summary>
    public float PinchStep { get; set; } = 6f;
    /// <summary>Moving frames per wheel notch.</summary>
    public int PinchFramesPerNotch { get; set; } = 4;

    public bool PinchActive => _pinchDir != 0;

    /// <summary>Appends this frame's emulated touches to <paramref name="touches"/>.</summary>
    public void Update(bool leftDown, bool leftHeld, bool leftUp, Vector2 pointer, float scroll, List<Touch> touches)
    {
        UpdateFinger(leftDown, leftHeld, leftUp, pointer, touches);
        UpdatePinch(pointer, scroll, touches);
    }

    public void Reset()
    {
        _fingerDown = _endPending = false;
        _pinchDir = _pendingDir = _pendingNotches = 0;
    }

    private void UpdateFinger(bool leftDown, bool leftHeld, bool leftUp, Vector2 pointer, List<Touch> touches)
    {
        if (_endPending)
        {
            // A press and release inside one frame: the finger began last frame and lifts now.
            _endPending = false;
            _fingerDown = false;
            touches.Add(new Touch(0, pointer, pointer - _last, TouchPhase.Ended));
            _last = pointer;
            if (!leftDown) return;
        }
        if (leftDown && !_fingerDown)
        {
            _fingerDown = true;
            _last = pointer;
            touches.Add(new Touch(0, pointer, Vector2.Zero, TouchPhase.Began));
            if (!leftHeld) _endPending = true;
            return;
        }
        if (!_fingerDown) return;
        var delta = pointer - _last;
        _last = pointer;
        if (leftUp || !leftHeld)
        {
            _fingerDown = false;
            touches.Add(new Touch(0, pointer, delta, TouchPhase.Ended));
            return;
        }
        touches.Add(new Touch(0, pointer, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
    }

    private void UpdatePinch(Vector2 pointer, float scroll, List<Touch> touches)
    {
        if (scroll != 0f)
        {
            int dir = scroll > 0f ? 1 : -1;
            int notches = Math.Max(1, (int)MathF.Round(MathF.Abs(scroll)));
            if (_pinchDir == dir && _pinchFrame <= _pinchMovingFrames) _pinchMovingFrames += notches * PinchFramesPerNotch;
            else if (_pinchDir == 0) Start(dir, notches, pointer);
            else if (_pendingDir == dir) _pendingNotches += notches;
            else { _pendingDir = dir; _pendingNotches = notches; }
        }
        if (_pinchDir == 0) return;

        float k = PinchStep;
        if (_pinchFrame == 0)
        {
            // Baseline frame: both Moved at the start distance, so the recogniser takes its baseline here.
            AddPair(touches, PinchHalfDistance, _pinchDir * k, TouchPhase.Moved);
        }
        else if (_pinchFrame <= _pinchMovingFrames)
        {
            AddPair(touches, PinchHalfDistance + _pinchDir * k * _pinchFrame, _pinchDir * k, TouchPhase.Moved);
        }
        else
        {
            AddPair(touches, PinchHalfDistance + _pinchDir * k * _pinchMovingFrames, 0f, TouchPhase.Ended);
            _pinchDir = 0;
            if (_pendingDir != 0)
            {
                Start(_pendingDir, _pendingNotches, pointer);
                _pendingDir = _pendingNotches = 0;
            }
            return;
        }
        _pinchFrame++;
    }

    private void Start(int dir, int notches, Vector2 pointer)
    {
        _pinchDir = dir;
        _pinchFrame = 0;
        _pinchMovingFrames = notches * PinchFramesPerNotch;
        _pinchCentre = pointer;
    }

    private void AddPair(List<Touch> touches, float half, float step, TouchPhase phase)
    {
        // Never closer than a pixel apart: a pinch that closes fully keeps the fingers distinct.
        half = MathF.Max(0.5f, half);
        var offset = new Vector2(half, 0f);
        var d = new Vector2(step, 0f);
        touches.Add(new Touch(1, _pinchCentre - offset, -d, phase));
        touches.Add(new Touch(2, _pinchCentre + offset, d, phase));
    }
}
