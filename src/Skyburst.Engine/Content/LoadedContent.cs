using Skyburst.Engine.Resources;
using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Content;

/// <summary>What the content check loaded, for the game's own rules: every file's objects, the loader and the resources.</summary>
/// <param name="Files">Templates and scenes in the order they were loaded; a scene's objects are built but never run.</param>
/// <param name="Loader">The loader that built them, with its assets.</param>
/// <param name="Resources">The content folder's resources.</param>
public sealed record LoadedContent(IReadOnlyList<LoadedFile> Files, ContentLoader Loader, ResourceStore Resources);
