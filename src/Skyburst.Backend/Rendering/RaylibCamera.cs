/*
 * Builds a perspective view from the engine camera's pose; Camera3D holds no clip planes, so
 * SceneRenderer sets those separately before BeginMode3D.
 */
using System.Numerics;
using Raylib_cs;
using Skyburst.Engine.Rendering;

namespace Skyburst.Backend.Rendering;

/// <summary>The engine camera as a raylib camera in OpenGL axes.</summary>
internal static class RaylibCamera
{
    public static Camera3D From(Camera camera)
    {
        var t = camera.Transform;
        var pos = t.Position;
        // Raylib wants a point to look at, not a direction, so Forward is added to the position
        // before the axes are converted.
        return new Camera3D
        {
            Position = GlSpace.ToGl(pos),
            Target = GlSpace.ToGl(pos + t.Forward),
            Up = GlSpace.ToGl(t.Up),
            FovY = camera.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
    }
}
