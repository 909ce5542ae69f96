using System.Globalization;
using System.Numerics;
using Skyburst.Engine.Input;

namespace Skyburst.Scripting;

/// <summary>
/// Passes another source's input through and writes every change as script lines (pointer moves, button and key
/// changes, wheel) and script selections, timed in game seconds, so playing the file back feeds the same input to the same frames.
/// </summary>
public sealed class InputRecorder : IInputSource, IDisposable
{
    private static readonly string[] ButtonNames = ["left", "right", "middle"];
    private readonly IInputSource _inner;
    private readonly Func<double> _time;
    private readonly TextWriter _writer;
    private readonly HashSet<Key> _keys = new();
    private readonly bool[] _buttons = new bool[3];
    private Vector2 _pointer = new(float.NaN);
    private (int, int) _screen;

    public InputRecorder(IInputSource inner, Func<double> time, TextWriter writer, string header)
    {
        _inner = inner;
        _time = time;
        _writer = writer;
        _writer.WriteLine("# " + header);
    }

    public void Poll(RawInput raw)
    {
        _inner.Poll(raw);
        string t = _time().ToString("R", CultureInfo.InvariantCulture);
        if ((raw.ScreenWidth, raw.ScreenHeight) != _screen)
        {
            _screen = (raw.ScreenWidth, raw.ScreenHeight);
            _writer.WriteLine($"{t} screen {raw.ScreenWidth} {raw.ScreenHeight}");
        }
        var at = ScreenPoint.FromEngine(raw.PointerPosition, raw.ScreenHeight);
        bool pointerWritten = false;
        for (int b = 0; b < 3; b++)
        {
            bool held = raw.ButtonsHeld[b];
            if (held == _buttons[b] && !(raw.ButtonsPressed[b] && !held)) continue;
            if (raw.ButtonsPressed[b] && !held && !_buttons[b])
            {
                // Pressed and released inside one frame.
                _writer.WriteLine($"{t} down {at} {ButtonNames[b]}");
                _writer.WriteLine($"{t} up {at} {ButtonNames[b]}");
            }
            else _writer.WriteLine($"{t} {(held ? "down" : "up")} {at} {ButtonNames[b]}");
            _buttons[b] = held;
            pointerWritten = true;
        }
        if (!pointerWritten && raw.PointerPosition != _pointer) _writer.WriteLine($"{t} move {at}");
        _pointer = raw.PointerPosition;
        foreach (var k in raw.KeysPressed)
            if (!raw.KeysHeld.Contains(k) && !_keys.Contains(k)) { _writer.WriteLine($"{t} keydown {k}"); _writer.WriteLine($"{t} keyup {k}"); }
        foreach (var k in raw.KeysHeld)
            if (_keys.Add(k)) _writer.WriteLine($"{t} keydown {k}");
        _keys.RemoveWhere(k =>
        {
            if (raw.KeysHeld.Contains(k)) return false;
            _writer.WriteLine($"{t} keyup {k}");
            return true;
        });
        if (raw.ScrollDelta.Y != 0) _writer.WriteLine($"{t} wheel {raw.ScrollDelta.Y.ToString("R", CultureInfo.InvariantCulture)}");
    }

    /// <summary>Writes a script's selection call at the current game time, so the replay makes the same call in the same frame.</summary>
    public void RecordSelect(int index) => _writer.WriteLine($"{_time().ToString("R", CultureInfo.InvariantCulture)} select {index}");

    /// <summary>Ends the recording with a quit at the last frame's time, so the replay stops where the run stopped.</summary>
    public void Finish() => _writer.WriteLine($"{_time().ToString("R", CultureInfo.InvariantCulture)} quit");

    public void Dispose() => _writer.Dispose();
}
