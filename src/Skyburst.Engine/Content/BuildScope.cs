using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Content;

/// <summary>One file being built: its top objects (where reference paths start) and the component fields still to set.</summary>
internal sealed class BuildScope
{
    public BuildScope(string file, bool asset, bool silent)
    {
        File = file;
        Asset = asset;
        Silent = silent;
    }

    public string File { get; }
    /// <summary>Objects are made as templates (assets) rather than scene objects.</summary>
    public bool Asset { get; }
    /// <summary>A template copy: its file's problems were reported when the template itself was loaded.</summary>
    public bool Silent { get; }
    /// <summary>A template's preview: only values and pictures are set, no reference that builds something (an object, a template, a sound, a mesh).</summary>
    public bool Preview { get; init; }
    public List<SceneObject> Tops { get; } = new();
    public List<PendingFields> Pending { get; } = new();
}
