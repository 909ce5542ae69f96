/*
 * Times three pieces of UI work on one catalogue screen that setup builds before measuring begins.
 * The benchmarks share its world, canvas and hit tester, so building the screen is not part of
 * their figures. This class opens no window.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Skyburst.Engine.Scene;
using Skyburst.Engine.UI;

namespace Skyburst.Bench.UI;

/// <summary>Per-frame UI work without drawing, on the catalogue screen.</summary>
[MemoryDiagnoser]
public class UiTreeBenchmarks
{
    /// <summary>
    /// Does nothing but add one per element, so the measured time is nearly all the walk's own.
    /// </summary>
    private sealed class CountingVisitor : IUiVisitor
    {
        public int Count;
        public void Visit(RectTransform element, ScreenRect rect, UiFrame frame, ScreenRect clip) => Count++;
    }

    private readonly CountingVisitor _visitor = new();
    private World _world = null!;
    private Canvas _canvas = null!;
    private UiHitTester _hits = null!;
    private RectTransform _last = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        (_canvas, _last) = CatalogueScreen.Build(_world);
        _hits = new UiHitTester(_world);
    }

    [Benchmark(Description = "walk and lay out 190 elements")]
    public int Walk()
    {
        // The visitor is reused between calls; without this reset the returned count would include
        // the earlier walks.
        _visitor.Count = 0;
        UiTree.Walk(_canvas, _visitor);
        return _visitor.Count;
    }

    [Benchmark(Description = "hit test one point")]
    public object? HitTest() => _hits.HitTest(new Vector2(600, 380));

    [Benchmark(Description = "screen rect of a nested entry")]
    public ScreenRect ScreenRectOfEntry() => _last.GetScreenRect();
}
