/*
 * Keeps the view as heading, elevation and distance around a pivot, and rebuilds the transform
 * from them every frame, so a position or rotation set from outside does not last.
 */
using System.Numerics;
using Skyburst.Engine.Input;
using Skyburst.Engine.Scene;

namespace Skyburst.Placeholder;

/// <summary>Circles a point slowly; a left-button drag turns it, the wheel zooms.</summary>
internal sealed class OrbitCamera : Component
{
    public Vector3 Pivot = new(0, 1.5f, 0);
    public float Distance = 14f;
    public float Heading;
    public float Elevation = 18f;
    /// <summary>Degrees per second of the idle turn.</summary>
    public float IdleSpeed = 6f;
    public float DragDegreesPerPixel = 0.3f;
    private Vector2 _lastPointer;

    protected override void OnStart() => Apply();

    protected override void OnUpdate()
    {
        var input = World.Input;
        // The frame of the press still counts as idle, so a pointer jump that comes with the press
        // does not swing the view.
        if (input.GetMouseButton(MouseButton.Left) && !input.GetMouseButtonDown(MouseButton.Left))
        {
            var d = input.PointerPosition - _lastPointer;
            Heading += d.X * DragDegreesPerPixel;
            Elevation = Math.Clamp(Elevation - d.Y * DragDegreesPerPixel, 2f, 80f);
        }
        else Heading += IdleSpeed * World.Time.DeltaTime;
        _lastPointer = input.PointerPosition;
        // Each wheel step scales the distance, so one step up takes 14 to 12.6 and one step down
        // undoes it, within the limits.
        Distance = Math.Clamp(Distance * MathF.Pow(0.9f, input.ScrollDelta.Y), 3f, 80f);
        Apply();
    }

    private void Apply()
    {
        var rotation = Engine.Mathematics.Rotation.FromEuler(new Vector3(Elevation, Heading, 0));
        Transform.Position = Pivot - Vector3.Transform(Vector3.UnitZ, rotation) * Distance;
        Transform.Rotation = rotation;
    }
}
