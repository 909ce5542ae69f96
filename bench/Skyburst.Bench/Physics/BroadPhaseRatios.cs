using System.Numerics;
using Skyburst.Bench.Harness;
using Skyburst.Engine.Physics;
using Skyburst.Engine.Scene;
using Skyburst.Game.Core;

namespace Skyburst.Bench.Physics;

/// <summary>
/// Trigger steps over 1,000 articles on the ground (each a 0.3 × 1 × 0.3 trigger box with its article component, as
/// the templates have), standing in one row along z or in a 32 × 32 grid, 0.6 m apart: while every article is awake
/// (each nudged every step, as just after placing) and once they are at rest. Then clearing the field: every article
/// destroyed in one frame, each clearing the "Exp" objects, for 250, 500 and 1,000 articles; linear clearing doubles
/// the time with the count.
/// Run: dotnet run -c Release --project bench/Skyburst.Bench -- physics-ratios [rounds]
/// </summary>
public static class BroadPhaseRatios
{
    public const int Articles = 1000;

    public static void Run(int rounds, TextWriter output)
    {
        // The root stands 0.3 above the ground, as the templates' articles do: each box touches the ground.
        Func<int, Vector3> inRow = i => new Vector3(0f, 0.3f, i * 0.6f);
        Func<int, Vector3> inGrid = i => new Vector3(i % 32 * 0.6f, 0.3f, i / 32 * 0.6f);
        var row = Field(inRow);
        var grid = Field(inGrid);
        var restingRow = Field(inRow);
        var restingGrid = Field(inGrid);
        for (int i = 0; i < PhysicsWorld.RestSteps + 1; i++)
        {
            restingRow.Physics.StepTriggers();
            restingGrid.Physics.StepTriggers();
        }
        var steps = new RatioRun($"Physics step, {Articles} articles on the ground", 50)
            .Case("row along z, awake", () => Nudged(row))
            .Case("grid 32 x 32, awake", () => Nudged(grid))
            .Case("row along z, at rest", () => restingRow.Physics.StepTriggers())
            .Case("grid 32 x 32, at rest", () => restingGrid.Physics.StepTriggers())
            .Measure(rounds);
        steps.PrintTimes(output);
        output.WriteLine($"  goal: ≤ 0.5 ms per step; contacts {row.Physics.ContactCount} (row), {grid.Physics.ContactCount} (grid); " +
                         $"at rest {restingRow.Physics.RestingColliderCount} and {restingGrid.Physics.RestingColliderCount} colliders");

        var clear = new RatioRun("Clearing the field in one frame", 3);
        foreach (int n in new[] { 250, 500, 1000 })
        {
            World? w = null;
            clear.Case($"clear {n} articles", () => w = ClearingField(n), () => w!.Step(1 / 60.0));
        }
        clear.Measure(rounds, warmRounds: 1).PrintTimes(output);
        clear.PrintRatio(output, "clear 1,000 / clear 500", "clear 1000 articles", "clear 500 articles", "≈ 2 (linear)");
        clear.PrintRatio(output, "clear 500 / clear 250", "clear 500 articles", "clear 250 articles", "≈ 2 (linear)");
    }

    private sealed record FieldWorld(World World, PhysicsWorld Physics, Transform[] Articles)
    {
        public int Step;
    }

    private static FieldWorld Field(Func<int, Vector3> at)
    {
        var world = new World();
        var ground = world.CreateObject("Ground");
        ground.Tag = PyroSpawner.GroundTag;
        var box = ground.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, -0.5f, 0f);
        box.Size = new Vector3(800f, 1f, 800f);
        var articles = new Transform[Articles];
        for (int i = 0; i < Articles; i++)
        {
            var o = world.CreateObject("Article" + i);
            o.Tag = Pyrotechnics.PyroTag;
            o.Transform.Position = at(i);
            o.AddComponent<Pyrotechnics>();
            var c = o.AddComponent<BoxCollider>();
            c.IsTrigger = true;
            c.Center = new Vector3(0f, 0.2f, 0f);
            c.Size = new Vector3(0.3f, 1f, 0.3f);
            articles[i] = o.Transform;
        }
        world.Step(1 / 60.0);
        return new FieldWorld(world, PhysicsWorld.Of(world), articles);
    }

    private static void Nudged(FieldWorld f)
    {
        // A hair down into the ground and back on alternate steps: every article counts as moved, none comes to rest.
        var d = new Vector3(0f, (f.Step++ & 1) == 0 ? -1e-3f : 1e-3f, 0f);
        foreach (var t in f.Articles) t.LocalPosition += d;
        f.Physics.StepTriggers();
    }

    private static World ClearingField(int n)
    {
        var world = new World();
        var clearer = world.CreateObject("Clear").AddComponent<ClearAll>();
        for (int i = 0; i < n; i++)
        {
            var o = world.CreateObject("Article" + i);
            o.Tag = Pyrotechnics.PyroTag;
            o.AddComponent<Pyrotechnics>();
            clearer.Targets.Add(o);
            // What a shown article leaves: its bursts, smoke and marks, tagged to go with any article.
            for (int k = 0; k < 6; k++) world.CreateObject("Exp" + k).Tag = Pyrotechnics.ExpTag;
        }
        world.Step(1 / 60.0);
        clearer.Armed = true;
        return world;
    }

    private sealed class ClearAll : Component
    {
        public readonly List<SceneObject> Targets = new();
        public bool Armed;

        protected internal override void OnUpdate()
        {
            if (!Armed) return;
            foreach (var t in Targets) World.Destroy(t);
            Armed = false;
        }
    }
}
