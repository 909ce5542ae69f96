using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Rendering;

/// <summary>
/// The scene's sky (gradient, moon and stars at night, clouds by day), ambient light and fog; the renderer reads the
/// first active one (day sky when there is none). Fog thickens with the square of distance, so the launch field stays
/// clear while the far ground and the horizon's hills fade into the fog colour, which the sky shows below the horizon:
/// fogged ground meets it without a seam and the world shows no edge.
/// </summary>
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
    /// <summary>Fog per scene unit: the share of a surface's colour left at distance d is exp(−(density × d)²).</summary>
    public float FogDensity = 0.004f;
    /// <summary>Colour of the fog (and of the sky below the horizon), a shade under the horizon's glow.</summary>
    public Color DayFog = new(0.62f, 0.72f, 0.83f);
    public Color NightFog = new(0.018f, 0.022f, 0.04f);
    /// <summary>What the sky shows below the horizon; null shows the fog colour.</summary>
    public Color? BelowHorizon;

    /// <summary>Where the moon stands at night: compass heading (0 along +z, toward +x positive) and height, degrees.</summary>
    public float MoonHeading = 20f;
    public float MoonElevation = 24f;
    /// <summary>Angular radius of the moon's disc in degrees (the real moon is 0.26; a game shows it larger).</summary>
    public float MoonSize = 1.6f;
    public Color MoonColor = new(1.0f, 0.96f, 0.86f);
    /// <summary>Share of the day sky covered by cloud, 0 to 1.</summary>
    public float CloudCover = 0.45f;
    /// <summary>Light low on the night horizon (a town's glow), added over the gradient's bottom.</summary>
    public Color NightHorizonGlow = new(0.05f, 0.035f, 0.03f);

    /// <summary>Scale of all light before the tone curve.</summary>
    public float NightExposure = 1f;
    public float DayExposure = 1f;
    /// <summary>Light level above which pixels glow, and how strongly the glow is added.</summary>
    public float NightBloomThreshold = 0.6f;
    public float DayBloomThreshold = 0.85f;
    public float NightBloomStrength = 1.1f;
    public float DayBloomStrength = 0.25f;

    public float Exposure => Night ? NightExposure : DayExposure;
    public float BloomThreshold => Night ? NightBloomThreshold : DayBloomThreshold;
    public float BloomStrength => Night ? NightBloomStrength : DayBloomStrength;

    public Color Zenith => Night ? NightZenith : DayZenith;
    public Color Horizon => Night ? NightHorizon : DayHorizon;
    public Color Ambient => Night ? NightAmbient : DayAmbient;
    public Color FogColor => Night ? NightFog : DayFog;

    protected internal override void OnEnable() => RenderRegistry.Of(World).Add(this);

    protected internal override void OnDisable() => World.Services.Get<RenderRegistry>()?.Remove(this);

    /// <summary>The first active sky settings of the world, or null.</summary>
    public static SkySettings? Of(World world) => world.FindComponent<SkySettings>();
}
