using Skyburst.Engine.Input;
using Skyburst.Engine.Scene;

namespace Skyburst.Game.Core;

/// <summary>
/// The scene's control that carries a layout ghost's drag: while the pointer is held the ghost follows it over the
/// ground and the pointer is classified against the screen-edge bands; on release the ghost is installed where it
/// stands (green) or removed (red).
/// </summary>
internal sealed class LayoutDragControl : Component
{
    protected override void OnUpdate()
    {
        var spawner = PyroSpawner.Instance;
        if (spawner == null || spawner.LayoutActive == null) return;
        var input = World.Input;
        if (input.GetMouseButton(MouseButton.Left))
        {
            spawner.UpdateLayoutPosition();
            spawner.UpdateLayoutScreenZone();
        }
        else if (input.GetMouseButtonUp(MouseButton.Left))
        {
            spawner.CancelMoving();
        }
    }
}
