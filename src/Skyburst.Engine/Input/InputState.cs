using System.Numerics;

namespace Skyburst.Engine.Input;

/// <summary>The input the game reads in a frame: keys, mouse, pointer, wheel, touches and screen size.</summary>
public sealed class InputState
{
    private readonly RawInput _raw = new();
    private readonly HashSet<Key> _prevKeys = new();
    private readonly HashSet<Key> _down = new();
    private readonly HashSet<Key> _up = new();
    private readonly bool[] _held = new bool[3];
    private readonly bool[] _prevButtons = new bool[3];
    private readonly bool[] _buttonsDown = new bool[3];
    private readonly bool[] _buttonsUp = new bool[3];
    private readonly List<Touch> _touches = new();
    private Vector2 _pointer;
    private bool _fingerDown;

    public IInputSource? Source { get; set; }

    /// <summary>The raw state a source writes; tests may write it directly between frames.</summary>
    public RawInput Raw => _raw;

    public int ScreenWidth => _raw.ScreenWidth;
    public int ScreenHeight => _raw.ScreenHeight;
    public Vector2 ScreenSize => new(_raw.ScreenWidth, _raw.ScreenHeight);

    /// <summary>Mouse pointer in pixels (origin bottom-left, y up); the first real finger when <see cref="TouchesAsMouse"/> is on.</summary>
    public Vector2 PointerPosition => _pointer;
    public Vector2 ScrollDelta { get; private set; }

    /// <summary>Characters typed this frame.</summary>
    public string InputString { get; private set; } = "";

    /// <summary>The text field that has the keyboard, or null; key shortcuts stay quiet while one has it.</summary>
    public object? TextFocus { get; set; }

    /// <summary>When on, the first real touch is also reported as the mouse pointer and left button.</summary>
    public bool TouchesAsMouse { get; set; }

    /// <summary>Whether the mouse drives emulated touches (the desktop) or touches come from a touch screen; set once by the program.</summary>
    public InputMode Mode { get; set; } = InputMode.Touch;

    /// <summary>
    /// This frame's pointer, the one stream that both the pointer events and the emulated finger follow: the first
    /// real finger while one is on the screen, else the mouse.
    /// </summary>
    public PointerSample Pointer { get; private set; }

    /// <summary>The emulation's settings and state.</summary>
    public MouseTouchEmulator TouchEmulator { get; } = new();

    /// <summary>This frame's touches come from the mouse emulation rather than a touch screen.</summary>
    public bool TouchesAreEmulated { get; private set; }

    public int TouchCount => _touches.Count;
    public Touch GetTouch(int index) => _touches[index];
    public IReadOnlyList<Touch> Touches => _touches;

    public bool GetKey(Key key) => _raw.KeysHeld.Contains(key);
    public bool GetKeyDown(Key key) => _down.Contains(key);
    public bool GetKeyUp(Key key) => _up.Contains(key);

    public bool GetMouseButton(MouseButton b) => _held[(int)b];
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

        _pointer = _raw.PointerPosition;
        for (int i = 0; i < 3; i++)
        {
            bool held = _raw.ButtonsHeld[i];
            _held[i] = held;
            _buttonsDown[i] = (held && !_prevButtons[i]) || _raw.ButtonsPressed[i];
            _buttonsUp[i] = (!held && _prevButtons[i]) || (_raw.ButtonsPressed[i] && !held);
            _prevButtons[i] = held;
        }
        ScrollDelta = _raw.ScrollDelta;
        InputString = _raw.TypedText.Length == 0 ? "" : _raw.TypedText.ToString();

        _touches.Clear();
        TouchesAreEmulated = false;
        bool fingerWasDown = _fingerDown;
        if (_raw.Touches.Count > 0)
        {
            _touches.AddRange(_raw.Touches);
            TouchEmulator.Reset();
            var t = _touches[0];
            bool began = t.Phase == TouchPhase.Began;
            _fingerDown = t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled);
            // Down on Began (or when the finger first shows), up on Ended or Canceled.
            Pointer = new PointerSample(t.Position, began || (_fingerDown && !fingerWasDown), _fingerDown, (fingerWasDown || began) && !_fingerDown, IsTouch: true);
        }
        else
        {
            if (fingerWasDown)
            {
                // The finger vanished without an end phase: it counts as lifted where it was last seen.
                _fingerDown = false;
                Pointer = new PointerSample(Pointer.Position, false, false, true, IsTouch: true);
            }
            else Pointer = new PointerSample(_raw.PointerPosition, _buttonsDown[0], _held[0], _buttonsUp[0], IsTouch: false);
            if (Mode == InputMode.Mouse)
            {
                TouchEmulator.Update(_buttonsDown[0], _held[0], _buttonsUp[0], _raw.PointerPosition, ScrollDelta.Y, _touches);
                TouchesAreEmulated = _touches.Count > 0;
            }
        }
        if (TouchesAsMouse && Pointer.IsTouch)
        {
            // The finger stands in for the mouse: its position is the pointer, and it holds, presses and releases the left button.
            _pointer = Pointer.Position;
            _held[0] |= Pointer.Held;
            _buttonsDown[0] |= Pointer.Pressed;
            _buttonsUp[0] |= Pointer.Released;
        }
    }
}
