using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Skyburst.Backend.UI;
using Skyburst.Engine.Scene;

namespace Skyburst.Bench.UI;

/// <summary>
/// Drawing the catalogue screen (70 images, 60 labels, one clipped viewport) into a 1334×750 target.
/// Needs a display (DISPLAY set, e.g. a private Xvfb); the window stays hidden.
/// </summary>
[MemoryDiagnoser]
public class UiRendererBenchmarks
{
    private World _world = null!;
    private UiRenderer _renderer = null!;
    private RenderTexture2D _target;

    [GlobalSetup]
    public void Setup()
    {
        HiddenWindow.Open();
        _target = Raylib.LoadRenderTexture(1334, 750);
        _world = new World();
        CatalogueScreen.Build(_world);
        _renderer = new UiRenderer();
        Frame(); // builds the font atlas once
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _renderer.Dispose();
        Raylib.UnloadRenderTexture(_target);
        Raylib.CloseWindow();
    }

    [Benchmark(Description = "draw the catalogue screen")]
    public void Frame()
    {
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(Color.Black);
        _renderer.Draw(_world, 1334, 750);
        Raylib.EndTextureMode();
        Rlgl.DrawRenderBatchActive();
    }
}
