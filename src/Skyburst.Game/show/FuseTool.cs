using System.Numerics;
using Skyburst.Engine.Events;
using Skyburst.Engine.Input;
using Skyburst.Engine.Scene;
using Skyburst.Game.Core;
using Skyburst.Game.Platform;
using EngineCamera = Skyburst.Engine.Rendering.Camera;

namespace Skyburst.Game.Show;

/// <summary>
/// The fuse tool: while it is on, a drag in the 3D view from one placed article to another joins them with a fuse
/// (a preview line follows the pointer over the ground). A press on an article then does not light it: the camera's
/// raycaster is off while the tool is on, so presses reach no article, and the tool casts its own rays.
/// </summary>
internal sealed class FuseTool : Component
{
    public FiringBoard? Board;

    private readonly List<RayHit> _hits = new();
    private bool _on;
    private ShowEntry? _from;
    private FuseLine? _preview;
    private PhysicsRaycaster? _raycaster;

    public bool IsOn => _on;
    public bool Dragging => _from != null;

    public void SetOn(bool on)
    {
        if (on == _on) return;
        _on = on;
        if (!on) EndDrag();
        var cam = EngineCamera.GetMain(World);
        _raycaster = cam != null ? cam.GetComponent<PhysicsRaycaster>() : null;
        if (_raycaster != null) _raycaster.Enabled = !on;
    }

    protected override void OnDisable() => SetOn(false);

    protected override void OnUpdate()
    {
        if (!_on) return;
        var show = ShowController.Instance;
        var input = World.Input;
        if (show == null) return;
        // Presses on the board's own controls are theirs.
        bool overUi = PointerEventSystem.Of(World).IsPointerOverUi;
        if (_from == null)
        {
            if (input.GetMouseButtonDown(MouseButton.Left) && !overUi && ArticleUnder(show, input.PointerPosition) is { } start)
            {
                _from = start;
                show.HoldPointer(this, true);
                _preview = show.NewLine();
            }
            return;
        }
        var ground = GroundUnder(input.PointerPosition, show.GroundHeight);
        if (_preview != null && ground is { } g) _preview.Lay(_from.Placed, g, show.GroundHeight);
        if (input.GetMouseButton(MouseButton.Left)) return;
        var from = _from;
        var to = ArticleUnder(show, input.PointerPosition);
        EndDrag();
        if (to != null && !ReferenceEquals(to, from) && Board != null) Board.Join(show, from, to);
    }

    private void EndDrag()
    {
        if (_preview != null) World.Destroy(_preview.Owner);
        _preview = null;
        _from = null;
        ShowController.Instance?.HoldPointer(this, false);
    }

    /// <summary>The nearest placed article on the board under a screen point.</summary>
    private ShowEntry? ArticleUnder(ShowController show, Vector2 screen)
    {
        var cam = EngineCamera.GetMain(World);
        var physics = PhysicsQuery.Of(World);
        if (cam == null || physics is null) return null;
        _hits.Clear();
        physics.RaycastAll(cam.ScreenPointToRay(screen), cam.FarClip, _hits);
        ShowEntry? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var hit in _hits)
        {
            if (hit.Collider == null || hit.Distance >= bestDistance) continue;
            var entry = show.EntryOf(hit.Collider.GetComponent<Pyrotechnics>() ?? hit.Collider.Transform.Root.Owner.GetComponent<Pyrotechnics>());
            if (entry == null) continue;
            best = entry;
            bestDistance = hit.Distance;
        }
        return best;
    }

    /// <summary>Where the ray through a screen point meets the ground plane, or null when it looks away from it.</summary>
    private Vector3? GroundUnder(Vector2 screen, float groundY)
    {
        var cam = EngineCamera.GetMain(World);
        if (cam == null) return null;
        var ray = cam.ScreenPointToRay(screen);
        if (MathF.Abs(ray.Direction.Y) < 1e-5f) return null;
        float t = (groundY - ray.Origin.Y) / ray.Direction.Y;
        return t > 0f ? ray.Origin + ray.Direction * t : null;
    }
}
