using Skyburst.Engine.Events;
using Skyburst.Engine.Scene;

namespace Skyburst.Engine.UI;

/// <summary>
/// Keeps canvases sized to the screen each frame and offers the UI hit test to the pointer event system
/// (which reads <see cref="HitTester"/> so a press on a widget never reaches the 3D scene).
/// </summary>
public sealed class UiSystem : EngineSystem
{
    private readonly List<Canvas> _canvases = new();

    public UiSystem(World world) => HitTester = new UiHitTester(world);

    public IUiHitTester HitTester { get; }

    /// <summary>Raised for every click on a usable button anywhere in the world (the interface's click sound).</summary>
    public event Action<Button>? Clicked;

    internal void RaiseClicked(Button button) => Clicked?.Invoke(button);

    public override void BeginFrame(World world)
    {
        var size = world.Input.ScreenSize;
        if (size.X <= 0 || size.Y <= 0) return;
        UiTree.CollectCanvases(world, _canvases);
        foreach (var c in _canvases) c.ScreenSize = size;
    }
}
