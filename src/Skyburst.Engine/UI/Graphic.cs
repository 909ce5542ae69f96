using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;

namespace Skyburst.Engine.UI;

/// <summary>Something the UI draws in its object's rectangle. A disabled graphic is neither drawn nor hit.</summary>
public abstract class Graphic : Component
{
    public Color Color = Color.White;
    /// <summary>Receives pointer hits (the element is a target of the UI hit test).</summary>
    public bool RaycastTarget = true;

    /// <summary>Run-time tint set by a selectable control; multiplies <see cref="Color"/> when drawn.</summary>
    public Color Tint { get; set; } = Color.White;

    public Color DrawColor => Color * Tint;

    public RectTransform? RectTransform => GetComponent<RectTransform>();

    protected internal override void OnCreate()
    {
        if (GetComponent<RectTransform>() == null) AddComponent<RectTransform>();
    }
}
