using System.Numerics;
using Raylib_cs;

namespace Skyburst.Backend.Rendering;

/// <summary>
/// Brings the frame's light to the screen in one full-screen pass: scene plus glow, exposure and a hue-keeping tone
/// curve, then edge smoothing. Draws over the whole current target (the window).
/// </summary>
internal sealed class PostPass : IDisposable
{
    private readonly Shader _shader;
    private readonly int _locBloom, _locStrength, _locExposure, _locKnee, _locBleach, _locTexel, _locAntialias, _locStars, _locStarRows;
    private readonly Texture2D _black;
    // A texture of its own: a sampler given a texture another sampler already has is not set at all.
    private readonly Texture2D _noStars;

    public PostPass()
    {
        _shader = Raylib.LoadShaderFromMemory(null, Shaders.PostFragment);
        _locBloom = Raylib.GetShaderLocation(_shader, "bloomTexture");
        _locStrength = Raylib.GetShaderLocation(_shader, "bloomStrength");
        _locExposure = Raylib.GetShaderLocation(_shader, "exposure");
        _locKnee = Raylib.GetShaderLocation(_shader, "knee");
        _locBleach = Raylib.GetShaderLocation(_shader, "bleach");
        _locTexel = Raylib.GetShaderLocation(_shader, "texel");
        _locAntialias = Raylib.GetShaderLocation(_shader, "antialias");
        _locStars = Raylib.GetShaderLocation(_shader, "starTexture");
        _locStarRows = Raylib.GetShaderLocation(_shader, "starRows");
        var img = Raylib.GenImageColor(1, 1, RlColor.Black);
        _black = Raylib.LoadTextureFromImage(img);
        _noStars = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
    }

    /// <summary>Light level the tone curve leaves as it is; above it the curve bends toward 1 and never reaches it.</summary>
    public float Knee = 0.8f;

    /// <summary>How far the hottest light bleaches toward white (0 keeps every hue fully saturated).</summary>
    public float Bleach = 0.15f;

    /// <summary>Draws the lit scene to the screen: glow added, exposed, tone mapped, and edges smoothed when asked.</summary>
    /// <param name="scene">The scene's light, in a float target.</param>
    /// <param name="bloom">The glow to add, or null for none.</param>
    /// <param name="bloomStrength">How much of the glow is added.</param>
    /// <param name="exposure">Factor on the light before the tone curve.</param>
    /// <param name="antialias">Whether the edge smoothing pass runs.</param>
    /// <param name="width">Screen width in pixels.</param>
    /// <param name="height">Screen height in pixels.</param>
    /// <param name="stars">Star light laid over the scene before the glow is added (after the edges are smoothed), or null.</param>
    public void Draw(Texture2D scene, Texture2D? bloom, float bloomStrength, float exposure, bool antialias, int width, int height,
        DeferredLight? stars = null)
    {
        Raylib.BeginShaderMode(_shader);
        Raylib.SetShaderValueTexture(_shader, _locBloom, bloom ?? _black);
        var s = stars ?? new DeferredLight(_noStars, 0f, 0f);
        Raylib.SetShaderValueTexture(_shader, _locStars, s.Texture);
        Raylib.SetShaderValue(_shader, _locStarRows, new Vector2(s.From, s.To), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shader, _locStrength, bloom is null ? 0f : bloomStrength, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _locExposure, exposure, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _locKnee, Knee, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _locBleach, Bleach, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _locTexel, new Vector2(1f / scene.Width, 1f / scene.Height), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shader, _locAntialias, antialias ? 1 : 0, ShaderUniformDataType.Int);
        // Render textures are stored upside down.
        Raylib.DrawTexturePro(scene, new Rectangle(0, 0, scene.Width, -scene.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0, RlColor.White);
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(_black);
        Raylib.UnloadTexture(_noStars);
        Raylib.UnloadShader(_shader);
    }
}
