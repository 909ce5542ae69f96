using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Skyburst.Engine.Platform;
using Skyburst.Engine.Preferences;

namespace Skyburst.Game.Show;

/// <summary>
/// The saved-show file: JSON with a format mark and version, the show's name, the fuse speed, the articles in their
/// numbered order and the chains between them. Reading checks everything a file from elsewhere may get wrong and
/// reports the first fault in one sentence; nothing is returned half-read.
/// </summary>
internal static class ShowFile
{
    public const string Format = "skyburst-show";
    public const int Version = 1;
    /// <summary>A show of the largest size is far below this; anything bigger is not a show.</summary>
    public const long MaxBytes = 1 << 20;

    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        MaxDepth = 8, CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
    };

    /// <summary>Reads and checks the show in <paramref name="path"/>.</summary>
    /// <exception cref="ShowFileException">The file is missing, unreadable, too big or not a valid show.</exception>
    public static ShowPlan Read(string path)
    {
        string text;
        try
        {
            // A pipe or device named like a show would hang the read (and with it the saved-show list), and a file
            // that grows while it is read must still stop at the cap: the checked reader handles both.
            var info = new FileInfo(path);
            if (info.Exists && info.Length > MaxBytes) throw new ShowFileException($"the file is {info.Length} bytes, more than a show can hold ({MaxBytes})");
            text = LocalFile.ReadAllText(path, MaxBytes);
        }
        catch (FileNotFoundException) { throw new ShowFileException("the file does not exist"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ShowFileException("the file cannot be read: " + e.Message);
        }
        return Parse(text);
    }

    /// <summary>Writes <paramref name="plan"/> to <paramref name="path"/> in one step (a kill leaves the old file or the new one).</summary>
    /// <exception cref="IOException">The file could not be written.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be written.</exception>
    public static void Write(string path, ShowPlan plan) => AtomicFile.WriteAllText(path, Serialize(plan));

    public static string Serialize(ShowPlan plan)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("format", Format);
            w.WriteNumber("version", Version);
            w.WriteString("name", plan.Name);
            w.WriteNumber("fuseSpeed", plan.FuseSpeed);
            w.WriteStartArray("articles");
            foreach (var a in plan.Articles)
            {
                w.WriteStartObject();
                w.WriteNumber("id", a.Id);
                w.WriteStartArray("position");
                w.WriteNumberValue(a.Position.X);
                w.WriteNumberValue(a.Position.Y);
                w.WriteNumberValue(a.Position.Z);
                w.WriteEndArray();
                w.WriteNumber("turn", a.Turn);
                if (a.Cue is { } cue) w.WriteNumber("cue", cue);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("chains");
            foreach (var c in plan.Chains)
            {
                w.WriteStartObject();
                w.WriteNumber("from", c.From);
                w.WriteNumber("to", c.To);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    /// <summary>Reads and checks a show from its text.</summary>
    /// <exception cref="ShowFileException">The text is not a valid show.</exception>
    public static ShowPlan Parse(string text)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, ReadOptions); }
        catch (JsonException e)
        {
            throw new ShowFileException("the file is damaged (not readable JSON" +
                (e.LineNumber is { } line ? $", line {line + 1}" : "") + ")");
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new ShowFileException("the file does not hold a show");
            if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != Format)
                throw new ShowFileException("the file is not a show (no \"format\": \"" + Format + "\")");
            int version = Int(root, "version", "the show");
            if (version < 1 || version > Version)
                throw new ShowFileException($"the show's version {version} is not one this game reads (1 to {Version})");

            string name = root.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "";
            name = ShowNames.Clean(name);

            float speed = ShowPlan.DefaultFuseSpeed;
            if (root.TryGetProperty("fuseSpeed", out var s))
            {
                speed = Number(s, "the show's \"fuseSpeed\"");
                if (speed < ShowPlan.MinFuseSpeed || speed > ShowPlan.MaxFuseSpeed)
                    throw new ShowFileException(Invariant($"the fuse speed {speed} m/s is outside {ShowPlan.MinFuseSpeed} to {ShowPlan.MaxFuseSpeed} m/s"));
            }

            var articles = ReadArticles(root);
            var chains = ReadChains(root, articles.Count);
            var cycle = FuseGraph.FindCycle(articles.Count, chains);
            if (cycle is not null)
                throw new ShowFileException("the fuse chains run in a circle: " + string.Join(" → ", cycle));
            return new ShowPlan(name, speed, articles, chains);
        }
    }

    private static List<ShowArticle> ReadArticles(JsonElement root)
    {
        var list = new List<ShowArticle>();
        if (!root.TryGetProperty("articles", out var arr) || arr.ValueKind != JsonValueKind.Array)
            throw new ShowFileException("the show has no list of \"articles\"");
        int count = arr.GetArrayLength();
        if (count > ShowPlan.MaxArticles)
            throw new ShowFileException($"the show has {count} articles, more than {ShowPlan.MaxArticles}");
        int number = 0;
        foreach (var a in arr.EnumerateArray())
        {
            number++;
            string what = $"article {number}";
            if (a.ValueKind != JsonValueKind.Object) throw new ShowFileException(what + " is not an object");
            int id = Int(a, "id", what);
            if (!a.TryGetProperty("position", out var p) || p.ValueKind != JsonValueKind.Array || p.GetArrayLength() != 3)
                throw new ShowFileException(what + ": \"position\" must be three numbers [x, y, z]");
            var position = new Vector3(Number(p[0], what + "'s position"), Number(p[1], what + "'s position"), Number(p[2], what + "'s position"));
            float turn = a.TryGetProperty("turn", out var t) ? Number(t, what + "'s \"turn\"") : 0f;
            if (MathF.Abs(turn) > 360f) throw new ShowFileException(Invariant($"{what}: the turn {turn}° is outside −360 to 360°"));
            float? cue = null;
            if (a.TryGetProperty("cue", out var c) && c.ValueKind != JsonValueKind.Null)
            {
                float v = Number(c, what + "'s \"cue\"");
                if (v < 0f || v > ShowPlan.MaxCue) throw new ShowFileException(Invariant($"{what}: the cue {v} s is outside 0 to {ShowPlan.MaxCue} s"));
                cue = v;
            }
            list.Add(new ShowArticle(id, position, turn, cue));
        }
        return list;
    }

    private static List<FuseLink> ReadChains(JsonElement root, int articleCount)
    {
        var list = new List<FuseLink>();
        if (!root.TryGetProperty("chains", out var arr) || arr.ValueKind == JsonValueKind.Null) return list;
        if (arr.ValueKind != JsonValueKind.Array) throw new ShowFileException("the show's \"chains\" is not a list");
        int count = arr.GetArrayLength();
        if (count > ShowPlan.MaxChains) throw new ShowFileException($"the show has {count} fuse chains, more than {ShowPlan.MaxChains}");
        int number = 0;
        foreach (var c in arr.EnumerateArray())
        {
            number++;
            string what = $"fuse chain {number}";
            if (c.ValueKind != JsonValueKind.Object) throw new ShowFileException(what + " is not an object");
            int from = Int(c, "from", what), to = Int(c, "to", what);
            foreach (var end in new[] { from, to })
                if (end < 1 || end > articleCount)
                    throw new ShowFileException($"{what} names article {end}, but the show has {(articleCount == 1 ? "1 article" : articleCount + " articles")}");
            var link = new FuseLink(from, to);
            if (list.Contains(link)) throw new ShowFileException($"{what} joins {from} to {to} a second time");
            list.Add(link);
        }
        return list;
    }

    private static int Int(JsonElement obj, string property, string what)
    {
        if (!obj.TryGetProperty(property, out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i))
            throw new ShowFileException($"{what} has no whole number \"{property}\"");
        return i;
    }

    private static float Number(JsonElement v, string what)
    {
        // JSON has no infinities or NaN, but a huge literal overflows a float to infinity.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !float.IsFinite((float)d))
            throw new ShowFileException(what + " is not a number");
        return (float)d;
    }

    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
