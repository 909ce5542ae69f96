using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Rendering;

/// <summary>The scene's sky, ambient light and fog; the renderer reads the first active one (day sky when there is none).</summary>
public sealed class SkySettings : Component
{
    /// <summary>Night shows a dark sky with stars and a strong glow round bright light.</summary>
    public bool Night;
    public Color DayZenith = new(0.22f, 0.45f, 0.85f);
    public Color DayHorizon = new(0.70f, 0.82f, 0.95f);
    public Color NightZenith = new(0.005f, 0.008f, 0.025f);
    public Color NightHorizon = new(0.03f, 0.04f, 0.08f);
    public Color DayAmbient = new(0.35f, 0.37f, 0.42f);
    public Color NightAmbient = new(0.04f, 0.045f, 0.07f);
    /// <summary>Share of sky cells that hold a star at night, 0 to 1.</summary>
    public float StarDensity = 0.004f;
    public bool Fog = true;
    /// <summary>Exponential fog density per scene unit.</summary>
    public float FogDensity = 0.004f;

    /// <summary>Scale of all light before the tone curve.</summary>
    public float NightExposure = 1f;
    public float DayExposure = 1f;
    /// <summary>Light level above which pixels glow, and how strongly the glow is added.</summary>
    public float NightBloomThreshold = 1f;
    public float DayBloomThreshold = 2f;
    public float NightBloomStrength = 1.2f;
    public float DayBloomStrength = 0.2f;

    public float Exposure => Night ? NightExposure : DayExposure;
    public float BloomThreshold => Night ? NightBloomThreshold : DayBloomThreshold;
    public float BloomStrength => Night ? NightBloomStrength : DayBloomStrength;

    public Color Zenith => Night ? NightZenith : DayZenith;
    public Color Horizon => Night ? NightHorizon : DayHorizon;
    public Color Ambient => Night ? NightAmbient : DayAmbient;
    /// <summary>Fog fades into the horizon colour so distant ground meets the sky.</summary>
    public Color FogColor => Horizon;

    protected internal override void OnEnable() => RenderRegistry.Of(World).Add(this);

    protected internal override void OnDisable() => World.GetSystem<RenderRegistry>()?.Remove(this);

    /// <summary>The first active sky settings of the world, or null.</summary>
    public static SkySettings? Of(World world) => world.FindComponent<SkySettings>();
}
