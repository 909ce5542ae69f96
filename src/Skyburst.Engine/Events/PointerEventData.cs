using System.Numerics;
using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Events;

/// <summary>What a pointer handler is told about a pointer event.</summary>
public sealed class PointerEventData
{
    /// <summary>Pointer position in screen pixels (origin bottom-left, y up).</summary>
    public Vector2 Position { get; set; }
    public Vector2 PressPosition { get; set; }
    /// <summary>The object the press went down on (receives the release and, without a drag, the click).</summary>
    public SceneObject? PressedObject { get; set; }
    /// <summary>World point of a 3D hit, when the target is a collider.</summary>
    public Vector3? WorldPosition { get; set; }
    public bool Dragged { get; set; }
}
