/*
 * Checks the camera's conversions between screen and world, its axis conventions and the choice of
 * the main camera. MakeCamera places a camera in a world of the test's own; the tests then compare
 * points and rays with values worked out for a 1280 by 720 screen, whose centre is (640, 360).
 */
using System.Numerics;
using Skyburst.Engine.Mathematics;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Tests.Rendering;

public class CameraTests
{
    private readonly World _world = new(new WorldOptions { RethrowExceptions = true });

    /// <summary>
    /// Uses the main-camera tag unless given another, so the selection test has to pass a tag only
    /// for the camera that must be passed over because of it.
    /// </summary>
    private Camera MakeCamera(Vector3 position, Vector3 euler, string tag = Camera.MainCameraTag)
    {
        var o = _world.CreateObject("cam");
        o.Tag = tag;
        o.Transform.Position = position;
        o.Transform.EulerAngles = euler;
        return o.AddComponent<Camera>();
    }

    /// <summary>
    /// Covers the centre, two opposite corners and an off-centre point at different distances. The
    /// position and three-axis turn are arbitrary, so a swapped or negated axis cannot cancel out.
    /// </summary>
    [Theory]
    [InlineData(640f, 360f, 10f)]
    [InlineData(0f, 0f, 3f)]
    [InlineData(1280f, 720f, 50f)]
    [InlineData(100f, 600f, 0.5f)]
    public void ScreenPointToRayAndBackRoundTrip(float x, float y, float along)
    {
        var cam = MakeCamera(new Vector3(3, 4, -5), new Vector3(20, 130, 10));
        var ray = cam.ScreenPointToRay(new Vector2(x, y));
        var world = ray.GetPoint(along);

        var screen = cam.WorldToScreenPoint(world);
        Assert.Equal(x, screen.X, 0.05f);
        Assert.Equal(y, screen.Y, 0.05f);
        Assert.True(screen.Z > 0);

        // Z of the screen point carries the depth, so passing the whole vector back recovers the
        // world point and not just its ray.
        var back = cam.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(world, back) < 1e-3f);
    }

    [Fact]
    public void ScreenAxesFollowTheEngineConventions()
    {
        // Heading 90 looks along +x; its right is -z in this left-handed frame, and up stays +y.
        var cam = MakeCamera(Vector3.Zero, new Vector3(0, 90, 0));
        var centre = cam.ScreenPointToRay(new Vector2(640, 360));
        Assert.True(Vector3.Distance(Vector3.UnitX, centre.Direction) < 1e-5f);

        var right = cam.WorldToScreenPoint(new Vector3(10, 0, -1));
        var up = cam.WorldToScreenPoint(new Vector3(10, 1, 0));
        Assert.True(right.X > 640 && MathF.Abs(right.Y - 360) < 1e-3f);
        Assert.True(up.Y > 360 && MathF.Abs(up.X - 640) < 1e-3f);

        // A point at the top edge of a 60° view lies 30° above the axis.
        var top = cam.ScreenPointToRay(new Vector2(640, 720)).Direction;
        // The direction has length 1, so its Y is the sine of the elevation: 0.5 gives 30°.
        Assert.Equal(30f, MathF.Asin(top.Y) * Rotation.Rad2Deg, 1e-3f);
        Assert.True(cam.WorldToScreenPoint(new Vector3(-10, 0, 0)).Z < 0);
    }

    [Fact]
    public void MainCameraIsTheActiveEnabledOneTaggedMainCamera()
    {
        // Each of the first three cameras fails exactly one condition: tag, enabled or active.
        // GetMain must return null until one meets them all.
        MakeCamera(Vector3.Zero, Vector3.Zero, tag: "Untagged");
        var off = MakeCamera(Vector3.Zero, Vector3.Zero);
        off.Enabled = false;
        var hidden = MakeCamera(Vector3.Zero, Vector3.Zero);
        hidden.Owner.SetActive(false);
        Assert.Null(Camera.GetMain(_world));
        var main = MakeCamera(Vector3.Zero, Vector3.Zero);
        Assert.Same(main, Camera.GetMain(_world));
    }
}
