/*
 * Adapts a plain delegate to ISceneSource, so SceneManager can store code-built scenes beside
 * other sources.
 */
using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Scenes;

internal sealed class DelegateSceneSource : ISceneSource
{
    private readonly Action<World> _build;
    public DelegateSceneSource(Action<World> build) => _build = build;
    public void Build(World world) => _build(world);
}
