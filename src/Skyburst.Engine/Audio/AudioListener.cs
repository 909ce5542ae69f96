using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Audio;

/// <summary>Marks the ears of the scene: sources are heard from this object's position and right axis.</summary>
internal sealed class AudioListener : Component
{
}
