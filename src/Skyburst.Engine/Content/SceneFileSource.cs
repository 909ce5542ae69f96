using Skyburst.Engine.Scene;
using Skyburst.Engine.Scenes;

namespace Skyburst.Engine.Content;

/// <summary>A scene built from a content file, for <see cref="SceneManager.Register(string, ISceneSource)"/>.</summary>
internal sealed class SceneFileSource : ISceneSource
{
    private readonly ContentLoader _loader;

    public SceneFileSource(ContentLoader loader, string path)
    {
        _loader = loader;
        Path = path;
    }

    /// <summary>Content path of the scene file, such as "scenes/Main".</summary>
    public string Path { get; }

    public void Build(World world) => _loader.BuildScene(Path);
}
