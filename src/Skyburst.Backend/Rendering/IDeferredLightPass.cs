namespace Skyburst.Backend.Rendering;

/// <summary>
/// A 3D pass whose additive light on the screen can be left to the frame's last full-screen passes instead of being
/// drawn over the scene's target: the glow and the tone map add it as the composite would have, and the software
/// rasteriser is spared a full-screen blend per frame.
/// </summary>
public interface IDeferredLightPass
{
    /// <summary>When true, <see cref="I3DPass.Draw"/> leaves its light in <see cref="LeftLight"/> instead of drawing it.</summary>
    bool DeferLight { get; set; }

    /// <summary>The light the last draw left (with <see cref="DeferLight"/>), or null when it left none.</summary>
    DeferredLight? LeftLight { get; }
}
