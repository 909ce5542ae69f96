using Raylib_cs;
using Skyburst.Engine.UI;

namespace Skyburst.Backend.Text;

/// <summary>
/// One font at one pixel size. Glyphs are loaded lazily: texts announce their characters with <see cref="Require"/>
/// and the atlas is rebuilt once with the union before it is used, so only characters actually shown cost time.
/// </summary>
internal sealed class FontAtlas : ITextMeasurer, IDisposable
{
    private readonly byte[]? _fileData;
    private readonly string _fileType;
    private readonly HashSet<int> _codepoints = new();
    // Each character's advance once looked up: raylib finds a glyph by a search through all of the atlas's glyphs.
    private readonly Dictionary<int, float> _advances = new();
    private bool _dirty = true;
    private bool _loaded;

    /// <param name="fileData">The checked font file, or null for raylib's built-in font.</param>
    /// <param name="fileType">The file's extension with its dot (".otf", ".ttf").</param>
    /// <param name="pixelSize">The glyphs' size in pixels.</param>
    public FontAtlas(byte[]? fileData, string fileType, int pixelSize)
    {
        _fileData = fileData;
        _fileType = fileType;
        PixelSize = pixelSize;
        for (var c = 32; c < 127; c++) _codepoints.Add(c);
    }

    public int PixelSize { get; }
    /// <summary>Draws with raylib's built-in font, the file being missing or unusable.</summary>
    public bool IsBuiltIn => _fileData is null;
    public RlFont Font { get; private set; }
    public int LastUsedFrame { get; set; }
    public int CodepointCount => _codepoints.Count;
    /// <summary>False when the file could not be turned into a font (raylib then hands back its built-in font, which is not drawn).</summary>
    public bool IsValid { get; private set; }

    public void Require(string text)
    {
        foreach (var c in text)
            if (c >= 32 && !char.IsSurrogate(c) && _codepoints.Add(c)) _dirty = true;
    }

    /// <summary>Characters were required since the atlas was last built (or it was never built).</summary>
    public bool NeedsBuild => _dirty;

    public void EnsureBuilt()
    {
        if (!_dirty) return;
        _dirty = false;
        _advances.Clear();
        if (_fileData is null)
        {
            Font = Raylib.GetFontDefault();
            IsValid = true;
            return;
        }
        if (_loaded) Raylib.UnloadFont(Font);
        var cps = new int[_codepoints.Count];
        _codepoints.CopyTo(cps);
        Font = Raylib.LoadFontFromMemory(_fileType, _fileData, PixelSize, cps, cps.Length);
        // A failed load silently returns the default font, which draws '?' for every hanzi.
        IsValid = Font.Texture.Id != 0 && Font.Texture.Id != Raylib.GetFontDefault().Texture.Id;
        _loaded = IsValid;
        if (IsValid) Raylib.SetTextureFilter(Font.Texture, TextureFilter.Bilinear);
    }

    public float Advance(int codepoint)
    {
        if (_advances.TryGetValue(codepoint, out var known)) return known;
        var g = Raylib.GetGlyphInfo(Font, codepoint);
        float advance = g.AdvanceX != 0
            ? g.AdvanceX * PixelSize / (float)Math.Max(1, Font.BaseSize)
            : Raylib.GetGlyphAtlasRec(Font, codepoint).Width * PixelSize / (float)Math.Max(1, Font.BaseSize);
        _advances[codepoint] = advance;
        return advance;
    }

    public void Dispose()
    {
        // After the window has closed its GL context is gone with every atlas; unloading then would crash.
        if (_loaded && Raylib.IsWindowReady()) Raylib.UnloadFont(Font);
        _loaded = false;
    }
}
