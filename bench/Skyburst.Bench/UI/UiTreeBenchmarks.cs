using System.Numerics;
using BenchmarkDotNet.Attributes;
using Skyburst.Engine.Scene;
using Skyburst.Engine.UI;

namespace Skyburst.Bench.UI;

/// <summary>Per-frame UI work on a catalogue screen: 60 entries (image, label, button) in a paged grid plus a few panels.</summary>
[MemoryDiagnoser]
public class UiTreeBenchmarks
{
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
        _canvas = _world.CreateObject("Canvas").AddComponent<Canvas>();
        var viewport = Element("viewport", _canvas.Transform, new Vector2(480, 600));
        var scroll = viewport.Owner.AddComponent<ScrollArea>();
        var content = Element("content", viewport.Transform, Vector2.Zero);
        content.Stretch();
        var grid = content.Owner.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(220, 180);
        grid.Spacing = new Vector2(20, 20);
        grid.StartAxis = GridAxis.Vertical;
        grid.Constraint = GridConstraint.FixedRowCount;
        grid.ConstraintCount = 3;
        scroll.Content = content;
        for (var i = 0; i < 60; i++)
        {
            var entry = Element("entry" + i, content.Transform, new Vector2(220, 180));
            entry.Owner.AddComponent<Image>();
            entry.Owner.AddComponent<Button>();
            var label = Element("label", entry.Transform, new Vector2(200, 40));
            label.Owner.AddComponent<Text>().text = "礼花弹 " + i;
            _last = entry;
        }
        for (var i = 0; i < 10; i++) Element("panel" + i, _canvas.Transform, new Vector2(200, 80)).Owner.AddComponent<Image>();
        _world.Step(1 / 60.0);
        _hits = new UiHitTester(_world);
    }

    private RectTransform Element(string name, Transform parent, Vector2 size)
    {
        var rt = _world.CreateObject(name, parent).AddComponent<RectTransform>();
        rt.SizeDelta = size;
        return rt;
    }

    [Benchmark(Description = "walk and lay out 190 elements")]
    public int Walk()
    {
        _visitor.Count = 0;
        UiTree.Walk(_canvas, _visitor);
        return _visitor.Count;
    }

    [Benchmark(Description = "hit test one point")]
    public object? HitTest() => _hits.HitTest(new Vector2(600, 380));

    [Benchmark(Description = "screen rect of a nested entry")]
    public ScreenRect ScreenRectOfEntry() => _last.GetScreenRect();
}
