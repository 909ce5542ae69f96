using Skyburst.Engine.Input;
using Skyburst.Engine.Scene;

namespace Skyburst.Game.Core;

/// <summary>
/// The scene's control that carries a layout ghost's drag: while the pointer is held the ghost follows it over the
/// ground and the pointer is classified against the screen-edge bands; on release the ghost is installed where it
/// stands (green) or removed (red). A ghost that was never dragged out over the field (the layout button only tapped,
/// or the drag kept to the screen's edge where the buttons are) is removed: it stands where the player never put it.
/// </summary>
internal sealed class LayoutDragControl : Component
{
    private Pyrotechnics? _ghost;
    private bool _overField;

    protected override void OnUpdate()
    {
        var spawner = PyroSpawner.Instance;
        if (spawner == null || spawner.LayoutActive == null) return;
        if (!ReferenceEquals(_ghost, spawner.LayoutActive))
        {
            _ghost = spawner.LayoutActive;
            _overField = false;
        }
        var input = World.Input;
        if (input.GetMouseButton(MouseButton.Left))
        {
            spawner.UpdateLayoutPosition();
            spawner.UpdateLayoutScreenZone();
            if (spawner.layoutScreenZone == PyroSpawner.LayoutScreenZone.SpawnZone) _overField = true;
        }
        else if (input.GetMouseButtonUp(MouseButton.Left))
        {
            if (!_overField) spawner.RemoveLayout();
            spawner.CancelMoving();
            _ghost = null;
        }
    }
}
