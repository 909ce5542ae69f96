/*
 * Brings copies of templates into the scene, either finished in one step by CreateObject or as a
 * ghost that is dragged first and settled later. CreateLayout keeps the ghost in LayoutActive, and
 * the other layout methods work on that field and do nothing to a ghost when it is null. While the
 * pointer is held, LayoutDragControl calls UpdateLayoutPosition and then UpdateLayoutScreenZone
 * each frame. On release CancelMoving installs or removes the ghost according to its current
 * install state.
 */
using System.Numerics;
using Skyburst.Engine.Scene;
using Skyburst.Game.Camera;
using Skyburst.Game.Platform;

namespace Skyburst.Game.Core;

/// <summary>Makes the copies of templates that enter the scene: placed articles and hand-placed layout ghosts.</summary>
internal sealed class PyroSpawner : Component
{
    /// <summary>Where the pointer stands against the screen-edge bands of hand placement.</summary>
    public enum LayoutScreenZone
    {
        SpawnZone = 1,
        MoveZone = 2,
        NoZone = 3,
    }

    public const string GroundTag = "Polygon";

    public static PyroSpawner? Instance { get => GameSlots.Current.PyroSpawner; internal set => GameSlots.Current.PyroSpawner = value; }

    /// <summary>
    /// SpawnObject and RemoveLayout both clear this, so a settled article stops following the
    /// pointer.
    /// </summary>
    public Pyrotechnics? LayoutActive;

    public static event Action<Pyrotechnics>? OnSpawnNewPyroObject
    {
        add => GameSlots.Current.SpawnNewPyroObject += value;
        remove => GameSlots.Current.SpawnNewPyroObject -= value;
    }

    /// <summary>0 until the first classification: it names none of the zones.</summary>
    public LayoutScreenZone layoutScreenZone;
    public Vector2 MoveDirection;
    /// <summary>
    /// Band depth at each edge in percent of the screen's width: 20 on both sides leaves the middle
    /// 60 percent as spawn zone.
    /// </summary>
    public float moveZonePercent_x = 20f;
    public float moveZonePercent_y = 20f;
    /// <summary>
    /// Set by the first pointer position outside the bands and reset by CancelMoving; it separates
    /// a drag that has not yet left the edge (NoZone) from one that has returned to it (MoveZone).
    /// </summary>
    private bool _alreadyWasInSpawnZone;
    private readonly List<RayHit> _hits = new();

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroy() => Instance = null;

    public Pyrotechnics CreateObject(Pyrotechnics pref, Vector3 position)
    {
        var article = World.Copy(pref, position, Quaternion.Identity);
        article.SetIsLayout(false);
        // A fresh copy is red, so this is a real change that tints it white; the spawn event
        // follows it, so subscribers get a finished article.
        article.UpdateInstallState(PyroInstallState.Installed);
        GameSlots.Of(World).SpawnNewPyroObject?.Invoke(article);
        return article;
    }

    public Pyrotechnics CreateLayout(Pyrotechnics pref)
    {
        var ghost = World.Copy(pref);
        // The ghost waits at the world origin until a pointer ray first hits ground; a ray that
        // misses leaves it where it last stood.
        ghost.Transform.Position = Vector3.Zero;
        ghost.SetIsLayout(true);
        ghost.UpdateInstallState(PyroInstallState.CanBeInstalled);
        LayoutActive = ghost;
        return ghost;
    }

    public void UpdateLayoutPosition()
    {
        var ghost = LayoutActive;
        var cam = CamController.Camera;
        if (ghost == null || cam == null) return;
        var physics = PhysicsQuery.Of(World);
        if (physics is null) return;
        var ray = cam.ScreenPointToRay(World.Input.PointerPosition);
        _hits.Clear();
        physics.RaycastAll(ray, float.PositiveInfinity, _hits);
        // Hits stay in the order the physics engine lists them: the last ground hit wins.
        foreach (var hit in _hits)
            if (hit.Collider != null && hit.Collider.CompareTag(GroundTag)) ghost.Transform.Position = hit.Point;
    }

    public void CancelMoving()
    {
        _alreadyWasInSpawnZone = false;
        var ghost = LayoutActive;
        if (ghost == null) return;
        // The state decides alone: red is removed, green is installed. After RemoveLayout there is
        // no ghost left, and only the flag above is reset.
        switch (ghost.InstallState)
        {
            case PyroInstallState.NotCanBeInstalled: RemoveLayout(); break;
            case PyroInstallState.CanBeInstalled: SpawnObject(); break;
        }
    }

    public void SpawnObject()
    {
        var ghost = LayoutActive;
        if (ghost == null) return;
        // The ghost itself becomes the placed article, without a second copy. Once the layout flag
        // is off, its trigger callbacks can no longer recolour it.
        ghost.SetIsLayout(false);
        ghost.UpdateInstallState(PyroInstallState.Installed);
        LayoutActive = null;
    }

    public void RemoveLayout()
    {
        var ghost = LayoutActive;
        if (ghost == null) return;
        World.Destroy(ghost.Owner);
        LayoutActive = null;
    }

    public void UpdateLayoutScreenZone()
    {
        if (LayoutActive == null) return;
        Vector2 p = World.Input.PointerPosition;
        Vector2 res = TouchHandler.Resolution;
        float x = p.X, y = p.Y, w = res.X, h = res.Y;
        // Each axis adds its own sign, so a corner gives a diagonal such as (1, 1). On a 1000 by
        // 600 screen a pointer at (850, 300) is 15 percent from the right and 50 from the bottom:
        // direction (1, 0), in a band.
        Vector2 d = Vector2.Zero;
        bool inBand = false;
        // A pointer on the middle line is measured against the left (or bottom) edge.
        if (x > w * 0.5f ? (w - x) / w * 100f <= moveZonePercent_x : x / w * 100f <= moveZonePercent_x)
        {
            d.X += x > w * 0.5f ? 1f : -1f;
            inBand = true;
        }
        if (y > h * 0.5f ? (h - y) / h * 100f <= moveZonePercent_y : y / h * 100f <= moveZonePercent_y)
        {
            d.Y += y > h * 0.5f ? 1f : -1f;
            inBand = true;
        }
        LayoutScreenZone zone;
        if (!inBand)
        {
            _alreadyWasInSpawnZone = true;
            zone = LayoutScreenZone.SpawnZone;
        }
        else zone = _alreadyWasInSpawnZone ? LayoutScreenZone.MoveZone : LayoutScreenZone.NoZone;
        MoveDirection = d;
        UpdateLayoutScreenZone(zone);
    }

    public void UpdateLayoutScreenZone(LayoutScreenZone zone)
    {
        if (zone != layoutScreenZone) layoutScreenZone = zone;
    }
}
