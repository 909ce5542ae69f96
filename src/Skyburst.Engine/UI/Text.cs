using Skyburst.Engine.Scene;

namespace Skyburst.Engine.UI;

/// <summary>A text label. "\n" breaks lines; with wrapping on, lines also break to fit the rectangle's width.</summary>
public sealed class Text : Graphic
{
    public string text = "";
    /// <summary>Place in the world's <see cref="UiRegistry"/> (−1 when not listed).</summary>
    internal int RegistrySlot = -1;
    /// <summary>Null draws with the shipped Chinese font.</summary>
    public Font? Font;
    /// <summary>Glyph height in canvas units.</summary>
    public int FontSize = 24;
    public TextAnchor Alignment = TextAnchor.UpperLeft;
    /// <summary>Multiplier of the font's line height.</summary>
    public float LineSpacing = 1f;
    public bool Wrap = true;

    protected internal override void OnEnable() => UiRegistry.Of(World).Add(this);

    protected internal override void OnDisable() => World.Services.Get<UiRegistry>()?.Remove(this);

    protected internal override void OnCopied(Component source)
    {
        base.OnCopied(source);
        RegistrySlot = -1;
    }
}
