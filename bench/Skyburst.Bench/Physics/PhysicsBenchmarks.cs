/*
 * Measures ray casts, pose reading and trigger steps on one fixed field of mixed colliders. Setup
 * builds the field from a seeded generator and keeps its physics world, two rays and a reusable
 * hit list in fields that the benchmarks share. Nothing moves once Setup has run, so each call
 * works on the same poses.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Skyburst.Engine.Mathematics;
using Skyburst.Engine.Physics;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;

namespace Skyburst.Bench.Physics;

/// <summary>Ray casts and trigger steps over 1,000 colliders spread over a 200 × 200 field (one in ten a trigger).</summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private const int Count = 1000;
    private PhysicsWorld _physics = null!;
    private readonly List<RaycastHit> _hits = new();
    private Ray _down;
    private Ray _across;

    [GlobalSetup]
    public void Setup()
    {
        var world = new World();
        var random = new Random(7);
        var ground = world.CreateObject("ground");
        ground.Tag = "Polygon";
        ground.AddComponent<BoxCollider>().Size = new Vector3(200, 0.2f, 200);
        // Starts at 1 because the ground is the first of the 1,000 colliders.
        for (int i = 1; i < Count; i++)
        {
            var o = world.CreateObject("c" + i);
            o.Transform.Position = new Vector3(random.NextSingle() * 200 - 100, random.NextSingle() * 3, random.NextSingle() * 200 - 100);
            o.Transform.Rotation = Rotation.FromEuler(0, random.NextSingle() * 360, 0);
            Collider c = (i % 3) switch
            {
                0 => o.AddComponent<BoxCollider>(),
                1 => o.AddComponent<SphereCollider>(),
                _ => o.AddComponent<CapsuleCollider>(),
            };
            // Shapes cycle by threes and triggers by tens, so triggers occur in all three shapes:
            // 10 is a sphere, 20 a capsule, 30 a box.
            c.IsTrigger = i % 10 == 0;
        }
        _physics = PhysicsWorld.Of(world);
        _down = new Ray(new Vector3(3, 50, 4), -Vector3.UnitY);
        // Starts 20 outside the field's edge at x = -100 and drifts 0.05 in z per unit of x,
        // leaving at x = 100 near z = 11.5.
        _across = new Ray(new Vector3(-120, 1, 0.5f), Vector3.Normalize(new Vector3(1, 0, 0.05f)));
        _physics.StepTriggers();
    }

    [Benchmark]
    public int RaycastAllDown()
    {
        // Clearing keeps the list's capacity, so repeated calls need not grow it again.
        _hits.Clear();
        return _physics.RaycastAll(_down, _hits);
    }

    [Benchmark]
    public int RaycastAllAcrossTheField()
    {
        _hits.Clear();
        return _physics.RaycastAll(_across, _hits);
    }

    [Benchmark]
    public bool RaycastNearest() => _physics.Raycast(_across, out _);

    /// <summary>Reading every collider's pose: the share of each query and step spent before any test.</summary>
    [Benchmark]
    public void SyncShapes() => _physics.Sync();

    [Benchmark]
    public int TriggerStep()
    {
        _physics.StepTriggers();
        return _physics.ContactCount;
    }
}
