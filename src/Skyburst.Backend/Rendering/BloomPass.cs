using System.Numerics;
using Raylib_cs;

namespace Skyburst.Backend.Rendering;

/// <summary>Bright pass into a small buffer, separable blur, and an additive composite over the scene.</summary>
internal sealed class BloomPass : IDisposable
{
    public const int BufferWidth = 320;
    public const int BufferHeight = 180;

    private readonly Shader _bright;
    private readonly Shader _blur;
    private readonly Shader _composite;
    private readonly int _locThreshold, _locStep, _locBloom;
    private RenderTexture2D _a, _b;

    public BloomPass()
    {
        _bright = Raylib.LoadShaderFromMemory(null, Shaders.BrightFragment);
        _blur = Raylib.LoadShaderFromMemory(null, Shaders.BlurFragment);
        _locThreshold = Raylib.GetShaderLocation(_bright, "threshold");
        _locStep = Raylib.GetShaderLocation(_blur, "texelStep");
        _composite = Raylib.LoadShaderFromMemory(null, Shaders.CompositeFragment);
        _locBloom = Raylib.GetShaderLocation(_composite, "bloomTexture");
        _a = Raylib.LoadRenderTexture(BufferWidth, BufferHeight);
        _b = Raylib.LoadRenderTexture(BufferWidth, BufferHeight);
        Raylib.SetTextureFilter(_a.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureFilter(_b.Texture, TextureFilter.Bilinear);
    }

    public float Threshold = 0.6f;

    /// <summary>Builds the glow of <paramref name="scene"/> in the small buffers (call outside any texture mode).</summary>
    public void Build(RenderTexture2D scene)
    {
        Raylib.SetShaderValue(_bright, _locThreshold, Threshold, ShaderUniformDataType.Float);
        Blit(scene.Texture, _a, _bright);
        Raylib.SetShaderValue(_blur, _locStep, new Vector2(1f / BufferWidth, 0), ShaderUniformDataType.Vec2);
        Blit(_a.Texture, _b, _blur);
        Raylib.SetShaderValue(_blur, _locStep, new Vector2(0, 1f / BufferHeight), ShaderUniformDataType.Vec2);
        Blit(_b.Texture, _a, _blur);
    }

    /// <summary>Draws the scene with its glow added over the whole current target.</summary>
    public void Composite(RenderTexture2D scene, int width, int height)
    {
        Raylib.BeginShaderMode(_composite);
        Raylib.SetShaderValueTexture(_composite, _locBloom, _a.Texture);
        Raylib.DrawTexturePro(scene.Texture, new Rectangle(0, 0, width, -height), new Rectangle(0, 0, width, height), Vector2.Zero, 0, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
    }

    // Render textures are stored upside down: a negative source height keeps every hop upright.
    private static void Blit(Texture2D source, RenderTexture2D target, Shader shader)
    {
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.BeginShaderMode(shader);
        Raylib.DrawTexturePro(source, new Rectangle(0, 0, source.Width, -source.Height), new Rectangle(0, 0, BufferWidth, BufferHeight), Vector2.Zero, 0, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    public void Dispose()
    {
        Raylib.UnloadRenderTexture(_a);
        Raylib.UnloadRenderTexture(_b);
        Raylib.UnloadShader(_bright);
        Raylib.UnloadShader(_blur);
        Raylib.UnloadShader(_composite);
    }
}
