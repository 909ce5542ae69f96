/*
 * Turns script text into a list of ScriptAction records sorted by time. ParseFile reads the file
 * and passes its text to Parse, which strips comments and blank lines and gives each remaining
 * line to ParseLine. ParseLine checks the time, picks the verb and builds the action with small
 * helpers that each validate one kind of argument. The helpers report bad input as FormatException
 * without knowing the line; Parse catches it and rethrows a ScriptException with source and line
 * number. The first bad line therefore ends the parse, and no partial list is returned.
 */
using System.Globalization;
using System.Numerics;
using Skyburst.Engine.Input;
using Skyburst.Engine.Platform;
using Skyburst.Engine.Resources;

namespace Skyburst.Scripting;

/// <summary>
/// Reads input scripts: one action per line, "TIME VERB ARGS", time in game seconds; '#' starts a comment. Screen
/// points are pixels or percentages measured from the top-left corner, as a person reads the screen.
/// </summary>
internal static class ScriptParser
{
    public static List<ScriptAction> ParseFile(string path)
    {
        string text;
        // Read and access failures become ScriptException, so callers handle an unreadable file
        // and a malformed one alike.
        try { text = LocalFile.ReadAllText(path, Limits.ScriptFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ScriptException($"{path}: cannot be read: {e.Message}");
        }
        return Parse(text, path);
    }

    /// <summary>The actions in time order (lines with equal times keep their order).</summary>
    public static List<ScriptAction> Parse(string text, string source = "script")
    {
        var actions = new List<ScriptAction>();
        // Splitting on the line feed alone also suits Windows line ends, since the Trim below
        // removes the carriage return.
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            // A typed text is a quoted string that may hold '#'; a comment only starts after it.
            int hash = line.IndexOf('#', QuotedEnd(line));
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;
            // Line numbers count from 1 and include blank and comment lines, so they match what an
            // editor shows. Another exception type thrown in ParseLine would pass this catch and
            // lose the position.
            try { actions.Add(ParseLine(line, i + 1)); }
            catch (FormatException e) { throw new ScriptException($"{source}:{i + 1}: {e.Message}"); }
        }
        // A stable sort keeps same-time actions in file order.
        return actions.Select((a, i) => (a, i)).OrderBy(p => p.a.Time).ThenBy(p => p.i).Select(p => p.a).ToList();
    }

    /// <summary>Where a quoted text on the line ends (after its closing quote), or 0 when there is none.</summary>
    private static int QuotedEnd(string line)
    {
        int open = line.IndexOf('"'), hash = line.IndexOf('#');
        // A '#' before the first quote means the quote is inside a comment, so the search for '#'
        // must start at 0.
        if (open < 0 || (hash >= 0 && hash < open)) return 0;
        // In 1 type "a#b" # note the opening quote is at 7 and the closing one at 11, so the
        // result is 12 and the comment is found at 13. A backslash skips the next character, so an
        // escaped quote does not end the text.
        for (int i = open + 1; i < line.Length; i++)
        {
            if (line[i] == '\\') i++;
            else if (line[i] == '"') return i + 1;
        }
        // With no closing quote the whole remainder counts as quoted, and no comment is cut from
        // it.
        return line.Length;
    }

    /// <summary>
    /// Expects a trimmed line without its comment; n is stored in the action so that later warnings
    /// can name the line.
    /// </summary>
    private static ScriptAction ParseLine(string line, int n)
    {
        var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 2) throw new FormatException($"expected \"TIME ACTION ...\", got \"{line}\"");
        // The finite test is needed because NaN is not below 0 and would otherwise pass, then
        // upset the ordering by time.
        if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var t) || !double.IsFinite(t) || t < 0)
            throw new FormatException($"\"{parts[0]}\" is not a time in seconds (a number, 0 or more)");
        var verb = parts[1].ToLowerInvariant();
        var args = parts.AsSpan(2);
        switch (verb)
        {
            case "tap": Count(verb, args, 2, "X Y"); return new TapAction(t, n, Point(args[0], args[1]));
            case "drag":
                Count(verb, args, 5, "X1 Y1 X2 Y2 SECONDS");
                return new DragAction(t, n, Point(args[0], args[1]), Point(args[2], args[3]), Duration(args[4]));
            case "wheel":
                if (args.Length is not (1 or 2)) throw new FormatException("wheel needs AMOUNT [SIDEWAYS]");
                return new WheelAction(t, n, Number(args[0]), args.Length == 2 ? Number(args[1]) : 0f);
            // Works on the raw line instead of args, because splitting on whitespace would lose
            // repeated spaces inside the text. The search for the verb starts after the time, and
            // what follows the verb is the JSON string.
            case "type":
            {
                // The rest of the line is one JSON string: "text", with \" and \\ and \uXXXX escapes.
                var rest = line[(line.IndexOf(parts[1], parts[0].Length, StringComparison.Ordinal) + parts[1].Length)..].Trim();
                // A bare null is valid JSON and deserializes to null, so it needs its own refusal;
                // empty or unquoted text fails as a JsonException.
                try { return new TypeAction(t, n, System.Text.Json.JsonSerializer.Deserialize<string>(rest) ?? throw new FormatException("type needs a \"TEXT\"")); }
                catch (System.Text.Json.JsonException) { throw new FormatException("type needs a \"TEXT\" in double quotes"); }
            }
            case "touch":
                Count(verb, args, 6, "FINGER X Y DX DY PHASE");
                if (!int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var finger) || finger < 0)
                    throw new FormatException($"\"{args[0]}\" is not a finger number (0 or more)");
                return new TouchAction(t, n, finger, Point(args[1], args[2]), Number(args[3]), Number(args[4]), ParsePhase(args[5]));
            case "pinch":
                Count(verb, args, 4, "X Y SPREAD SECONDS");
                return new PinchAction(t, n, Point(args[0], args[1]), Number(args[2]), Duration(args[3]));
            case "key": Count(verb, args, 1, "KEY"); return new KeyAction(t, n, ParseKey(args[0]));
            case "keydown": Count(verb, args, 1, "KEY"); return new KeyChangeAction(t, n, ParseKey(args[0]), true);
            case "keyup": Count(verb, args, 1, "KEY"); return new KeyChangeAction(t, n, ParseKey(args[0]), false);
            case "tapworld":
                Count(verb, args, 3, "X Y Z");
                return new TapWorldAction(t, n, new Vector3(Number(args[0]), Number(args[1]), Number(args[2])));
            case "taptag": Count(verb, args, 1, "TAG"); return new TapTagAction(t, n, args[0]);
            case "tapui":
                if (args.Length == 0) throw new FormatException("tapui needs a PATH");
                // Paths may contain spaces, so the pieces are joined again; a run of several
                // spaces comes back as one.
                return new TapUiAction(t, n, string.Join(' ', args.ToArray()));
            case "screenshot":
                if (args.Length == 0) throw new FormatException("screenshot needs a FILE");
                return new ScreenshotAction(t, n, string.Join(' ', args.ToArray()));
            case "select":
                Count(verb, args, 1, "INDEX");
                if (!int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var index))
                    throw new FormatException($"\"{args[0]}\" is not a whole number");
                return new SelectAction(t, n, index);
            case "screen":
                Count(verb, args, 2, "WIDTH HEIGHT");
                return new ScreenSizeAction(t, n, Size(args[0]), Size(args[1]));
            case "quit": Count(verb, args, 0, ""); return new QuitAction(t, n);
            // The button is only a filler here: playback reads it for Down and Up, not for Move.
            case "move": Count(verb, args, 2, "X Y"); return new PointerAction(t, n, PointerChange.Move, Point(args[0], args[1]), MouseButton.Left);
            // Without a third argument the left button is meant. A down line keeps its button held
            // until an up line for the same button.
            case "down" or "up":
                if (args.Length is not (2 or 3)) throw new FormatException($"{verb} needs X Y [left|right|middle]");
                var button = args.Length == 3 ? ParseButton(args[2]) : MouseButton.Left;
                return new PointerAction(t, n, verb == "down" ? PointerChange.Down : PointerChange.Up, Point(args[0], args[1]), button);
            default: throw new FormatException($"unknown action \"{parts[1]}\"");
        }
    }

    /// <summary>
    /// Has to run before the arguments are indexed, so that a short line gives a usage message and
    /// not an index error.
    /// </summary>
    private static void Count(string verb, ReadOnlySpan<string> args, int expected, string usage)
    {
        if (args.Length != expected)
            throw new FormatException(expected == 0 ? $"{verb} takes no arguments" : $"{verb} needs {usage}");
    }

    private static ScreenPoint Point(string x, string y)
    {
        if (!ScreenCoord.TryParse(x, out var cx)) throw new FormatException($"\"{x}\" is not a screen coordinate (pixels or N%)");
        if (!ScreenCoord.TryParse(y, out var cy)) throw new FormatException($"\"{y}\" is not a screen coordinate (pixels or N%)");
        return new ScreenPoint(cx, cy);
    }

    private static int Size(string s)
    {
        // The range rules out zero, which would leave percentages nothing to scale.
        if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) || v is < 1 or > 16384)
            throw new FormatException($"\"{s}\" is not a screen size in pixels (1 to 16384)");
        return v;
    }

    private static float Number(string s)
    {
        // A number too large for a float, such as 1e50, parses as infinity, so success alone is
        // not enough.
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
            throw new FormatException($"\"{s}\" is not a number");
        return v;
    }

    private static double Duration(string s)
    {
        // Zero is allowed and makes a drag or pinch reach its end in its first frame.
        if (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !double.IsFinite(v) || v < 0)
            throw new FormatException($"\"{s}\" is not a duration in seconds (0 or more)");
        return v;
    }

    /// <summary>
    /// Expects at least one character, since s[0] is read directly. Case does not matter for names.
    /// </summary>
    public static Key ParseKey(string s)
    {
        // A single digit means the digit key, so "7" gives Key.Digit0 + 7; this relies on the
        // digit keys having consecutive values in order.
        if (s.Length == 1 && char.IsAsciiDigit(s[0])) return Key.Digit0 + (s[0] - '0');
        // Enum.TryParse also takes numbers; a key must be named.
        if (!char.IsAsciiDigit(s[0]) && s[0] != '-' && Enum.TryParse<Key>(s, ignoreCase: true, out var key) && key != Key.None && Enum.IsDefined(key))
            return key;
        throw new FormatException($"unknown key \"{s}\"");
    }

    private static TouchPhase ParsePhase(string s) => s.ToLowerInvariant() switch
    {
        "began" => TouchPhase.Began,
        "moved" => TouchPhase.Moved,
        "stationary" => TouchPhase.Stationary,
        "ended" => TouchPhase.Ended,
        "canceled" => TouchPhase.Canceled,
        _ => throw new FormatException($"unknown touch phase \"{s}\" (began, moved, stationary, ended or canceled)"),
    };

    private static MouseButton ParseButton(string s) => s.ToLowerInvariant() switch
    {
        "left" => MouseButton.Left,
        "right" => MouseButton.Right,
        "middle" => MouseButton.Middle,
        _ => throw new FormatException($"unknown mouse button \"{s}\" (left, right or middle)"),
    };
}
