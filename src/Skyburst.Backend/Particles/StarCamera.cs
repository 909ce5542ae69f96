using System.Numerics;
using Skyburst.Engine.Rendering;

namespace Skyburst.Backend.Particles;

/// <summary>A perspective view for projecting particles to pixels (origin top-left, y down), matching <see cref="Camera"/>.</summary>
internal readonly struct StarCamera
{
    public readonly Vector3 Position;
    /// <summary>World to camera axes (x right, y up, z along the view).</summary>
    public readonly Matrix4x4 View;
    public readonly float TanHalfFov;
    public readonly float Aspect;
    public readonly float Near;
    public readonly int Width;
    public readonly int Height;

    public StarCamera(Vector3 position, Quaternion rotation, float fieldOfViewDegrees, float near, int width, int height)
    {
        Position = position;
        View = Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rotation));
        TanHalfFov = MathF.Tan(fieldOfViewDegrees * 0.5f * MathF.PI / 180f);
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Aspect = (float)Width / Height;
        Near = near;
    }

    public static StarCamera From(Camera camera, int width, int height) =>
        new(camera.Transform.Position, camera.Transform.Rotation, camera.FieldOfView, camera.NearClip, width, height);

    /// <summary>Distance of a world point in front of the camera, along the view.</summary>
    public float Depth(Vector3 world) => world.X * View.M13 + world.Y * View.M23 + world.Z * View.M33 + View.M43;

    /// <summary>Pixel position and pixels per metre at a world point; false when it lies before the near plane.</summary>
    public bool Project(Vector3 world, out float x, out float y, out float pixelsPerMetre)
    {
        var local = Vector3.Transform(world, View);
        if (local.Z < Near)
        {
            x = y = pixelsPerMetre = 0f;
            return false;
        }
        float inv = 1f / (local.Z * TanHalfFov);
        x = (local.X * inv / Aspect + 1f) * 0.5f * Width;
        y = (1f - local.Y * inv) * 0.5f * Height;
        pixelsPerMetre = 0.5f * Height * inv;
        return true;
    }
}
