using System.Numerics;

namespace Skyburst.Engine.Input;

/// <summary>The input the game reads in a frame: keys, mouse, pointer, wheel, touches and screen size.</summary>
public sealed class InputState
{
    private readonly RawInput _raw = new();
    private readonly HashSet<Key> _prevKeys = new();
    private readonly HashSet<Key> _down = new();
    private readonly HashSet<Key> _up = new();
    private readonly bool[] _prevButtons = new bool[3];
    private readonly bool[] _buttonsDown = new bool[3];
    private readonly bool[] _buttonsUp = new bool[3];
    private readonly List<Touch> _touches = new();

    public IInputSource? Source { get; set; }

    /// <summary>The raw state a source writes; tests may write it directly between frames.</summary>
    public RawInput Raw => _raw;

    public int ScreenWidth => _raw.ScreenWidth;
    public int ScreenHeight => _raw.ScreenHeight;
    public Vector2 ScreenSize => new(_raw.ScreenWidth, _raw.ScreenHeight);
    public Vector2 PointerPosition => _raw.PointerPosition;
    public Vector2 ScrollDelta { get; private set; }

    /// <summary>When on, the first touch is also reported as the mouse pointer and left button.</summary>
    public bool TouchesAsMouse { get; set; }

    public int TouchCount => _touches.Count;
    public Touch GetTouch(int index) => _touches[index];
    public IReadOnlyList<Touch> Touches => _touches;

    public bool GetKey(Key key) => _raw.KeysHeld.Contains(key);
    public bool GetKeyDown(Key key) => _down.Contains(key);
    public bool GetKeyUp(Key key) => _up.Contains(key);

    public bool GetMouseButton(MouseButton b) => _raw.ButtonsHeld[(int)b];
    public bool GetMouseButtonDown(MouseButton b) => _buttonsDown[(int)b];
    public bool GetMouseButtonUp(MouseButton b) => _buttonsUp[(int)b];

    /// <summary>Reads the source and derives this frame's presses and releases from the previous frame.</summary>
    public void BeginFrame()
    {
        _raw.ClearFrameEvents();
        Source?.Poll(_raw);
        _down.Clear();
        _up.Clear();
        foreach (var k in _raw.KeysHeld) if (!_prevKeys.Contains(k)) _down.Add(k);
        foreach (var k in _raw.KeysPressed) _down.Add(k);
        foreach (var k in _prevKeys) if (!_raw.KeysHeld.Contains(k)) _up.Add(k);
        foreach (var k in _raw.KeysPressed) if (!_raw.KeysHeld.Contains(k)) _up.Add(k);
        _prevKeys.Clear();
        foreach (var k in _raw.KeysHeld) _prevKeys.Add(k);
        for (int i = 0; i < 3; i++)
        {
            bool held = _raw.ButtonsHeld[i];
            _buttonsDown[i] = (held && !_prevButtons[i]) || _raw.ButtonsPressed[i];
            _buttonsUp[i] = (!held && _prevButtons[i]) || (_raw.ButtonsPressed[i] && !held);
            _prevButtons[i] = held;
        }
        ScrollDelta = _raw.ScrollDelta;
        _touches.Clear();
        _touches.AddRange(_raw.Touches);
    }
}
