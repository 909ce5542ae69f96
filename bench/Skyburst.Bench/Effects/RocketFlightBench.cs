using BenchmarkDotNet.Attributes;
using Skyburst.Engine.Audio;
using Skyburst.Engine.Scene;
using Skyburst.Game.Core;
using Skyburst.Game.Effects;

namespace Skyburst.Bench.Effects;

/// <summary>One frame of many lit rockets in flight: each looks up its fuse, climbs, wobbles and drifts; no emitters.</summary>
[MemoryDiagnoser]
public class RocketFlightBench
{
    private World _world = null!;

    [Params(10, 200)]
    public int Rockets;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        for (int i = 0; i < Rockets; i++)
        {
            var root = _world.CreateObject("Rocket" + i);
            root.AddComponent<Pyrotechnics>().activ = true;
            _world.CreateObject("Body", root.Transform).AddComponent<AudioSource>();
            var fuseObject = _world.CreateObject(EffectBehaviour.FuseName, root.Transform);
            fuseObject.AddComponent<AudioSource>();
            fuseObject.AddComponent<fitil>().Wait = 0f;
            var r = root.AddComponent<rocket>();
            r.max_speed = 30f;
            r.veterMin = -10f;
            r.veterMax = 10f;
            r.LifeTimeMin = r.LifeTimeMax = 1e9f;
        }
        // Burn the fuses and launch: the measured frames are pure flight.
        for (int i = 0; i < 5; i++) _world.Step(1 / 60.0);
    }

    [Benchmark]
    public void Frame() => _world.Step(1 / 60.0);
}
