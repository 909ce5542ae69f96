using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Rendering;

/// <summary>A light along its object's forward axis (directional, spot) or around its position (point). Hidden objects light nothing.</summary>
public sealed class Light : Component
{
    public LightType Type = LightType.Point;
    public Color Color = Color.White;
    public float Intensity = 1f;
    /// <summary>Reach of spot and point lights in scene units.</summary>
    public float Range = 10f;
    /// <summary>Full cone angle of a spot light in degrees.</summary>
    public float SpotAngle = 30f;

    protected internal override void OnEnable() => RenderRegistry.Of(World).Add(this);

    protected internal override void OnDisable() => World.Services.Get<RenderRegistry>()?.Remove(this);
}
