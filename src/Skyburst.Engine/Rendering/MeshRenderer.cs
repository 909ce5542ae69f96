using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Rendering;

/// <summary>Draws a mesh with one material per sub-mesh (or the last material for the rest).</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh;
    /// <summary>The materials as assigned (possibly shared with other renderers).</summary>
    public List<Material> SharedMaterials = new();
    private bool _ownsMaterials;

    /// <summary>The first material, made this renderer's own copy on first use so changes touch no other renderer.</summary>
    public Material? Material
    {
        get
        {
            if (SharedMaterials.Count == 0) return null;
            MakeMaterialsOwn();
            return SharedMaterials[0];
        }
    }

    /// <summary>All materials, made this renderer's own copies on first use.</summary>
    public List<Material> Materials
    {
        get
        {
            MakeMaterialsOwn();
            return SharedMaterials;
        }
    }

    public bool OwnsMaterials => _ownsMaterials;

    private void MakeMaterialsOwn()
    {
        if (_ownsMaterials) return;
        for (int i = 0; i < SharedMaterials.Count; i++) SharedMaterials[i] = SharedMaterials[i].Clone();
        _ownsMaterials = true;
    }

    protected internal override void OnEnable() => RenderRegistry.Of(World).Add(this);

    protected internal override void OnDisable() => World.Services.Get<RenderRegistry>()?.Remove(this);

    protected internal override void OnCopied(Component source)
    {
        // A copy starts sharing the source's current materials; it clones them again when it is tinted.
        _ownsMaterials = false;
    }
}
