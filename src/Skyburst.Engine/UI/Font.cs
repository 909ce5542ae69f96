namespace Skyburst.Engine.UI;

/// <summary>A font asset: a content path to an OTF/TTF file. The backend builds glyph atlases per pixel size.</summary>
public sealed class Font
{
    /// <summary>The shipped font with Chinese (GB2312 hanzi), Latin and punctuation.</summary>
    public const string DefaultPath = "fonts/NotoSansSC-UI.otf";

    public Font(string name, string path)
    {
        Name = name;
        Path = path;
    }

    public string Name { get; }
    /// <summary>Content path (relative to the content folder).</summary>
    public string Path { get; }

    /// <summary>The font at a content path (extension optional), or null when no such file exists.</summary>
    public static Font? FromContent(Resources.ResourceStore resources, string path) =>
        resources.Exists(path) ? new Font(System.IO.Path.GetFileNameWithoutExtension(path), path) : null;

    public override string ToString() => Name;
}
