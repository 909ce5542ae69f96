/*
 * Checks how the spawner handles its ghost, the layout article that CreateLayout puts into the
 * scene and keeps in LayoutActive. Tests get a spawner with a ghost from SpawnerWithGhost, set the
 * install state, pointer or physics hits by hand, and then call one spawner method directly
 * instead of stepping the world. The screen zone tests need a resolution and a pointer position
 * before UpdateLayoutScreenZone runs. The ground test swaps the physics service for FixedHits, so
 * the order of the hits is known.
 */
using System.Numerics;
using Skyburst.Engine.Physics;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;
using Skyburst.Game.Core;
using Skyburst.Game.Platform;
using Skyburst.Game.Tests.Support;
using Zone = Skyburst.Game.Core.PyroSpawner.LayoutScreenZone;

namespace Skyburst.Game.Tests.Core;

public class LayoutPlacementTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no ghost or pointer position
    /// carries over.
    /// </summary>
    private readonly GameScene _s = new();

    /// <summary>Physics stand-in that lists fixed hits in a fixed order.</summary>
    private sealed class FixedHits : IPhysicsQuery
    {
        public readonly List<RayHit> Hits = new();
        /// <summary>
        /// Ignores the ray and the distance limit and appends the hits in list order, without
        /// sorting them by distance.
        /// </summary>
        public void RaycastAll(Ray ray, float maxDistance, List<RayHit> hits) => hits.AddRange(Hits);
    }

    private PyroSpawner SpawnerWithGhost(out Pyrotechnics ghost)
    {
        var spawner = _s.Spawner();
        ghost = spawner.CreateLayout(_s.Template(1));
        return spawner;
    }

    private Collider Collider(string tag)
    {
        var o = _s.World.CreateObject(tag);
        o.Tag = tag;
        return o.AddComponent<BoxCollider>();
    }

    [Fact]
    public void SecondCreateLayoutLeavesTheFirstGhostInTheScene()
    {
        var spawner = SpawnerWithGhost(out var first);
        // The second call only takes over LayoutActive; the first ghost is neither destroyed nor
        // installed and keeps its IsLayout flag.
        var second = spawner.CreateLayout(_s.Template(2));
        Assert.Same(second, spawner.LayoutActive);
        Assert.False(first.IsDestroyed);
        Assert.True(first.IsLayout);
    }

    public enum Outcome { Removed, InstalledInPlace, Untouched }

    [Theory]
    [InlineData(PyroInstallState.NotCanBeInstalled, Outcome.Removed)]
    [InlineData(PyroInstallState.CanBeInstalled, Outcome.InstalledInPlace)]
    [InlineData(PyroInstallState.Installed, Outcome.Untouched)]
    public void CancelMovingFinishesTheGhostByItsState(PyroInstallState state, Outcome outcome)
    {
        var spawner = SpawnerWithGhost(out var ghost);
        ghost.Transform.Position = new Vector3(3, 0, 4);
        ghost.UpdateInstallState(state);
        int announced = 0;
        Action<Pyrotechnics> onSpawn = _ => announced++;
        PyroSpawner.OnSpawnNewPyroObject += onSpawn;
        try { spawner.CancelMoving(); }
        finally { PyroSpawner.OnSpawnNewPyroObject -= onSpawn; }

        // Holds for all three outcomes: even a ghost installed in place by CancelMoving raises no
        // spawn event.
        Assert.Equal(0, announced);
        switch (outcome)
        {
            case Outcome.Removed:
                Assert.True(ghost.IsDestroyed);
                Assert.True(spawner.LayoutActive == null);
                break;
            case Outcome.InstalledInPlace:
                Assert.False(ghost.IsDestroyed);
                Assert.Null(spawner.LayoutActive);
                Assert.False(ghost.IsLayout);
                Assert.Equal(Color.White, GameScene.Tint(ghost));
                Assert.Equal(new Vector3(3, 0, 4), ghost.Transform.Position);
                break;
            case Outcome.Untouched:
                Assert.Same(ghost, spawner.LayoutActive);
                Assert.True(ghost.IsLayout);
                break;
        }
    }

    /// <summary>
    /// Bands are percentages of the resolution measured from each edge, and the limit itself
    /// belongs to the band: 25% of 1024 is 256, so the right band starts at 768 and x = 768 already
    /// gives 1. In the second case y = 700 lies beyond 768 - 153.6 = 614.4, which gives 1.
    /// </summary>
    [Theory]
    [InlineData(1024, 768, 25f, 20f, 768f, 384f, 1f, 0f)]
    [InlineData(1024, 768, 20f, 20f, 50f, 700f, -1f, 1f)]
    [InlineData(1024, 768, 20f, 20f, 512f, 384f, 0f, 0f)]
    [InlineData(1000, 1000, 20f, 20f, 1000f, 0f, 1f, -1f)]
    public void ScreenZoneDirectionFollowsTheEdgeBands(int w, int h, float px, float py, float x, float y, float dx, float dy)
    {
        var spawner = SpawnerWithGhost(out _);
        spawner.moveZonePercent_x = px;
        spawner.moveZonePercent_y = py;
        TouchHandlerResolution(w, h);
        _s.PointAt(new Vector2(x, y));
        // A single update is enough for the direction, although the zone itself still reads NoZone
        // on a first update inside a band.
        spawner.UpdateLayoutScreenZone();
        Assert.Equal(new Vector2(dx, dy), spawner.MoveDirection);
    }

    private static void TouchHandlerResolution(int w, int h) =>
        Skyburst.Game.Camera.TouchHandler._curResolution = new Vector2(w, h);

    [Fact]
    public void EdgeBandIsNoZoneUntilThePointerWasOnceClearOfAllBands()
    {
        var spawner = SpawnerWithGhost(out _);
        TouchHandlerResolution(1000, 1000);
        var zones = new List<Zone>();
        void At(float x, float y)
        {
            _s.PointAt(new Vector2(x, y));
            spawner.UpdateLayoutScreenZone();
            zones.Add(spawner.layoutScreenZone);
        }
        Assert.Equal((Zone)0, spawner.layoutScreenZone);
        // The new ghost's pointer has not yet been clear of the bands, so x = 10 counts as NoZone.
        // The centre then gives SpawnZone, and only after that does x = 990 give MoveZone.
        At(10, 500);
        At(500, 500);
        At(990, 500);
        spawner.CancelMoving();
        spawner.CreateLayout(_s.Template(2));
        // Replacing the ghost forgets that the pointer was once clear, so a band is NoZone again.
        At(10, 10);
        Assert.Equal(new[] { Zone.NoZone, Zone.SpawnZone, Zone.MoveZone, Zone.NoZone }, zones);
    }

    [Fact]
    public void ScreenZoneWithoutGhostChangesNothing()
    {
        var spawner = _s.Spawner();
        TouchHandlerResolution(1000, 1000);
        // This corner would give a direction if a ghost existed, so the zero below shows that the
        // update did nothing.
        _s.Raw.PointerPosition = new Vector2(10, 10);
        spawner.UpdateLayoutScreenZone();
        Assert.Equal(Vector2.Zero, spawner.MoveDirection);
        Assert.Equal((Zone)0, spawner.layoutScreenZone);
    }

    [Fact]
    public void GhostFollowsTheLastGroundHitInTheEngineOrder()
    {
        var physics = new FixedHits();
        _s.World.Services.Set<IPhysicsQuery>(physics);
        _s.Rig();
        var spawner = SpawnerWithGhost(out var ghost);
        physics.Hits.Add(new RayHit(Collider(PyroSpawner.GroundTag), new Vector3(9, 0, 9), 5));
        physics.Hits.Add(new RayHit(Collider(PyroSpawner.GroundTag), new Vector3(2, 0, 1), 30));
        // Nearest and last in the list, yet ignored for its tag. Of the two ground hits the later
        // one wins, though it is farther away (30 against 5).
        physics.Hits.Add(new RayHit(Collider(Pyrotechnics.PyroTag), new Vector3(7, 7, 7), 2));
        spawner.UpdateLayoutPosition();
        Assert.Equal(new Vector3(2, 0, 1), ghost.Transform.Position);
    }
}
