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
    private readonly int _locBloom, _locStrength, _locExposure, _locKnee, _locBleach, _locTexel, _locAntialias;
    private readonly Texture2D _black;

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
        var img = Raylib.GenImageColor(1, 1, Raylib_cs.Color.Black);
        _black = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
    }

    /// <summary>Light level the tone curve leaves as it is; above it the curve bends toward 1 and never reaches it.</summary>
    public float Knee = 0.8f;

    /// <summary>How far the hottest light bleaches toward white (0 keeps every hue fully saturated).</summary>
    public float Bleach = 0.3f;

    /// <param name="bloom">The glow to add, or null for none.</param>
    public void Draw(HdrTarget scene, Texture2D? bloom, float bloomStrength, float exposure, bool antialias, int width, int height)
    {
        Raylib.BeginShaderMode(_shader);
        Raylib.SetShaderValueTexture(_shader, _locBloom, bloom ?? _black);
        Raylib.SetShaderValue(_shader, _locStrength, bloom is null ? 0f : bloomStrength, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _locExposure, exposure, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _locKnee, Knee, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _locBleach, Bleach, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _locTexel, new Vector2(1f / scene.Width, 1f / scene.Height), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shader, _locAntialias, antialias ? 1 : 0, ShaderUniformDataType.Int);
        // Render textures are stored upside down.
        Raylib.DrawTexturePro(scene.Texture, new Rectangle(0, 0, scene.Width, -scene.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(_black);
        Raylib.UnloadShader(_shader);
    }
}
