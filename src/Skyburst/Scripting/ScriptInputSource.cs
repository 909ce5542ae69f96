/*
 * Turns a time-ordered list of script actions into frame-by-frame changes of a RawInput. Each Poll
 * refreshes the screen size, clears the touches, passes the due actions to Start and then steps
 * the running gestures, so one call counts as one frame. Start either applies an action at once
 * (wheel, text, raw pointer, hooks) or queues a Gesture that spans several frames. Taps aimed at
 * world or UI objects are first turned into a screen position, and a target that cannot be found
 * is logged and skipped while the script goes on.
 */
using System.Numerics;
using Skyburst.Engine.Input;
using Skyburst.Engine.Physics;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;
using Skyburst.Engine.UI;

namespace Skyburst.Scripting;

/// <summary>
/// Plays an input script as the world's input: each action starts in the first frame whose game time has reached it.
/// Taps and keys are held for two frames and released in the third, so per-frame press detection sees them.
/// </summary>
internal sealed class ScriptInputSource : IInputSource
{
    private abstract class Gesture
    {
        /// <summary>
        /// Frames already stepped. Poll raises it after a Step that returns false, so the first
        /// Step sees 0.
        /// </summary>
        public int Frame;
        /// <summary>Applies this frame's part; true when the gesture is over.</summary>
        public abstract bool Step(RawInput raw, double now);
    }

    private sealed class Tap(Vector2 at) : Gesture
    {
        public override bool Step(RawInput raw, double now)
        {
            // Set in the release frame too, so the button comes up over the point that was
            // pressed.
            raw.PointerPosition = at;
            if (Frame == 0) raw.ButtonsPressed[0] = true;
            raw.ButtonsHeld[0] = Frame < 2;
            return Frame >= 2;
        }
    }

    private sealed class Drag(Vector2 from, Vector2 to, double start, double duration) : Gesture
    {
        /// <summary>
        /// Set once the end point has been applied with the button down; the release waits for the
        /// following frame, so the last position still belongs to the drag.
        /// </summary>
        private bool _arrived;
        public override bool Step(RawInput raw, double now)
        {
            if (_arrived)
            {
                raw.ButtonsHeld[0] = false;
                return true;
            }
            // A zero duration counts as complete, which avoids dividing by zero. A drag started at
            // 2.0 for 0.5 seconds has k = 0.5 at 2.25.
            double k = duration <= 0 ? 1 : Math.Clamp((now - start) / duration, 0, 1);
            raw.PointerPosition = Vector2.Lerp(from, to, (float)k);
            if (Frame == 0) raw.ButtonsPressed[0] = true;
            raw.ButtonsHeld[0] = true;
            // The frame test keeps the button held for at least two frames, even when the duration
            // is shorter than one.
            _arrived = k >= 1 && Frame >= 1;
            return false;
        }
    }

    private sealed class Pinch(Vector2 centre, float spread, double start, double duration) : Gesture
    {
        /// <summary>
        /// The starting gap grows for strong inward pinches so that the fingers end at least 40
        /// pixels apart: a spread of -300 starts at 340 and ends at 40, while a spread of 100 goes
        /// from 200 to 300.
        /// </summary>
        private readonly float _startGap = MathF.Max(200f, 40f - spread);
        private Vector2 _a, _b;
        private bool _arrived;
        public override bool Step(RawInput raw, double now)
        {
            double k = duration <= 0 ? 1 : Math.Clamp((now - start) / duration, 0, 1);
            float half = (_startGap + spread * (float)k) * 0.5f;
            var a = centre - new Vector2(half, 0);
            var b = centre + new Vector2(half, 0);
            // The fingers mirror each other about the centre, so comparing one of them is enough
            // to tell whether both stood still.
            var phase = Frame == 0 ? TouchPhase.Began : _arrived ? TouchPhase.Ended : a == _a ? TouchPhase.Stationary : TouchPhase.Moved;
            raw.Touches.Add(new Touch(0, a, Frame == 0 ? Vector2.Zero : a - _a, phase));
            raw.Touches.Add(new Touch(1, b, Frame == 0 ? Vector2.Zero : b - _b, phase));
            _a = a;
            _b = b;
            // Taken before the update below: the frame that reaches the full spread returns false,
            // and the next one sends Ended and finishes.
            bool done = _arrived;
            _arrived = k >= 1 && Frame >= 1;
            return done;
        }
    }

    private sealed class KeyPress(Key key) : Gesture
    {
        public override bool Step(RawInput raw, double now)
        {
            if (Frame == 0) raw.KeysPressed.Add(key);
            if (Frame < 2) raw.KeysHeld.Add(key);
            else raw.KeysHeld.Remove(key);
            return Frame >= 2;
        }
    }

    /// <summary>
    /// Must be sorted by time, because Poll stops at the first action that is not yet due.
    /// </summary>
    private readonly List<ScriptAction> _actions;
    private readonly World _world;
    private readonly IScriptHooks _hooks;
    private readonly Func<(int Width, int Height)> _screen;
    private readonly List<Gesture> _gestures = new();
    /// <summary>
    /// Index of the first action that has not started.
    /// </summary>
    private int _next;

    public ScriptInputSource(List<ScriptAction> actions, World world, IScriptHooks hooks, Func<(int Width, int Height)> screen)
    {
        _actions = actions;
        _world = world;
        _hooks = hooks;
        _screen = screen;
    }

    /// <summary>Every action has started and every gesture has ended.</summary>
    public bool Finished => _next >= _actions.Count && _gestures.Count == 0;

    public void Poll(RawInput raw)
    {
        var (w, h) = _screen();
        raw.ScreenWidth = w;
        raw.ScreenHeight = h;
        // Touches last one frame, so a finger that stays down has to be added again at each poll.
        raw.Touches.Clear();
        double now = _world.Time.TimeAsDouble;
        // The small margin keeps times written from doubles landing in the frame they were read in.
        while (_next < _actions.Count && _actions[_next].Time <= now + 1e-9) Start(_actions[_next++], raw, now);
        // Stepping after the starts gives new gestures their frame 0 in this poll, and lets a
        // running tap or drag override the position from a move line. The i-- keeps the entry that
        // slides into a removed slot from being skipped.
        for (int i = 0; i < _gestures.Count; i++)
        {
            if (_gestures[i].Step(raw, now)) _gestures.RemoveAt(i--);
            else _gestures[i].Frame++;
        }
    }

    private void Start(ScriptAction action, RawInput raw, double now)
    {
        // Read per action: a screen-size line changes how the points after it resolve.
        int w = raw.ScreenWidth, h = raw.ScreenHeight;
        // There is no default case, so a new action type without a case here would do nothing and
        // give no warning.
        switch (action)
        {
            case TapAction a: _gestures.Add(new Tap(a.At.ToEngine(w, h))); break;
            case DragAction a: _gestures.Add(new Drag(a.From.ToEngine(w, h), a.To.ToEngine(w, h), now, a.Duration)); break;
            case PinchAction a: _gestures.Add(new Pinch(a.Centre.ToEngine(w, h), a.Spread, now, a.Duration)); break;
            case WheelAction a: raw.ScrollDelta += new Vector2(a.Sideways, a.Amount); break;
            case TypeAction a: raw.TypedText.Append(a.Text); break;
            case TouchAction a:
                // The script's y runs down and the engine's runs up, hence the sign change: a Dy
                // of 5 becomes -5.
                raw.Touches.Add(new Touch(a.Finger, a.At.ToEngine(w, h), new Vector2(a.Dx, -a.Dy), a.Phase));
                break;
            case KeyAction a: _gestures.Add(new KeyPress(a.Key)); break;
            case TapWorldAction a: TapAtWorld(a.Point, a.Line, $"point {a.Point}"); break;
            case TapTagAction a:
                var tagged = _world.FindAllWithTag(a.Tag);
                if (tagged.Count == 0) _world.Log.Warning($"Script line {a.Line}: no active object tagged \"{a.Tag}\" to tap.");
                else TapAtWorld(Centre(tagged[^1]), a.Line, $"\"{tagged[^1].Name}\"");
                break;
            case TapUiAction a: TapUi(a); break;
            case ScreenshotAction a: _hooks.Screenshot(a.Path); break;
            case SelectAction a: _hooks.Select(a.Index); break;
            case QuitAction: _world.Application.Quit(); break;
            case ScreenSizeAction a:
                // raw is updated as well because Start reads the size from it; later actions in
                // this same poll then resolve against the new size.
                _hooks.Resize(a.Width, a.Height);
                (raw.ScreenWidth, raw.ScreenHeight) = (a.Width, a.Height);
                break;
            case PointerAction a:
                raw.PointerPosition = a.At.ToEngine(w, h);
                if (a.Change == PointerChange.Down) { raw.ButtonsHeld[(int)a.Button] = true; raw.ButtonsPressed[(int)a.Button] = true; }
                else if (a.Change == PointerChange.Up) raw.ButtonsHeld[(int)a.Button] = false;
                break;
            case KeyChangeAction a:
                if (a.Down) { raw.KeysHeld.Add(a.Key); raw.KeysPressed.Add(a.Key); }
                else raw.KeysHeld.Remove(a.Key);
                break;
        }
    }

    private void TapAtWorld(Vector3 point, int line, string what)
    {
        var camera = Camera.GetMain(_world);
        if (camera is null)
        {
            _world.Log.Warning($"Script line {line}: no main camera to tap {what} through.");
            return;
        }
        var s = camera.WorldToScreenPoint(point);
        // Written as a negation so that a NaN depth is refused along with points behind the
        // camera.
        if (!(s.Z > 0) || s.X < 0 || s.Y < 0 || s.X > camera.PixelWidth || s.Y > camera.PixelHeight)
        {
            _world.Log.Warning($"Script line {line}: {what} is not on screen.");
            return;
        }
        _gestures.Add(new Tap(new Vector2(s.X, s.Y)));
    }

    private void TapUi(TapUiAction a)
    {
        // A missing object and an object without a RectTransform both end in the warning below.
        var rect = _world.Find(a.Path)?.GetComponent<RectTransform>();
        if (rect == null) _world.Log.Warning($"Script line {a.Line}: no active UI object \"{a.Path}\" to tap.");
        else _gestures.Add(new Tap(rect.GetScreenRect().Center));
    }

    /// <summary>Where an object is tapped: the centre of its collider, or its position.</summary>
    private static Vector3 Centre(SceneObject o)
    {
        var c = o.GetComponent<Collider>();
        var local = c switch
        {
            BoxCollider b => b.Center,
            SphereCollider s => s.Center,
            CapsuleCollider k => k.Center,
            _ => Vector3.Zero,
        };
        // The collider centre is in the object's own space, so the transform applies its position,
        // rotation and scale.
        return o.Transform.TransformPoint(local);
    }
}
