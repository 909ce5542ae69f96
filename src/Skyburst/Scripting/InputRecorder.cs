using System.Globalization;
using System.Numerics;
using Skyburst.Engine.Input;

namespace Skyburst.Scripting;

/// <summary>
/// Passes another source's input through and writes every change as script lines (screen size, pointer moves, button
/// and key changes, wheel, touches) and script selections, timed in game seconds, so playing the file back feeds the
/// same input to the same frames.
/// </summary>
internal sealed class InputRecorder : IInputSource, IDisposable
{
    private static readonly string[] ButtonNames = ["left", "right", "middle"];
    private readonly IInputSource _inner;
    private readonly Func<double> _time;
    private readonly TextWriter _writer;
    private readonly HashSet<Key> _keys = new();
    private readonly HashSet<Key> _changedKeys = new();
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
            bool held = raw.ButtonsHeld[b], pressed = raw.ButtonsPressed[b], was = _buttons[b];
            _buttons[b] = held;
            if (held == was && !pressed) continue;
            // A press within the frame shows as down and up together (released again), or up and down (pressed again).
            if (pressed && was) _writer.WriteLine($"{t} up {at} {ButtonNames[b]}");
            if (pressed || held) _writer.WriteLine($"{t} down {at} {ButtonNames[b]}");
            if (!held) _writer.WriteLine($"{t} up {at} {ButtonNames[b]}");
            pointerWritten = true;
        }
        if (!pointerWritten && raw.PointerPosition != _pointer) _writer.WriteLine($"{t} move {at}");
        _pointer = raw.PointerPosition;
        _changedKeys.Clear();
        _changedKeys.UnionWith(raw.KeysHeld);
        _changedKeys.UnionWith(raw.KeysPressed);
        _changedKeys.UnionWith(_keys);
        foreach (var k in _changedKeys.Order())
        {
            bool held = raw.KeysHeld.Contains(k), pressed = raw.KeysPressed.Contains(k), was = _keys.Contains(k);
            if (held == was && !pressed) continue;
            // As with buttons: a press within the frame writes the key up first when it was down, and up after when it is not held.
            if (pressed && was) _writer.WriteLine($"{t} keyup {k}");
            if (pressed || held) _writer.WriteLine($"{t} keydown {k}");
            if (!held) _writer.WriteLine($"{t} keyup {k}");
            if (held) _keys.Add(k);
            else _keys.Remove(k);
        }
        if (raw.ScrollDelta != Vector2.Zero)
            _writer.WriteLine(raw.ScrollDelta.X == 0
                ? $"{t} wheel {Number(raw.ScrollDelta.Y)}"
                : $"{t} wheel {Number(raw.ScrollDelta.Y)} {Number(raw.ScrollDelta.X)}");
        // '#' would start a comment: it is written as an escape, as JSON allows.
        if (raw.TypedText.Length > 0)
            _writer.WriteLine($"{t} type {System.Text.Json.JsonSerializer.Serialize(raw.TypedText.ToString()).Replace("#", "\\u0023")}");
        // Touches are not held over: each frame lists its own, so each is written in the frame it comes in.
        foreach (var touch in raw.Touches)
        {
            var p = ScreenPoint.FromEngine(touch.Position, raw.ScreenHeight);
            _writer.WriteLine($"{t} touch {touch.FingerId} {p} {Number(touch.DeltaPosition.X)} {Number(-touch.DeltaPosition.Y)} {touch.Phase.ToString().ToLowerInvariant()}");
        }
    }

    private static string Number(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>Writes a script's selection call at the current game time, so the replay makes the same call in the same frame.</summary>
    public void RecordSelect(int index) => _writer.WriteLine($"{_time().ToString("R", CultureInfo.InvariantCulture)} select {index}");

    /// <summary>Ends the recording with a quit at the last frame's time, so the replay stops where the run stopped.</summary>
    public void Finish() => _writer.WriteLine($"{_time().ToString("R", CultureInfo.InvariantCulture)} quit");

    public void Dispose() => _writer.Dispose();
}
