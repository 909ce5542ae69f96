/*
 * Checks ray queries against box, sphere and capsule colliders, through PhysicsWorld and on a
 * collider directly. Add and Plane put colliders into the world that the test class holds; a test
 * then casts rays and compares colliders, distances, normals and points. No test steps the world,
 * so a query has to see moves, layer changes, disabling and destruction made just before it.
 */
using System.Numerics;
using Skyburst.Engine.Mathematics;
using Skyburst.Engine.Physics;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// The test framework creates the class anew for every test, so colliders of one test can't
    /// turn up in another.
    /// </summary>
    private readonly World _world = new(new WorldOptions { RethrowExceptions = true });

    private T Add<T>(string name, Vector3 position, string tag = SceneObject.Untagged) where T : Collider, new()
    {
        var o = _world.CreateObject(name);
        o.Tag = tag;
        o.Transform.Position = position;
        return o.AddComponent<T>();
    }

    /// <summary>
    /// The box is 0.2 thick around y, so a ray from above meets it at y + 0.1.
    /// </summary>
    private BoxCollider Plane(string name, float y)
    {
        var box = Add<BoxCollider>(name, new Vector3(0, y, 0), "Polygon");
        box.Size = new Vector3(100, 0.2f, 100);
        return box;
    }

    [Fact]
    public void RaycastAllReturnsEveryHitInCreationOrderNotByDistance()
    {
        var lower = Plane("lower", 0f);
        var article = Add<SphereCollider>("article", new Vector3(0, 5, 0), "Pyro");
        article.IsTrigger = true;
        var upper = Plane("upper", 2f);
        Add<SphereCollider>("aside", new Vector3(20, 5, 0));

        var hits = PhysicsWorld.Of(_world).RaycastAll(new Ray(new Vector3(0, 10, 0), -Vector3.UnitY));

        // Creation order is lower, article, upper, while by distance it would be article, upper,
        // lower. The trigger counts as a hit, and the sphere at x = 20 is missed.
        Assert.Equal(new Collider[] { lower, article, upper }, hits.Select(h => h.Collider));
        // From y = 10, tops at 0.1, 5.5 and 2.1 give 9.9, 4.5 and 7.9.
        Assert.Equal(new[] { 9.9f, 4.5f, 7.9f }, hits.Select(h => h.Distance), new FloatComparer(1e-4f));
        Assert.All(hits, h => Assert.True(VectorMath.ApproxEqual(h.Normal, Vector3.UnitY) || h.Collider == article));
        Assert.True(Vector3.Distance(new Vector3(0, 0.1f, 0), hits[0].Point) < 1e-4f);
        Assert.Equal("upper", hits.Last(h => h.SceneObject.CompareTag("Polygon")).SceneObject.Name);
    }

    [Fact]
    public void RaycastGivesNearestHitAndRespectsDistanceLayersAndLiveness()
    {
        var world = PhysicsWorld.Of(_world);
        Plane("lower", 0f);
        var upper = Plane("upper", 2f);
        var ray = new Ray(new Vector3(0, 10, 0), new Vector3(0, -2, 0)); // unnormalised on purpose

        Assert.True(world.Raycast(ray, out var hit));
        Assert.Same(upper, hit.Collider);
        // Distance is in world units: counted in lengths of the direction, which is 2 long, it
        // would read 3.95.
        Assert.Equal(7.9f, hit.Distance, 1e-4f);

        Assert.False(world.Raycast(ray, out _, maxDistance: 7.5f));

        upper.Owner.Layer = PhysicsWorld.IgnoreRaycastLayer;
        Assert.Equal("lower", Assert.Single(world.RaycastAll(ray)).SceneObject.Name);
        // The default mask leaves out IgnoreRaycastLayer, while AllLayers finds both planes.
        Assert.Equal(2, world.RaycastAll(ray, layerMask: PhysicsWorld.AllLayers).Length);

        upper.Owner.Layer = 0;
        upper.Enabled = false;
        Assert.Single(world.RaycastAll(ray));
        // Switched on again, so that the inactive owner alone accounts for the missing hit.
        upper.Enabled = true;
        upper.Owner.SetActive(false);
        Assert.Single(world.RaycastAll(ray));
        _world.Destroy(upper.Owner);
        Assert.Single(world.RaycastAll(ray));
    }

    [Fact]
    public void ShapesFollowTheObjectAfterItMovesWithoutAPhysicsStep()
    {
        var s = Add<SphereCollider>("s", Vector3.Zero);
        var physics = PhysicsWorld.Of(_world);
        var ray = new Ray(new Vector3(5, 10, 0), -Vector3.UnitY);
        Assert.Empty(physics.RaycastAll(ray));
        s.Transform.Position = new Vector3(5, 0, 0);
        Assert.Single(physics.RaycastAll(ray));
    }

    [Fact]
    public void TheNearestHitOfARepeatedRayFollowsEveryChangeOfTheCollidersItCouldMeet()
    {
        // The same ray cast again and again, as the pointer's is each frame, while the scene changes between casts.
        var root = _world.CreateObject("root");
        var s = Add<SphereCollider>("s", Vector3.Zero);
        s.Transform.SetParent(root.Transform);
        var physics = PhysicsWorld.Of(_world);
        var ray = new Ray(new Vector3(0, 10, 0), -Vector3.UnitY);
        // Joins name and distance so that one comparison covers both; null means that nothing was
        // hit.
        string? Nearest() => physics.Raycast(ray, out var hit) ? $"{hit.SceneObject.Name}@{hit.Distance:F2}" : null;

        Assert.Equal("s@9.50", Nearest());
        Assert.Equal("s@9.50", Nearest());
        // Moves the parent alone, so the child's world position changes without its own transform
        // being set: top at 2.5, distance 7.5.
        root.Transform.Position = new Vector3(0, 2, 0);
        Assert.Equal("s@7.50", Nearest());
        s.Radius = 1f;
        Assert.Equal("s@7.00", Nearest());
        s.Owner.Layer = PhysicsWorld.IgnoreRaycastLayer;
        Assert.Null(Nearest());
        s.Owner.Layer = 0;
        var nearer = Add<BoxCollider>("nearer", new Vector3(0, 5, 0));
        Assert.Equal("nearer@4.50", Nearest());
        nearer.Enabled = false;
        Assert.Equal("s@7.00", Nearest());
        root.SetActive(false);
        Assert.Null(Nearest());
    }

    [Fact]
    public void CopiesOfLiveCollidersAndOfTemplatesJoinThePhysicsWorld()
    {
        var physics = PhysicsWorld.Of(_world);
        var live = Add<SphereCollider>("live", Vector3.Zero);
        var template = _world.CreateAsset("template");
        template.AddComponent<BoxCollider>();

        var copy = _world.Copy(live.Owner, new Vector3(5, 0, 0), Quaternion.Identity);
        var placed = _world.Copy(template, new Vector3(10, 0, 0), Quaternion.Identity);
        _world.Destroy(live.Owner);

        var ray = new Ray(new Vector3(-10, 0, 0), Vector3.UnitX);
        Assert.Equal(new[] { copy, placed }, physics.RaycastAll(ray).Select(h => h.SceneObject));
        // The destroyed collider and the template's own are both left out; only the two placed
        // copies count.
        Assert.Equal(2, physics.ColliderCount);
    }

    /// <summary>
    /// The turned box's side meets z = 0.3 at x = −(√2 − 0.3), so a ray from x = −10 travels 10.3 −
    /// √2. At y = 3.5 the ray passes 0.5 above the centre of the capsule's cap and meets it √(1 −
    /// 0.25) out from the axis. Rays that start inside a box or sphere are expected to miss it.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, Vector3> ShapeRays => new()
    {
        // shape, ray origin, direction, expected distance (negative = miss), expected normal
        { "box", new Vector3(-10, 0, 0.3f), Vector3.UnitX, 10.3f - MathF.Sqrt(2f), Vector3.Normalize(new Vector3(-1, 0, 1)) },
        { "box", new Vector3(-10, 0, 1.5f), Vector3.UnitX, -1f, default },
        { "box", new Vector3(0.1f, 0, 0), Vector3.UnitX, -1f, default },
        { "sphere", new Vector3(0, 0, -10), Vector3.UnitZ, 8f, -Vector3.UnitZ },
        { "sphere", new Vector3(0, 2.1f, -10), Vector3.UnitZ, -1f, default },
        { "sphere", Vector3.Zero, Vector3.UnitZ, -1f, default },
        { "capsule", new Vector3(0, 10, 0), -Vector3.UnitY, 6f, Vector3.UnitY },
        { "capsule", new Vector3(-10, 2, 0), Vector3.UnitX, 9f, -Vector3.UnitX },
        { "capsule", new Vector3(-10, 3.5f, 0), Vector3.UnitX, 10f - MathF.Sqrt(0.75f), Vector3.Normalize(new Vector3(-MathF.Sqrt(0.75f), 0.5f, 0)) },
        { "capsule", new Vector3(-10, 4.1f, 0), Vector3.UnitX, -1f, default },
    };

    [Theory]
    [MemberData(nameof(ShapeRays))]
    public void RayMeetsScaledAndRotatedShapes(string shape, Vector3 origin, Vector3 dir, float distance, Vector3 normal)
    {
        var o = _world.CreateObject(shape);
        Collider c = shape switch
        {
            // A 2 × 2 × 2 box turned 45° about y: its corners lie √2 from the centre along x and z.
            "box" => o.AddComponent<BoxCollider>(),
            // Radius 0.5 scaled by the largest factor (4) gives 2.
            "sphere" => o.AddComponent<SphereCollider>(),
            // Radius 0.5 × 2 = 1 across, height 2 × 4 = 8 along y: caps' centres at y = ±3.
            _ => o.AddComponent<CapsuleCollider>(),
        };
        if (shape == "box") { o.Transform.LocalScale = new Vector3(2); o.Transform.Rotation = Rotation.FromEuler(0, 45, 0); }
        if (shape == "sphere") o.Transform.LocalScale = new Vector3(1, 4, 2);
        // The radius follows the x scale of 2, so the smaller z scale of 1 doesn't narrow the
        // capsule.
        if (shape == "capsule") o.Transform.LocalScale = new Vector3(2, 4, 1);

        bool hit = c.Raycast(new Ray(origin, dir), out var h);

        // A miss is given as a negative distance, and has no normal or point to check.
        Assert.Equal(distance >= 0, hit);
        if (!hit) return;
        Assert.Equal(distance, h.Distance, 1e-3f);
        Assert.True(Vector3.Distance(normal, h.Normal) < 1e-3f, $"normal {h.Normal}");
        // Holds because each direction in the table has length 1.
        Assert.True(Vector3.Distance(origin + dir * distance, h.Point) < 1e-3f);
    }

    private sealed class FloatComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;
        /// <summary>
        /// Floats within the tolerance count as equal and so must share a hash code; a constant is
        /// the simple way to keep that rule.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
