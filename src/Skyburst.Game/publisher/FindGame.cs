using Skyburst.Engine.Scene;

namespace Skyburst.Game.Publisher;

/// <summary>A tracked object, and whether its codes were sent for its current period of activity.</summary>
internal readonly record struct FindGame(SceneObject gameObject, bool IsDoOnec);
