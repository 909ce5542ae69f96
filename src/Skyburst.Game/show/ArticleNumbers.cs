using System.Globalization;
using System.Numerics;
using Skyburst.Engine.Scene;
using Skyburst.Engine.UI;
using EngineCamera = Skyburst.Engine.Rendering.Camera;

namespace Skyburst.Game.Show;

/// <summary>
/// The board's numbers floating over the articles in the 3D view: one label per placed article, kept above the
/// spot where it was placed while the firing board is open. The labels are children of this object, which spans
/// the canvas.
/// </summary>
internal sealed class ArticleNumbers : Component
{
    public FiringBoard? Board;
    public Text? LabelTemplate;
    /// <summary>Metres above the article's foot at which its number floats.</summary>
    public float Lift = 1.4f;

    private readonly List<Text> _labels = new();
    private readonly List<int> _numbers = new();

    public IReadOnlyList<Text> Labels => _labels;

    protected override void OnLateUpdate()
    {
        var show = ShowController.Instance;
        bool shown = show != null && Board != null && Board.IsOpen;
        int count = shown ? show!.Entries.Count : 0;
        Sync(count);
        if (count == 0) return;
        var cam = EngineCamera.GetMain(World);
        var canvas = FindCanvas();
        float scale = canvas != null ? canvas.ScaleFactor : 1f;
        for (int i = 0; i < count; i++)
        {
            var e = show!.Entries[i];
            var label = _labels[i];
            if (_numbers[i] != e.Number)
            {
                _numbers[i] = e.Number;
                label.text = e.Number.ToString(CultureInfo.InvariantCulture);
            }
            var p = cam != null ? cam.WorldToScreenPoint(e.Placed + new Vector3(0f, Lift, 0f)) : new Vector3(float.NaN);
            bool visible = p.Z > 0f && float.IsFinite(p.X) && float.IsFinite(p.Y);
            label.Owner.SetActive(visible);
            if (!visible) continue;
            var rect = label.RectTransform!;
            rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
            rect.AnchoredPosition = new Vector2(p.X, p.Y) / scale;
        }
    }

    private Canvas? FindCanvas()
    {
        for (var t = Transform; t != null; t = t.Parent)
            if (t.Owner.GetComponent<Canvas>() is { } c) return c;
        return null;
    }

    private void Sync(int count)
    {
        if (LabelTemplate == null) return;
        if (_numbers.Count > count) _numbers.RemoveRange(count, _numbers.Count - count);
        CopyPool.Resize(World, _labels, count, LabelTemplate, Transform, _madeLabel ??= _ => _numbers.Add(-1));
    }

    // Made once: Sync runs every frame, and a new closure each time would be garbage every frame.
    private Action<Text>? _madeLabel;
}
