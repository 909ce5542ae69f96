namespace Skyburst.Backend.Rendering;

/// <summary>What the last frame drew.</summary>
public sealed class RenderStats
{
    public int DrawCalls;
    public int Lights;
    public bool BloomUsed;
    /// <summary>The 3D picture was the last frame's, shown again: nothing in the scene had changed.</summary>
    public bool PictureKept;
    /// <summary>The whole frame, overlays too, was the last frame's, shown again (the overlays drew nothing new).</summary>
    public bool FrameKept;
    /// <summary>The last whole frame was shown again after drawing anew only the part where some overlay items changed.</summary>
    public bool FrameMended;
    /// <summary>The scene under the 3D passes was the last frame's, copied from its kept layer (only the passes were drawn).</summary>
    public bool SceneFromLayer;
    /// <summary>Mesh parts drawn through merged buffers, and marks on the ground drawn as one picture, in the last scene drawn.</summary>
    public int MergedParts, MergedMarks;
}
