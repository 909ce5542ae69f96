/*
 * Checks what recognised touch gestures do to the camera rig and to the layout ghost, and how the
 * tilt widget answers a finger on its mask. The constructor sets up a spawner, a rig and the
 * handler and steps once to start them. Drag, Pinch and DoubleTap then play whole gestures as
 * frames of touches, each handed to the world and stepped by Frame. Gestures reach the camera only
 * in the InGame state and with no active ghost, so tests set both before they expect movement.
 */
using System.Numerics;
using Skyburst.Engine.Input;
using Skyburst.Engine.Scene;
using Skyburst.Engine.UI;
using Skyburst.Game.Camera;
using Skyburst.Game.Core;
using Skyburst.Game.Tests.Support;
using static Skyburst.Game.Tests.Support.GameScene;

namespace Skyburst.Game.Tests.Camera;

public class CamTouchHandlerTests
{
    private readonly GameScene _s = new();
    private readonly CamController _rig;
    private readonly PyroSpawner _spawner;
    private readonly CamTouchHandler _handler;

    public CamTouchHandlerTests()
    {
        // This is the resolution movements are scaled to, so a touch pixel arrives as one unit.
        _s.Raw.ScreenWidth = 667;
        _s.Raw.ScreenHeight = 1125;
        _spawner = _s.Spawner();
        _rig = _s.Rig(r => r._startPosition = new Vector3(0, 0, -20));
        _handler = _s.World.CreateObject("Touch").AddComponent<CamTouchHandler>();
        // At speed 0 a drag turns nothing, so the tests that expect a turn need a speed of their
        // own.
        _handler.touchRotateSpeed = 1f;
        _s.Step();
    }

    private void Frame(double dt, params Touch[] touches)
    {
        _s.Touches(touches);
        _s.Step(dt);
    }

    /// <summary>A one-finger drag of 10 pixels to the right, past the threshold.</summary>
    private void Drag()
    {
        // The 0.25 seconds before the press exceed the double-tap interval of 0.1, so a drag
        // straight after another gesture cannot count as a second tap.
        Frame(0.25, T(TouchPhase.Began, 100, 100));
        Frame(0.02, T(TouchPhase.Moved, 110, 100, 10, 0));
        Frame(0.02, T(TouchPhase.Ended, 110, 100));
    }

    private void Pinch()
    {
        // The first frame only sets the starting distance of 100, the second reports the spread to
        // 110 as 10, and the resting fingers end the pinch. One call thus makes one report.
        Frame(0.02, T(TouchPhase.Moved, 100, 100, 0, 0), T(TouchPhase.Moved, 200, 100, 5, 0, 1));
        Frame(0.02, T(TouchPhase.Moved, 100, 100, 0, 0), T(TouchPhase.Moved, 210, 100, 10, 0, 1));
        Frame(0.02, T(TouchPhase.Stationary, 100, 100), T(TouchPhase.Stationary, 210, 100, 0, 0, 1));
    }

    private void DoubleTap()
    {
        Frame(0.25, T(TouchPhase.Began, 100, 100));
        // A release with no time passing leaves exactly 0.05 seconds between the presses, within
        // the interval for a double tap.
        Frame(0, T(TouchPhase.Ended, 100, 100));
        Frame(0.05, T(TouchPhase.Began, 100, 100));
        Frame(0, T(TouchPhase.Ended, 100, 100));
    }

    [Fact]
    public void InMenuGesturesDoNothing()
    {
        var ghost = _spawner.CreateLayout(_s.Template(1));
        // The slot is emptied so that the menu state, not the ghost, must be what stops the drag
        // and the pinch. The ghost is put back for the double tap, which would otherwise have
        // nothing to let go.
        _spawner.LayoutActive = null;
        var pose = _rig.Pivot.Position;
        Drag();
        Pinch();
        _spawner.LayoutActive = ghost;
        DoubleTap();
        Assert.Equal(pose, _rig.Pivot.Position);
        Assert.Same(ghost, _spawner.LayoutActive);
        Assert.DoesNotContain("ONSWAP", _s.Log.Messages);
    }

    [Fact]
    public void GhostHoldsTheCameraUntilADoubleTapLetsItGo()
    {
        MainController.state = GameState.InGame;
        var ghost = _spawner.CreateLayout(_s.Template(1));
        var pose = _rig.Pivot.Position;
        Drag();
        Pinch();
        Assert.Equal(pose, _rig.Pivot.Position);

        DoubleTap();
        // Letting go only empties the slot: the ghost stays in the world and is still a layout.
        Assert.Null(_spawner.LayoutActive);
        Assert.False(ghost.IsDestroyed);
        Assert.True(ghost.IsLayout);

        Drag();
        Assert.NotEqual(pose, _rig.Pivot.Position);
    }

    [Fact]
    public void PinchWithoutArticleZoomsToTheUnitLimits()
    {
        MainController.state = GameState.InGame;
        _rig._viewCentr = Vector3.Zero;
        _rig.Pivot.Position = new Vector3(0, 0, -15);
        _rig._currentZoomDistance = 15f;
        Pinch();
        Assert.Equal(1, _s.Log.Count("ONSWAP"));
        // The spread carries the distance from 15 past the minimum of 1, where both the booked
        // value and the pivot stop.
        Assert.Equal(1f, _rig._currentZoomDistance);
        Assert.Equal(1f, _rig.Pivot.Position.Length(), 4);
    }

    [Fact]
    public void PinchUsesTheSpawnedArticleLimits()
    {
        MainController.state = GameState.InGame;
        var c = _s.Controller(_s.Template(1));
        c.SelectAndSpawnPref(1);
        // Set after the spawn, which gives the rig a distance of its own.
        _rig._currentZoomDistance = 15f;
        // Spread of 10 at touchZoomSpeed 1 and zoomSpeed 3: 30 nearer, stopped at the minimum 5.
        Pinch();
        Assert.Equal(5f, _rig._currentZoomDistance);
    }

    [Fact]
    public void PinchLogsEvenWithoutARig()
    {
        MainController.state = GameState.InGame;
        // The log line is written whether or not there is a rig to zoom, so it does not show that
        // the camera moved.
        _s.World.Destroy(_rig.Owner);
        Pinch();
        Assert.Equal(1, _s.Log.Count("ONSWAP"));
    }

    [Fact]
    public void DragsTurnNothingAtTheDefaultSpeed()
    {
        MainController.state = GameState.InGame;
        _handler.touchRotateSpeed = 0f;
        var pose = _rig.Pivot.Position;
        Drag();
        Assert.Equal(pose, _rig.Pivot.Position);
    }

    [Fact]
    public void DestroyingTheMappingEmptiesOnlyItsOwnSlot()
    {
        _s.World.Destroy(_handler.Owner);
        // The two Instance slots are separate: the derived one is cleared, while the base one
        // still refers to the destroyed handler.
        Assert.Null(CamTouchHandler.Instance);
        Assert.Same(_handler, TouchHandler.Instance);
    }

    /// <summary>A tilt widget whose mask is a UI image 200 pixels square at the screen's bottom-left corner, on an unscaled canvas.</summary>
    private (CameraRotation Widget, Transform Target, Image Mask) Widget()
    {
        var canvas = _s.World.CreateObject("Canvas").AddComponent<Canvas>();
        // Equal reference and screen sizes make one canvas unit one pixel, so the mask covers 0 to
        // 200 on both axes.
        canvas.ReferenceResolution = canvas.ScreenSize = new Vector2(667, 1125);
        var mask = _s.World.CreateObject("Mask", canvas.Transform);
        var rect = mask.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(200, 200);
        var image = mask.AddComponent<Image>();
        var target = _s.World.CreateObject("Tilted").Transform;
        var widget = _s.World.CreateObject("Widget").AddComponent<CameraRotation>();
        widget.cameraTransform = target;
        widget.rotationMask = image;
        return (widget, target, image);
    }

    [Fact]
    public void RotationWidgetTiltsWithinItsImageAndClampsAtNinety()
    {
        var (widget, target, _) = Widget();
        Frame(0.02, T(TouchPhase.Moved, 100, 100, 0, 10));
        // Tilt grows by 2 degrees for each pixel of vertical movement; the next 50 pixels would
        // give 120 and stop at 90.
        Assert.Equal(20f, widget.CurrentTilt);
        Assert.Equal(20f, target.LocalEulerAngles.X, 3);
        Frame(0.02, T(TouchPhase.Moved, 100, 150, 0, 50));
        Assert.Equal(90f, widget.CurrentTilt);
        // Outside the image, with two fingers, or without a move the widget does nothing.
        Frame(0.02, T(TouchPhase.Moved, 100, 300, 0, -150));
        Frame(0.02, T(TouchPhase.Moved, 100, 100, 0, -10), T(TouchPhase.Moved, 150, 100, 0, -10, 1));
        Frame(0.02, T(TouchPhase.Stationary, 100, 100, 0, -10));
        Assert.Equal(90f, widget.CurrentTilt);
        Frame(0.02, T(TouchPhase.Moved, 100, 150, 0, -20));
        // The way back counts from the clamped value: 90 - 2 × 20 = 50. Had the overshoot to 120
        // been kept, it would be 80.
        Assert.Equal(50f, widget.CurrentTilt);
    }

    [Fact]
    public void AHiddenMaskImageIsNoTouchArea()
    {
        var (widget, _, mask) = Widget();
        mask.Owner.SetActive(false);
        // The same touch tilts by 20 when the mask is shown.
        Frame(0.02, T(TouchPhase.Moved, 100, 100, 0, 10));
        Assert.Equal(0f, widget.CurrentTilt);
    }
}
