using Skyburst.Engine.Rendering;

namespace Skyburst.Engine.UI;

/// <summary>A picture (or, without a sprite, a plain rectangle of its colour).</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite;
    /// <summary>Shown instead of <see cref="Sprite"/> while set.</summary>
    public Sprite? OverrideSprite;
    // Not named "Type": scene files use "type" for the component's class.
    public ImageType ImageType = ImageType.Simple;
    /// <summary>Fits the sprite inside the rectangle keeping its proportions (simple images only).</summary>
    public bool PreserveAspect;

    public Sprite? ActiveSprite => OverrideSprite ?? Sprite;
}
