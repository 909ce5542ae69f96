using System.Numerics;
using Skyburst.Engine.Content;
using Skyburst.Engine.Scene;
using Skyburst.Engine.UI;

namespace Skyburst.Tests.Support;

/// <summary>Screen rectangles of a shipped interface file laid out at a window's size, in fractions from the top-left corner.</summary>
internal sealed class ScreenLayout
{
    private readonly SceneObject _root;
    private readonly int _width, _height;

    public ScreenLayout(string template, int width, int height)
    {
        _width = width;
        _height = height;
        var world = new World(new WorldOptions { ContentRoot = App.ContentRoot, Log = new Engine.Logging.Log() });
        var loader = new ContentLoader(world, GameWiring.ComponentTypes());
        StandardAssets.Register(loader.Assets, world);
        _root = loader.LoadTemplate(template) ?? throw new InvalidOperationException(string.Join('\n', loader.Problems));
        _root.GetComponent<Canvas>()!.ScreenSize = new Vector2(width, height);
    }

    /// <summary>The inner part of the rectangle (its middle <paramref name="keep"/>), clear of rounded corners and shadows.</summary>
    public (double X0, double Y0, double X1, double Y1) Inner(string path, double keep = 0.6)
    {
        var r = _root.Transform.Find(path)!.Owner.GetComponent<RectTransform>()!.GetScreenRect();
        double cx = r.Center.X / _width, cy = 1 - r.Center.Y / _height;
        double hx = r.Width * keep / 2 / _width, hy = r.Height * keep / 2 / _height;
        return (cx - hx, cy - hy, cx + hx, cy + hy);
    }
}
