namespace Skyburst.Engine.Rendering;

/// <summary>
/// A picture asset. Pixels come from a content file (Path) or from code (Pixels, RGBA8, rows bottom-up);
/// the backend uploads it on first use. The name is the file name without extension.
/// </summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, byte[]? pixels = null, string? path = null)
    {
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
        Path = path;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[]? Pixels { get; }
    /// <summary>Full file path of the picture, when it comes from content.</summary>
    public string? Path { get; }
    /// <summary>Bumped when Pixels change so the backend uploads again.</summary>
    public int Version { get; set; }
    /// <summary>Backend's handle; the engine never reads it.</summary>
    public object? BackendHandle { get; set; }

    public override string ToString() => Name;
}
