using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Content;

/// <summary>One checked content file ("scenes/Main.json") and the root objects it made.</summary>
public sealed record LoadedFile(string Path, IReadOnlyList<SceneObject> Roots);
