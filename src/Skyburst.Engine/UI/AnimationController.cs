/*
 * Turns JSON scale keyframes into a scale that can be sampled at a given time. Load reads the text
 * from the resource store and hands it to Parse, which builds the key list; the constructor sorts
 * the keys, and SampleScale relies on that order. Animator calls SampleScale with its accumulated
 * playback time.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Skyburst.Engine.Logging;
using Skyburst.Engine.Resources;

namespace Skyburst.Engine.UI;

/// <summary>
/// A small animation asset: local scale keyframes (linear between keys), optionally looping over the last key's time.
/// Content format (JSON): { "loop": true, "keys": [ { "time": 0, "scale": [1, 1, 1] }, ... ] }.
/// </summary>
public sealed class AnimationController
{
    public AnimationController(string name, IReadOnlyList<ScaleKey> keys, bool loop = true)
    {
        Name = name;
        var sorted = keys.ToArray();
        // Sorts a copy, so the caller's list keeps its order; Length and SampleScale need
        // ascending times. The sort is unstable, so keys sharing a time may swap.
        Array.Sort(sorted, static (a, b) => a.Time.CompareTo(b.Time));
        Keys = sorted;
        Loop = loop;
    }

    public string Name { get; }
    public IReadOnlyList<ScaleKey> Keys { get; }
    public bool Loop { get; }
    public float Length => Keys.Count == 0 ? 0 : Keys[^1].Time;

    public Vector3 SampleScale(float time)
    {
        var keys = Keys;
        if (keys.Count == 0) return Vector3.One;
        // Wraps time into one cycle: with Length 2, 5 becomes 1, and -0.5 becomes 1.5. A zero
        // Length is skipped because the remainder would be NaN.
        if (Loop && Length > 0)
        {
            time %= Length;
            if (time < 0) time += Length;
        }
        if (time <= keys[0].Time) return keys[0].Scale;
        for (var i = 1; i < keys.Count; i++)
        {
            // Stops at the first key not earlier than time, so a and b bracket it: keys at 0 and 2
            // sampled at 0.5 blend by 0.25.
            if (time > keys[i].Time) continue;
            var a = keys[i - 1];
            var b = keys[i];
            var span = b.Time - a.Time;
            return span <= 0 ? b.Scale : Vector3.Lerp(a.Scale, b.Scale, (time - a.Time) / span);
        }
        return keys[^1].Scale;
    }

    /// <summary>Loads a controller from a content path ("My/Animations/Controller/ButtonScale"); null when missing or malformed (logged).</summary>
    public static AnimationController? Load(ResourceStore resources, string path, Log log)
    {
        // Missing content returns null without a log entry here; parse failures below are logged.
        if (!resources.Exists(path)) return null;
        var json = resources.LoadText(path);
        if (json is null) return null;
        try
        {
            return Parse(System.IO.Path.GetFileName(path), json);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or KeyNotFoundException)
        {
            log.Error($"Animation controller \"{path}\" is malformed: {e.Message}");
            return null;
        }
    }

    public static AnimationController Parse(string name, string json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = doc.RootElement;
        // Loops when the property is absent; a non-boolean value throws InvalidOperationException,
        // which Load catches.
        var loop = !root.TryGetProperty("loop", out var l) || l.GetBoolean();
        var keys = new List<ScaleKey>();
        foreach (var k in root.GetProperty("keys").EnumerateArray())
        {
            var s = k.GetProperty("scale");
            // A single number scales all three axes equally: 1.5 gives (1.5, 1.5, 1.5).
            var scale = s.ValueKind switch
            {
                JsonValueKind.Number => new Vector3(s.GetSingle()),
                JsonValueKind.Array when s.GetArrayLength() == 3 => new Vector3(s[0].GetSingle(), s[1].GetSingle(), s[2].GetSingle()),
                _ => throw new FormatException("a key's scale is one number or a list of three"),
            };
            keys.Add(new ScaleKey(k.GetProperty("time").GetSingle(), scale));
        }
        if (keys.Count == 0) throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"no keys in {name}"));
        return new AnimationController(name, keys, loop);
    }
}
