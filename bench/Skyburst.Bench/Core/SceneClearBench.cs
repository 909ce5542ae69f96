/*
 * Times the switch from a populated world to an empty scene. The switch uses the objects up, so
 * Setup builds a new world before each iteration, and an iteration makes a single call.
 */
using BenchmarkDotNet.Attributes;
using Skyburst.Engine.Scene;

namespace Skyburst.Bench.Core;

/// <summary>Cost of a scene switch that removes many objects, each with a running routine.</summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class SceneClearBench
{
    private World _world = null!;

    [Params(10_000)]
    public int Objects;

    [IterationSetup]
    public void Setup()
    {
        _world = new World();
        _world.Scenes.Register("empty", _ => { });
        for (int i = 0; i < Objects; i++)
        {
            var c = _world.CreateObject("o").AddComponent<Looper>();
            c.StartRoutine(Looper.Loop());
        }
        // One frame runs first, so the switch meets routines already under way.
        _world.Step(1.0 / 60.0);
    }

    [Benchmark]
    public void LoadEmptyScene() => _world.Scenes.LoadSceneNow("empty");

    private sealed class Looper : Component
    {
        /// <summary>
        /// Never finishes, so the routines are still pending when the scene is cleared.
        /// </summary>
        public static System.Collections.IEnumerator Loop()
        {
            while (true) yield return null;
        }
    }
}
