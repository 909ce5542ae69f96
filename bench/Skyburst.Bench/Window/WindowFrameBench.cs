using BenchmarkDotNet.Attributes;
using Skyburst.Backend.Window;
using Skyburst.Engine.Content;
using Skyburst.Engine.Logging;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;

namespace Skyburst.Bench.Window;

/// <summary>
/// One frame (step and draw) of the placeholder scene at night in a 1280×720 window, with and without bloom, against an empty world.
/// Needs a display: xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/Skyburst.Bench -- --filter '*WindowFrame*'
/// </summary>
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class WindowFrameBench
{
    private RaylibBackend _backend = null!;
    private World _world = null!;

    [Params(false, true)]
    public bool Bloom;

    /// <summary>Without the scene only the clear and the buffer swap are left: the cost of showing a frame at all.</summary>
    [Params(true, false)]
    public bool Scene;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { Log = new Log(), ContentRoot = App.ContentRoot });
        _backend = new RaylibBackend(new WindowOptions { TargetFps = 0 }, _world.Log);
        _backend.Settings.Bloom = Bloom;
        _world.Input.Source = _backend.Devices;
        if (!Scene) return;
        var loader = new ContentLoader(_world, GameWiring.ComponentTypes());
        StandardAssets.Register(loader.Assets, _world);
        loader.BuildScene("scenes/" + App.PlaceholderScene);
        SkySettings.Of(_world)!.Night = true;
    }

    [Benchmark]
    public void Frame()
    {
        _world.Step(1.0 / 60.0);
        _backend.Present(_world);
    }

    [GlobalCleanup]
    public void Cleanup() => _backend.Dispose();
}
