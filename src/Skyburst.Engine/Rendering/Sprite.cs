using System.Numerics;

namespace Skyburst.Engine.Rendering;

/// <summary>A rectangle of a texture shown by UI images, with optional nine-slice borders (pixels: left, bottom, right, top).</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, Vector4? rect = null, Vector4 border = default, string? name = null)
    {
        Texture = texture;
        Rect = rect ?? new Vector4(0, 0, texture.Width, texture.Height);
        Border = border;
        Name = name ?? texture.Name;
    }

    public Texture Texture { get; }
    /// <summary>x, y, width, height in texture pixels.</summary>
    public Vector4 Rect { get; }
    public Vector4 Border { get; }
    public string Name { get; }

    public override string ToString() => Name;
}
