using Skyburst.Engine.Logging;
using Skyburst.Engine.Platform;
using Skyburst.Engine.Resources;

namespace Skyburst.Backend.Text;

/// <summary>
/// Font atlases per (font file, pixel size). Texts ask for the size they are drawn at, so they stay crisp at any
/// window size; sizes unused for a while (for instance after a resize) are unloaded.
/// </summary>
internal sealed class FontCache : IDisposable
{
    private const int UnusedFramesBeforeUnload = 300;
    private readonly ResourceStore? _resources;
    private readonly Log? _log;
    private readonly Dictionary<(string, int), FontAtlas> _atlases = new();
    private readonly Dictionary<string, FontFile> _files = new();
    private readonly List<(string, int)> _stale = new();
    private int _frame;

    public FontCache(ResourceStore? resources, Log? log)
    {
        _resources = resources;
        _log = log;
    }

    public int AtlasCount => _atlases.Count;

    public void BeginFrame()
    {
        _frame++;
        if (_frame % 60 != 0) return;
        _stale.Clear();
        foreach (var (key, atlas) in _atlases)
            if (_frame - atlas.LastUsedFrame > UnusedFramesBeforeUnload) _stale.Add(key);
        foreach (var key in _stale)
        {
            _atlases[key].Dispose();
            _atlases.Remove(key);
        }
    }

    /// <summary>
    /// The atlas in which an em is <paramref name="emPixels"/> high (what a UI font size means). Its pixel size, raylib's
    /// ascender-to-descender height, is larger by the font's line height per em.
    /// </summary>
    public FontAtlas GetForEm(string path, float emPixels) =>
        Get(path, Math.Max(1, (int)MathF.Round(emPixels * LoadFile(path).LineHeightPerEm)));

    /// <summary>The atlas of a content font path at a pixel size; the built-in font's when the file is missing or unusable.</summary>
    public FontAtlas Get(string path, int pixelSize)
    {
        if (!_atlases.TryGetValue((path, pixelSize), out var atlas))
        {
            var file = LoadFile(path);
            atlas = new FontAtlas(file.Data, file.Type, pixelSize);
            _atlases[(path, pixelSize)] = atlas;
        }
        atlas.LastUsedFrame = _frame;
        return atlas;
    }

    /// <summary>
    /// The font file's bytes and its type (from the file found, since a content path may leave out the extension), or
    /// no bytes, meaning the built-in font, when the file is missing, unreadable or fails the check before loading.
    /// </summary>
    private FontFile LoadFile(string path)
    {
        if (_files.TryGetValue(path, out var file)) return file;
        string? refusal = null;
        var full = (_resources is null ? null : _resources.Find(path, out refusal)) ?? (refusal is null ? FindBesideProgram(path) : null);
        string? problem = refusal is not null ? "cannot be read: " + refusal : full is null ? "not found" : null;
        if (full is not null)
        {
            try
            {
                var data = LocalFile.ReadAllBytes(full, Limits.FontFileBytes);
                problem = OpenTypeCheck.Problem(data) is { } damage ? "is damaged: " + damage : null;
                if (problem is null) file = new FontFile(data, Path.GetExtension(full).ToLowerInvariant(), OpenTypeMetrics.LineHeightPerEm(data));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = "cannot be read: " + e.Message;
            }
        }
        if (problem is not null)
        {
            _log?.Error($"Font \"{path}\" {problem}; texts use the built-in font.");
            file = FontFile.BuiltIn;
        }
        _files[path] = file;
        return file;
    }

    private readonly record struct FontFile(byte[]? Data, string Type, float LineHeightPerEm)
    {
        public static readonly FontFile BuiltIn = new(null, "", 1f);
    }

    private static string? FindBesideProgram(string path)
    {
        var p = Path.Combine(AppContext.BaseDirectory, "content", path);
        if (File.Exists(p)) return p;
        foreach (var ext in new[] { ".otf", ".ttf" })
            if (File.Exists(p + ext)) return p + ext;
        return null;
    }

    public void Dispose()
    {
        foreach (var a in _atlases.Values) a.Dispose();
        _atlases.Clear();
    }
}
