using Skyburst.Engine.Logging;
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
    private readonly Dictionary<string, (byte[] Data, string Type, float LineHeightPerEm)?> _files = new();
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
    /// The atlas in which an em is <paramref name="emPixels"/> high (what a UI font size means), or null when the file
    /// is missing. Its pixel size, raylib's ascender-to-descender height, is larger by the font's line height per em.
    /// </summary>
    public FontAtlas? GetForEm(string path, float emPixels)
    {
        var file = LoadFile(path);
        if (file is null) return null;
        return Get(path, Math.Max(1, (int)MathF.Round(emPixels * file.Value.LineHeightPerEm)));
    }

    /// <summary>The atlas of a content font path at a pixel size, or null when the file is missing or unusable.</summary>
    public FontAtlas? Get(string path, int pixelSize)
    {
        if (!_atlases.TryGetValue((path, pixelSize), out var atlas))
        {
            var file = LoadFile(path);
            if (file is null) return null;
            atlas = new FontAtlas(file.Value.Data, file.Value.Type, pixelSize);
            _atlases[(path, pixelSize)] = atlas;
        }
        atlas.LastUsedFrame = _frame;
        return atlas;
    }

    /// <summary>The font file's bytes and its type (from the file found, since a content path may leave out the extension).</summary>
    private (byte[] Data, string Type, float LineHeightPerEm)? LoadFile(string path)
    {
        if (_files.TryGetValue(path, out var file)) return file;
        var full = _resources?.Resolve(path) ?? FindBesideProgram(path);
        if (full is not null)
        {
            var data = File.ReadAllBytes(full);
            file = (data, Path.GetExtension(full).ToLowerInvariant(), OpenTypeMetrics.LineHeightPerEm(data));
        }
        if (file is null) _log?.Error($"Font \"{path}\" not found.");
        _files[path] = file;
        return file;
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
