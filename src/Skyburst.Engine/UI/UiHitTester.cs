using System.Numerics;
using Skyburst.Engine.Events;
using Skyburst.Engine.Scene;

namespace Skyburst.Engine.UI;

/// <summary>
/// The topmost shown UI element under a screen point that accepts hits: an enabled image or text with
/// <see cref="Graphic.RaycastTarget"/>, inside every scroll viewport above it. Drawn last means on top.
/// </summary>
public sealed class UiHitTester : IUiHitTester, IUiVisitor
{
    private readonly World _world;
    private readonly List<Canvas> _canvases = new();
    private Vector2 _point;
    private SceneObject? _hit;

    public UiHitTester(World world) => _world = world;

    public SceneObject? HitTest(Vector2 screenPoint)
    {
        _point = screenPoint;
        _hit = null;
        UiTree.CollectCanvases(_world, _canvases);
        foreach (var canvas in _canvases)
        {
            canvas.ScreenSize = CurrentScreenSize(canvas);
            UiTree.Walk(canvas, this);
        }
        return _hit;
    }

    void IUiVisitor.Visit(RectTransform element, ScreenRect rect, UiFrame frame, ScreenRect clip)
    {
        if (!rect.Contains(_point) || !clip.Contains(_point)) return;
        var g = element.Owner.GetComponent<Graphic>();
        if (g != null && g.RaycastTarget && g.Enabled) _hit = element.Owner;
    }

    private Vector2 CurrentScreenSize(Canvas canvas)
    {
        var s = _world.Input.ScreenSize;
        return s.X > 0 && s.Y > 0 ? s : canvas.ScreenSize;
    }
}
