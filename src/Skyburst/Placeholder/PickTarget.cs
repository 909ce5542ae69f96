using Skyburst.Engine.Scene;

namespace Skyburst.Placeholder;

/// <summary>An object a click can name, hit when the pointer's ray passes within <see cref="Radius"/> of its position.</summary>
internal sealed class PickTarget
{
    public SceneObject? Object;
    public float Radius = 1f;
}
