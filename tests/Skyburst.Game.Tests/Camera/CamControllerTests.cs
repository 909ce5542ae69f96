/*
 * Checks how the camera rig places, zooms and turns its pivot in Object and View mode, and how the
 * camera follows it. Most tests begin with Placed, which spawns an article and so resets the rig
 * round it, or with a bare rig whose centre, pivot and booked distance they set by hand. Calls
 * such as Zoom and SetMode move the pivot at once, while limits on the elevation and the camera's
 * own movement are seen only after a world step. The mode event and the camera are static, so they
 * are shared beyond a single rig.
 */
using System.Numerics;
using Skyburst.Engine.Mathematics;
using Skyburst.Game.Camera;
using Skyburst.Game.Core;
using Skyburst.Game.Tests.Support;

namespace Skyburst.Game.Tests.Camera;

public class CamControllerTests
{
    private readonly GameScene _s = new();

    /// <summary>A placed article (height 10 at the origin) with the rig reset round it from a start 20 units behind.</summary>
    private (CamController Rig, PyrotechnicsController Controller) Placed(float startElevation = 70f)
    {
        var c = _s.Controller(_s.Template(1, height: 10f));
        _s.Spawner();
        var rig = _s.Rig(r =>
        {
            r._startPosition = new Vector3(0, 0, -20);
            r._startAngle = new Vector3(startElevation, 0, 0);
        });
        // The controller must know the rig before the article is spawned, because the spawn is
        // what resets the rig round it.
        c.CamContr = rig.Owner;
        c.SelectAndSpawnPref(1);
        return (rig, c);
    }

    /// <summary>
    /// Euler angles read from 0 to 360 and looking up is negative, so 20 degrees upward comes back
    /// as 340.
    /// </summary>
    private static float Elevation(CamController rig) => rig.Pivot.LocalEulerAngles.X;

    [Fact]
    public void StartAngleSeventyLeavesThePivotLookingUpTwentyDegrees()
    {
        var (rig, _) = Placed(70f);
        Assert.Equal(340f, Elevation(rig), 2);
        Assert.Equal(15f, Vector3.Distance(rig.Pivot.Position, new Vector3(0, 10, 0)), 3);
    }

    [Fact]
    public void ZoomOvershootStopsTheBookDistanceAtTheLimits()
    {
        var rig = _s.Rig();
        rig._viewCentr = Vector3.Zero;
        rig.Pivot.Position = new Vector3(0, 0, -15);
        rig._currentZoomDistance = 15f;

        // Steps times speed come off the distance: 15 - 4 × 3 = 3, which stops at the minimum 5.
        // The second call gives 5 + 10 × 3 = 35 and stops at the maximum 30.
        rig.Zoom(4, 5, 30, 3);
        Assert.Equal(5f, rig._currentZoomDistance);
        Assert.Equal(5f, rig.Pivot.Position.Length(), 4);
        Assert.Contains("_currentZoomDistance: 5", _s.Log.Messages);

        rig.Zoom(-10, 5, 30, 3);
        Assert.Equal(30f, rig._currentZoomDistance);
        Assert.Equal(30f, rig.Pivot.Position.Length(), 4);
    }

    [Fact]
    public void ViewModeZoomUsesItsOwnSpeedAndLimits()
    {
        var (rig, _) = Placed();
        rig.SetMode(CameraMode.View);
        var before = rig.Pivot.Position;
        float distanceBefore = Vector3.Distance(before, rig._viewCentr);
        rig.Zoom(10, 5, 30, 3);
        // In View mode the booked value is an offset, not a distance: -13 means 13 nearer than
        // before the zoom. The limits 5 and 30 passed in would not allow it, so they play no part
        // here.
        Assert.Equal(-13f, rig._currentZoomDistance, 4);
        Assert.Equal(distanceBefore - 13f, Vector3.Distance(rig.Pivot.Position, rig._viewCentr), 3);
    }

    [Fact]
    public void SetZoomDistanceKeepsTheMinimumButBooksTheRequest()
    {
        var rig = _s.Rig();
        rig._viewCentr = Vector3.Zero;
        rig.Pivot.Position = new Vector3(0, 0, -15);
        // The pivot stops at the minimum 5 while the field keeps the requested 3, so after this
        // call the field is not the real distance.
        rig.SetZoomDistance(3, 5);
        Assert.Equal(5f, rig.Pivot.Position.Length(), 4);
        Assert.Equal(3f, rig._currentZoomDistance);
        Assert.Contains("newDistance: 5", _s.Log.Messages);
    }

    [Fact]
    public void FirstSwitchToViewAfterResetStandsAtTheArticleViewOffset()
    {
        var (rig, _) = Placed();
        rig.SetMode(CameraMode.View);
        var p = rig.Pivot.Position;
        // The camera stood on the -z side of the article, so the view position is there too, 120 from the vertical axis.
        Assert.Equal(120f, MathF.Sqrt(p.X * p.X + p.Z * p.Z), 3);
        Assert.True(p.Z < 0);
        Assert.Equal(25f, p.Y, 4);
        var e = rig.Pivot.EulerAngles;
        Assert.Equal(0f, e.X, 3);
        Assert.Equal(0f, e.Z, 3);
        Assert.Contains(_s.Log.Messages, m => m.StartsWith("correctedCentr: (0.00, 0.00, 0.00); correctedLastPos: "));
    }

    [Fact]
    public void ModeChangeRaisesOnceAfterThePivotMovedAndRepeatsRaiseNothing()
    {
        var (rig, _) = Placed();
        var positions = new List<Vector3>();
        // The handler notes where the pivot is while the event is being raised; a height of 25
        // then proves that the move to the view position came first.
        Action onMode = () => positions.Add(rig.Pivot.Position);
        CamController.OnUpdateCameraMode += onMode;
        try
        {
            rig.SetMode(CameraMode.Object);
            Assert.Empty(positions);
            rig.SetMode(CameraMode.View);
            Assert.Single(positions);
            Assert.Equal(25f, positions[0].Y, 4);
        }
        finally
        {
            // The event is static, so a handler left on it would go on being called by rigs of
            // later tests.
            CamController.OnUpdateCameraMode -= onMode;
        }
    }

    [Fact]
    public void ObjectViewObjectRestoresHeightAnglesAndZoom()
    {
        var (rig, _) = Placed();
        var pos = rig.Pivot.Position;
        var angles = rig.Pivot.EulerAngles;
        float zoom = rig._currentZoomDistance;
        rig.SetMode(CameraMode.View);
        // This changes the zoom of View mode only; the switch back has to bring the Object mode's
        // own distance again.
        rig.Zoom(3, 0, 0, 0);
        rig.SetMode(CameraMode.Object);
        var back = rig.Pivot.Position;
        Assert.Equal(pos.Y, back.Y, 3);
        Assert.True(Vector3.Distance(angles, rig.Pivot.EulerAngles) < 1e-3f);
        Assert.Equal(zoom, rig._currentZoomDistance);
        // Only the distance from the vertical axis is compared, not the side of the article on
        // which the camera ends up.
        Assert.Equal(VectorMath.HorizontalDistance(pos, Vector3.Zero), VectorMath.HorizontalDistance(back, Vector3.Zero), 3);
    }

    [Fact]
    public void ResetInViewModeReturnsToObjectModeFirst()
    {
        var (rig, c) = Placed();
        rig.SetMode(CameraMode.View);
        int events = 0;
        Action onMode = () => events++;
        CamController.OnUpdateCameraMode += onMode;
        try { rig.ResetCamPos(); }
        finally { CamController.OnUpdateCameraMode -= onMode; }
        // The one event comes from the switch back to Object mode that the reset makes.
        Assert.Equal(1, events);
        Assert.Equal(CameraMode.Object, rig.Mode);
        // The reset by itself leaves the pivot 20 from (0, 10, 0), whereas a full spawn through
        // Placed brings it to 15.
        Assert.Equal(new Vector3(0, 10, -20), rig.Pivot.Position);
        Assert.Equal(c.SpawnPoint, rig._viewCentr);
    }

    [Fact]
    public void WithoutArticleTheRigOrbitsAPointInFrontOfTheCamera()
    {
        var rig = _s.Rig(r => r._startPosition = new Vector3(1, 2, 3));
        // The point lies 80 ahead along z: 3 + 80 = 83, with x and y as at the start position.
        Assert.Equal(new Vector3(1, 2, 83), rig.GetTargetPos());
        Assert.Equal(new Vector3(1, 2, 83), rig._viewCentr);
    }

    [Fact]
    public void FrameStepBringsTheCameraToThePivotAndKeepsObjectElevationInLimits()
    {
        var (rig, c) = Placed();
        var cam = CamController.Camera!;
        // Tip the pivot far upward: below the −45 limit.
        rig.Rotate(new Vector2(0, 60));
        _s.Step();
        // The minimum is negative and the angle is read from 0 to 360, so -45 shows up as 315.
        Assert.Equal(rig.ObjectModeAngleMin_X + 360f, Elevation(rig), 2);
        _s.Step();
        Assert.Equal(rig.Pivot.Position.X, cam.Transform.Position.X, 3);
        Assert.Equal(rig.Pivot.Position.Z, cam.Transform.Position.Z, 3);
        // A dot product above 0.9999 keeps the view direction within about 0.8 degrees of the
        // spawn point.
        Assert.True(Vector3.Dot(cam.Transform.Forward, Vector3.Normalize(c.SpawnPoint - cam.Transform.Position)) > 0.9999f);
    }

    [Fact]
    public void ViewModeFrameStepLevelsUpwardLooksAndResetsTheHeight()
    {
        var (rig, _) = Placed();
        rig.SetMode(CameraMode.View);
        _s.Step();
        rig.Rotate(new Vector2(0, 20));
        rig.Zoom(5, 0, 0, 0);
        _s.Step();
        float e = Elevation(rig);
        // A level pivot may read slightly above 0 or slightly below 360, so both ends are
        // accepted.
        Assert.True(e < 0.01f || e > 359.99f, $"elevation {e}");
        Assert.Equal(25f, rig.Pivot.Position.Y, 4);
    }

    [Fact]
    public void RigWithoutMainCameraLogsAndDeactivates()
    {
        // The rig is made directly in the world, not through the scene's helper, so that no main
        // camera exists when it starts.
        var rig = _s.World.CreateObject("CamContr").AddComponent<CamController>();
        _s.Step();
        Assert.Contains("Main Camera is not found", _s.Log.Messages);
        Assert.False(rig.Owner.ActiveSelf);
    }

    [Fact]
    public void StartAddsOneRaycasterToTheCamera()
    {
        _s.Rig();
        Assert.NotNull(CamController.Camera!.GetComponent<Skyburst.Engine.Events.PhysicsRaycaster>());
    }
}
