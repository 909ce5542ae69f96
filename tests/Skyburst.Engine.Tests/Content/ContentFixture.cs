using Skyburst.Engine.Content;
using Skyburst.Engine.Logging;
using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Tests.Content;

/// <summary>A world over one of the fixture content folders, with the fixture components and a clip loader registered.</summary>
internal sealed class ContentFixture
{
    public ContentFixture(string folder)
    {
        Root = Path.Combine(AppContext.BaseDirectory, "Content", "Fixtures", folder);
        Log = new Log();
        Log.AddSink(Capture);
        World = new World(new WorldOptions { ContentRoot = Root, Log = Log, RethrowExceptions = true });
        Loader = new ContentLoader(World, Types());
        RegisterLoaders(Loader.Assets, World);
    }

    public string Root { get; }
    public Log Log { get; }
    public CaptureLogSink Capture { get; } = new();
    public World World { get; }
    public ContentLoader Loader { get; }

    public static ComponentTypeRegistry Types()
    {
        var types = new ComponentTypeRegistry();
        foreach (var t in new[] { typeof(FxSettings), typeof(FxRocket), typeof(FxBattery), typeof(FxReceiver), typeof(FxFragile) }) types.Add(t);
        return types;
    }

    public static void RegisterLoaders(AssetDatabase assets, World world) =>
        assets.Register<FxClip>(p => world.Resources.Exists(p) ? new FxClip { Path = p } : null);

    public SceneObject Find(string path) => World.Find(path) ?? throw new InvalidOperationException($"no object {path}");
}
