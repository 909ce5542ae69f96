using System.Numerics;
using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its object's forward (+z) axis. Screen points are pixels with the origin at the
/// bottom-left corner, y up; the aspect follows the screen size of the world's input state.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float NearClip = 0.3f;
    public float FarClip = 2000f;
    public Color Background = new(0.05f, 0.06f, 0.1f, 1f);

    /// <summary>The first active, enabled camera on an object tagged "MainCamera" in hierarchy order, or null.</summary>
    public static Camera? GetMain(World world) => world.Services.Get<RenderRegistry>()?.MainCamera;

    protected internal override void OnEnable() => RenderRegistry.Of(World).Add(this);

    protected internal override void OnDisable() => World.Services.Get<RenderRegistry>()?.Remove(this);

    public float PixelWidth => Math.Max(1, World.Input.ScreenWidth);
    public float PixelHeight => Math.Max(1, World.Input.ScreenHeight);
    public float Aspect => PixelWidth / PixelHeight;

    private float TanHalfFov => MathF.Tan(FieldOfView * 0.5f * Mathematics.Rotation.Deg2Rad);

    /// <summary>The ray from the near plane through a screen point, in world space.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        float nx = screen.X / PixelWidth * 2f - 1f;
        float ny = screen.Y / PixelHeight * 2f - 1f;
        float t = TanHalfFov;
        var local = new Vector3(nx * t * Aspect, ny * t, 1f);
        var rot = Transform.Rotation;
        var dir = Vector3.Normalize(Vector3.Transform(local, rot));
        var origin = Transform.Position + Vector3.Transform(local * NearClip, rot);
        return new Ray(origin, dir);
    }

    /// <summary>Screen pixel position of a world point; z is the depth along the view (negative when behind the camera).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        if (MathF.Abs(local.Z) < 1e-6f) return new Vector3(float.NaN, float.NaN, local.Z);
        float t = TanHalfFov;
        float nx = local.X / (local.Z * t * Aspect);
        float ny = local.Y / (local.Z * t);
        return new Vector3((nx + 1f) * 0.5f * PixelWidth, (ny + 1f) * 0.5f * PixelHeight, local.Z);
    }

    /// <summary>World point at a screen pixel position and a depth along the view.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        float nx = screen.X / PixelWidth * 2f - 1f;
        float ny = screen.Y / PixelHeight * 2f - 1f;
        float t = TanHalfFov;
        var local = new Vector3(nx * t * Aspect * screen.Z, ny * t * screen.Z, screen.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }
}
