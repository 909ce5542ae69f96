using System.Numerics;
using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Rendering;

/// <summary>How a surface is drawn: main colour, main texture with offset and scale, and a shading kind.</summary>
public sealed class Material : ICopyable
{
    public string Name = "Material";
    public Color MainColor = Color.White;
    public Texture? MainTexture;
    public Vector2 TextureOffset = Vector2.Zero;
    public Vector2 TextureScale = Vector2.One;
    public MaterialKind Kind = MaterialKind.Lit;
    /// <summary>Light given off by the surface itself (added after lighting; glows at night with bloom).</summary>
    public Color Emission = Color.Black;

    public Material Clone() => (Material)MemberwiseClone();

    // Materials are shared assets: a copied renderer keeps pointing at the same material, as the source did.
    public object CopyFor(CopyContext context) => this;
}
