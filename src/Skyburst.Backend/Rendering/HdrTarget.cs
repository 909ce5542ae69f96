using Raylib_cs;

namespace Skyburst.Backend.Rendering;

/// <summary>
/// An off-screen target whose colour is floats, so added light keeps counting past 1 (overlapping bursts, a flash
/// on the ground) until the tone map brings it into the screen's range. Optionally with a depth buffer for 3D drawing.
/// </summary>
internal sealed class HdrTarget : IDisposable
{
    private HdrTarget(RenderTexture2D target) => Target = target;

    public RenderTexture2D Target { get; }
    public Texture2D Texture => Target.Texture;
    public int Width => Target.Texture.Width;
    public int Height => Target.Texture.Height;

    /// <summary>A target of the given size; <c>half</c> gives half floats (half the memory, for one drawn once and read often).</summary>
    public static unsafe HdrTarget Create(int width, int height, bool depth, bool half = false)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        // Full floats: on a software rasteriser they blend as fast as bytes, where half floats pay a conversion.
        var format = half ? PixelFormat.UncompressedR16G16B16A16 : PixelFormat.UncompressedR32G32B32A32;
        uint color = Rlgl.LoadTexture(null, width, height, format, 1);
        Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var texture = new Texture2D { Id = color, Width = width, Height = height, Mipmaps = 1, Format = format };
        var depthTexture = default(Texture2D);
        if (depth)
        {
            uint rb = Rlgl.LoadTextureDepth(width, height, true);
            Rlgl.FramebufferAttach(fbo, rb, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
            depthTexture = new Texture2D { Id = rb, Width = width, Height = height };
        }
        if (!Rlgl.FramebufferComplete(fbo))
        {
            Rlgl.UnloadTexture(color);
            Rlgl.UnloadFramebuffer(fbo);
            throw new InvalidOperationException("The graphics driver cannot draw into a floating-point target.");
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return new HdrTarget(new RenderTexture2D { Id = fbo, Texture = texture, Depth = depthTexture });
    }

    public void Dispose()
    {
        Rlgl.UnloadTexture(Target.Texture.Id);
        // Also deletes the depth renderbuffer attached to it.
        Rlgl.UnloadFramebuffer(Target.Id);
    }
}
