using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Scenes;

/// <summary>Builds a scene's objects into the world: a data file's loader, or a builder in tests.</summary>
public interface ISceneSource
{
    void Build(World world);
}
