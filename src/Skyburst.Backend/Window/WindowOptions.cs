namespace Skyburst.Backend.Window;

public sealed class WindowOptions
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool Fullscreen { get; set; }
    public string Title { get; set; } = "Skyburst";
    /// <summary>Frames per second the window holds; 0 runs as fast as it can.</summary>
    public int TargetFps { get; set; } = 60;
}
