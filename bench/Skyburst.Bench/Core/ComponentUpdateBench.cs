using BenchmarkDotNet.Attributes;
using Skyburst.Engine.Scene;

namespace Skyburst.Bench.Core;

/// <summary>Per-frame cost of the world with many live components that run every frame; a steady frame allocates nothing.</summary>
[MemoryDiagnoser]
public class ComponentUpdateBench
{
    private World _world = null!;

    [Params(10_000)]
    public int Components;

    /// <summary>When set, each component also keeps a routine that resumes every frame.</summary>
    [Params(false, true)]
    public bool WithRoutines;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        for (int i = 0; i < Components; i++)
        {
            var obj = _world.CreateObject("o" + i);
            var spinner = obj.AddComponent<Spinner>();
            if (WithRoutines) spinner.StartRoutine(spinner.EveryFrame());
        }
        // Past the first frames: every component has started and joined the frame lists.
        for (int i = 0; i < 3; i++) _world.Step(1.0 / 60.0);
    }

    [Benchmark]
    public void Step() => _world.Step(1.0 / 60.0);

    // The bench sees the engine's internals, so the override keeps "protected internal".
    private sealed class Spinner : Component
    {
        private float _angle;

        protected internal override void OnUpdate()
        {
            _angle += 90f * World.Time.DeltaTime;
            if (_angle >= 360f) _angle -= 360f;
        }

        public System.Collections.IEnumerator EveryFrame()
        {
            while (true)
            {
                _angle += 0.001f;
                yield return null;
            }
        }
    }
}
