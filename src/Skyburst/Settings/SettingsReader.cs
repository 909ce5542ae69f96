using System.Text.Json;

namespace Skyburst.Settings;

/// <summary>
/// Reads the settings file as the serializer writes it (camelCase names, comments and trailing commas allowed, unknown
/// names passed over, a value of the wrong kind refused). Read by hand because it is read at every start, before the
/// window opens: the serializer's first use costs 40 ms there, most of it compiling its generic code for these types.
/// </summary>
internal static class SettingsReader
{
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <exception cref="JsonException">The text is not JSON, or a value is not of its setting's kind.</exception>
    public static AppSettings Read(string text)
    {
        using var doc = JsonDocument.Parse(text, Options);
        var root = doc.RootElement;
        if (root.ValueKind == JsonValueKind.Null) throw new JsonException("the file holds null");
        var s = new AppSettings();
        foreach (var p in Members(root, "the settings"))
        {
            var v = p.Value;
            switch (p.Name)
            {
                case "width": s.Width = Int(v, p.Name); break;
                case "height": s.Height = Int(v, p.Name); break;
                case "fullscreen": s.Fullscreen = Bool(v, p.Name); break;
                case "bloom": s.Bloom = Bool(v, p.Name); break;
                case "soundDelay": s.SoundDelay = Bool(v, p.Name); break;
                case "masterVolume": s.MasterVolume = (float)Number(v, p.Name); break;
                case "host": s.Host = v.ValueKind == JsonValueKind.Null ? null! : Host(v); break;
            }
        }
        return s;
    }

    private static HostSettings Host(JsonElement e)
    {
        var h = new HostSettings();
        foreach (var p in Members(e, "host"))
        {
            var v = p.Value;
            string name = "host." + p.Name;
            switch (p.Name)
            {
                case "testMode": h.TestMode = v.ValueKind == JsonValueKind.Null ? null : Bool(v, name); break;
                case "channel": h.Channel = v.ValueKind == JsonValueKind.Null ? null! : v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Wrong(name, "a text"); break;
                case "age": h.Age = Int(v, name); break;
                case "reward": h.Reward = Bool(v, name); break;
                case "purchase": h.Purchase = Bool(v, name); break;
                case "simulated": h.Simulated = Bool(v, name); break;
                case "status": h.Status = Int(v, name); break;
                case "plan": h.Plan = Int(v, name); break;
                case "adProj": h.AdProj = Bool(v, name); break;
                case "videoSeconds": h.VideoSeconds = Number(v, name); break;
            }
        }
        return h;
    }

    private static JsonElement.ObjectEnumerator Members(JsonElement e, string what) =>
        e.ValueKind == JsonValueKind.Object ? e.EnumerateObject() : throw Wrong(what, "an object");

    private static int Int(JsonElement v, string name) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : throw Wrong(name, "a whole number");

    private static double Number(JsonElement v, string name) =>
        v.ValueKind == JsonValueKind.Number ? v.GetDouble() : throw Wrong(name, "a number");

    private static bool Bool(JsonElement v, string name) =>
        v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : throw Wrong(name, "true or false");

    private static JsonException Wrong(string name, string what) => new($"{name} must be {what}");
}
