using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Audio;

/// <summary>Marks the ears of the scene: sources are heard from this object's position and right axis.</summary>
public sealed class AudioListener : Component
{
}
