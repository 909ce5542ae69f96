using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Audio;

/// <summary>Marks the object whose pose positional sound is heard from (normally the main camera).</summary>
public sealed class AudioListener : Component
{
}
