using System.Numerics;
using Raylib_cs;

namespace Skyburst.Backend.Rendering;

/// <summary>
/// The glow of bright light: the light above a threshold into a small floating-point buffer, blurred across in the same
/// pass, then blurred down. The result is added to the scene in the last pass (<see cref="PostPass"/>), under its
/// gentle curve.
/// </summary>
internal sealed class BloomPass : IDisposable
{
    public const int BufferWidth = 320;
    public const int BufferHeight = 180;

    private readonly Shader _bright;
    private readonly Shader _blur;
    private readonly int _locThreshold, _locBrightStep, _locEdge, _locStep, _locStars, _locStarRows;
    private readonly HdrTarget _a, _b;
    private readonly Texture2D _noStars;

    public BloomPass()
    {
        _bright = Raylib.LoadShaderFromMemory(null, Shaders.BrightBlurFragment);
        _blur = Raylib.LoadShaderFromMemory(null, Shaders.BlurFragment);
        _locThreshold = Raylib.GetShaderLocation(_bright, "threshold");
        _locBrightStep = Raylib.GetShaderLocation(_bright, "texelStep");
        _locEdge = Raylib.GetShaderLocation(_bright, "edge");
        _locStep = Raylib.GetShaderLocation(_blur, "texelStep");
        _locStars = Raylib.GetShaderLocation(_bright, "starTexture");
        _locStarRows = Raylib.GetShaderLocation(_bright, "starRows");
        var img = Raylib.GenImageColor(1, 1, RlColor.Blank);
        _noStars = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        _a = HdrTarget.Create(BufferWidth, BufferHeight, depth: false);
        _b = HdrTarget.Create(BufferWidth, BufferHeight, depth: false);
    }

    /// <summary>The blurred glow after <see cref="Build"/>, stored upside down like every render texture.</summary>
    public Texture2D Texture => _a.Texture;

    /// <summary>
    /// Builds the glow of the light in <paramref name="scene"/> above <paramref name="threshold"/>, with
    /// <paramref name="stars"/> laid over the scene first when given (call outside any texture mode).
    /// </summary>
    public void Build(Texture2D scene, float threshold, DeferredLight? stars = null)
    {
        // The bright pass and the blur across in one pass, then the blur down.
        Raylib.SetShaderValue(_bright, _locThreshold, threshold, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_bright, _locBrightStep, new Vector2(1f / BufferWidth, 0), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_bright, _locEdge, new Vector2(0.5f / BufferWidth, 0.5f / BufferHeight), ShaderUniformDataType.Vec2);
        Blit(scene, _b, _bright, stars ?? new DeferredLight(_noStars, 0f, 0f));
        Raylib.SetShaderValue(_blur, _locStep, new Vector2(0, 1f / BufferHeight), ShaderUniformDataType.Vec2);
        Blit(_b.Texture, _a, _blur, null);
    }

    // Render textures are stored upside down: a negative source height keeps every hop upright.
    private void Blit(Texture2D source, HdrTarget target, Shader shader, DeferredLight? stars)
    {
        Raylib.BeginTextureMode(target.Target);
        Raylib.ClearBackground(RlColor.Black);
        Raylib.BeginShaderMode(shader);
        if (stars is { } s)
        {
            // Samplers are bound for the next batch only, so after the shader is on.
            Raylib.SetShaderValueTexture(shader, _locStars, s.Texture);
            Raylib.SetShaderValue(shader, _locStarRows, new Vector2(s.From, s.To), ShaderUniformDataType.Vec2);
        }
        Raylib.DrawTexturePro(source, new Rectangle(0, 0, source.Width, -source.Height), new Rectangle(0, 0, BufferWidth, BufferHeight), Vector2.Zero, 0, RlColor.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    public void Dispose()
    {
        _a.Dispose();
        _b.Dispose();
        Raylib.UnloadShader(_bright);
        Raylib.UnloadShader(_blur);
        Raylib.UnloadTexture(_noStars);
    }
}
