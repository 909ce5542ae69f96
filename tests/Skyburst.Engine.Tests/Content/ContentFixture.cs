using Skyburst.Engine.Content;
using Skyburst.Engine.Logging;
using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Tests.Content;

/// <summary>A world over one of the fixture content folders, with the fixture components and a clip loader registered.</summary>
internal sealed class ContentFixture
{
    /// <param name="folder">A fixture folder's name, or the full path of a content folder made by the test.</param>
    public ContentFixture(string folder)
    {
        Root = Path.IsPathRooted(folder) ? folder : Path.Combine(AppContext.BaseDirectory, "Content", "Fixtures", folder);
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
        foreach (var t in new[] { typeof(FxSettings), typeof(FxRocket), typeof(FxBattery), typeof(FxReceiver), typeof(FxFragile), typeof(FxShelf) }) types.Add(t);
        return types;
    }

    public static void RegisterLoaders(AssetDatabase assets, World world) =>
        assets.Register<FxClip>(p => world.Resources.Exists(p) ? new FxClip { Path = p } : null);

    public SceneObject Find(string path) => World.Find(path) ?? throw new InvalidOperationException($"no object {path}");
}
