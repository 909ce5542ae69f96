/*
 * Checks which gestures TouchHandler recognises from raw touches or from the mouse, and with what
 * values. Each test builds a RecordingTouchHandler, plays frames of input through the scene and
 * compares the recorded lines. Time counts as much as position: the step length passed for each
 * frame decides whether two presses pair. Later frames depend on earlier ones, since the press
 * point, the last press time and the pinch's starting distance carry over.
 */
using System.Numerics;
using Skyburst.Engine.Input;
using Skyburst.Game.Camera;
using Skyburst.Game.Tests.Support;
using static Skyburst.Game.Tests.Support.GameScene;

namespace Skyburst.Game.Tests.Camera;

public class TouchHandlerTests
{
    private readonly GameScene _s = new();

    /// <summary>A recogniser whose reference resolution equals the screen, so movements arrive unscaled.</summary>
    private RecordingTouchHandler Handler(bool touch = true)
    {
        _s.Raw.ScreenWidth = 667;
        _s.Raw.ScreenHeight = 1125;
        var h = _s.World.CreateObject("Touch").AddComponent<RecordingTouchHandler>();
        // True makes the recogniser read touches, false the mouse.
        h.touchControl = touch;
        return h;
    }

    private void Frame(double dt, params Touch[] touches)
    {
        _s.Touches(touches);
        _s.Step(dt);
    }

    /// <summary>
    /// Each row holds the time before the first press, the gaps between the following presses and
    /// the click lines expected. The limit lies at 0.1: that gap still pairs, 0.11 does not.
    /// </summary>
    public static TheoryData<double, double[], string[]> TapTimings => new()
    {
        // First press at once after start is a single tap; taps 0.05 s apart keep making double taps.
        { 0.25, new[] { 0.05, 0.05 }, new[] { "Click", "DoubleClick", "DoubleClick" } },
        // An interval exactly at the limit still counts.
        { 0.1, new[] { 0.1 }, new[] { "Click", "DoubleClick" } },
        { 0.25, new[] { 0.11 }, new[] { "Click", "Click" } },
        // A drag's press is a press too: the next quick tap pairs with it.
        { 0.25, new[] { 0.11, 0.05 }, new[] { "Click", "Click", "DoubleClick" } },
    };

    [Theory]
    [MemberData(nameof(TapTimings))]
    public void DoubleTapTiming(double firstPressAt, double[] gaps, string[] expected)
    {
        var h = Handler();
        Frame(firstPressAt, T(TouchPhase.Began, 100, 100));
        foreach (var gap in gaps)
        {
            // The release takes no time, so the gap alone separates the presses. The next one
            // lands 200 pixels away, which shows that distance does not matter.
            Frame(0, T(TouchPhase.Ended, 100, 100));
            Frame(gap, T(TouchPhase.Began, 300, 100));
        }
        // Releases record lines of their own; the filter leaves the single and double clicks.
        Assert.Equal(expected, h.Calls.Where(c => c.Contains("Click")).ToArray());
    }

    [Fact]
    public void SecondTapThatMovedSixPixelsInItsFirstFrameIsSingle()
    {
        var h = Handler();
        Frame(0.25, T(TouchPhase.Began, 100, 100));
        Frame(0, T(TouchPhase.Ended, 100, 100));
        // The gap of 0.05 would make a double tap, but the 6 pixels already moved in this press's
        // first frame make it a single one.
        Frame(0.05, T(TouchPhase.Began, 100, 100, 6, 0));
        Assert.Equal(new[] { "Click", "Canceled", "Click" }, h.Calls);
    }

    [Fact]
    public void MoveComesOnlyPastTheThresholdWithThatFrameDeltaOnly()
    {
        var h = Handler();
        Frame(0.25, T(TouchPhase.Began, 100, 100));
        Frame(0.02, T(TouchPhase.Moved, 102, 100, 2, 0));
        Assert.DoesNotContain(h.Calls, c => c.StartsWith("Move"));
        // The finger is now 3 pixels from its press, past the threshold that 2 did not reach. The
        // move reports this frame's 1 only; the first 2 are not made up for.
        Frame(0.02, T(TouchPhase.Moved, 103, 100, 1, 0));
        Frame(0.02, T(TouchPhase.Moved, 103.5f, 100, 0.5f, 0));
        Frame(0.02, T(TouchPhase.Ended, 103.5f, 100));
        Assert.Equal(new[] { "Click", "Move (1, 0)", "Move (0.5, 0)", "Canceled" }, h.Calls);
    }

    [Fact]
    public void PinchReportsTheChangeSinceItsStartAndRestartsWhenAFingerRests()
    {
        var h = Handler();
        Frame(0.02, T(TouchPhase.Moved, 100, 100, 0, 0), T(TouchPhase.Moved, 200, 100, 5, 0, 1));
        // Distances count from the pinch's start at 100, so 110 gives 10 and 115 gives 15, not the
        // 5 added since the last frame.
        Frame(0.02, T(TouchPhase.Moved, 100, 100, 0, 0), T(TouchPhase.Moved, 210, 100, 10, 0, 1));
        Frame(0.02, T(TouchPhase.Moved, 100, 100, 0, 0), T(TouchPhase.Moved, 215, 100, 5, 0, 1));
        Frame(0.02, T(TouchPhase.Stationary, 100, 100), T(TouchPhase.Moved, 220, 100, 5, 0, 1));
        // After the frame with a resting finger this one only sets a new start at 130, and the
        // next, at 140, reports 10.
        Frame(0.02, T(TouchPhase.Moved, 100, 100, 0, 0), T(TouchPhase.Moved, 230, 100, 10, 0, 1));
        Frame(0.02, T(TouchPhase.Moved, 100, 100, 0, 0), T(TouchPhase.Moved, 240, 100, 10, 0, 1));
        Assert.Equal(new[] { "Swap 10", "Swap 15", "Swap 10" }, h.Calls);
        // Each frame's handler got a new array of that frame's two touches, which stays as it was handed.
        Assert.Equal(new[] { 210f, 215f, 240f }, h.Handed.Select(t => t[1].Position.X));
        Assert.All(h.Handed, t => Assert.Equal(2, t.Length));
        // Arrays are compared by reference here, so equal counts mean that no array was handed
        // over twice.
        Assert.Equal(h.Handed.Count, h.Handed.Distinct().Count());
    }

    [Theory]
    [InlineData(11f, "DoubleMove (10.5, 0)")]
    [InlineData(13f, "Swap 3")]
    public void TwoFingersMovingAlikeAreAParallelMoveOtherwiseAPinch(float secondDx, string expected)
    {
        var h = Handler();
        // The first frame sets the pinch baseline when the fingers differ.
        Frame(0.02, T(TouchPhase.Moved, 100, 100, 10, 0), T(TouchPhase.Moved, 200, 100, secondDx, 0, 1));
        // Steps of 10 and 11 are alike and report their mean, 10.5. With 10 and 13 the fingers go
        // from 100 to 213 - 110 = 103 apart, a pinch of 3.
        Frame(0.02, T(TouchPhase.Moved, 110, 100, 10, 0), T(TouchPhase.Moved, 200 + secondDx, 100, secondDx, 0, 1));
        Assert.Equal(expected, h.Calls.Last());
    }

    [Fact]
    public void ThreeFingersMakeNoGesture()
    {
        var h = Handler();
        Frame(0.25, T(TouchPhase.Began, 1, 1), T(TouchPhase.Began, 50, 1, 0, 0, 1), T(TouchPhase.Began, 90, 1, 0, 0, 2));
        // The movements are well past the drag threshold, so it is the third finger that keeps
        // them from being a gesture.
        Frame(0.02, T(TouchPhase.Moved, 9, 1, 8, 0), T(TouchPhase.Moved, 70, 1, 20, 0, 1), T(TouchPhase.Moved, 90, 9, 0, 8, 2));
        Assert.Empty(h.Calls);
    }

    [Fact]
    public void MovementsAreScaledPerAxisToTheReferenceResolution()
    {
        _s.Raw.ScreenWidth = 1334;
        _s.Raw.ScreenHeight = 750;
        // Built by hand, because Handler would set the screen back to the reference size. No step
        // follows: the resolution is already known once the component is added.
        var h = _s.World.CreateObject("Touch").AddComponent<RecordingTouchHandler>();
        // Each axis has its own factor: 10 × 667 / 1334 = 5 across and 10 × 1125 / 750 = 15 up.
        Assert.Equal(new Vector2(5, 15), h.RelativeDeltaPos(new Vector2(10, 10)));
        Assert.Equal(new Vector2(1334, 750), TouchHandler.Resolution);
        Assert.True(_s.World.Input.TouchesAsMouse);
    }

    [Fact]
    public void MouseClicksPairWithinTheIntervalHoweverFarApart()
    {
        var h = Handler(touch: false);
        _s.Raw.PointerPosition = new Vector2(10, 10);
        _s.Raw.ButtonsHeld[0] = true;
        _s.Step(0.25);
        _s.Raw.ButtonsHeld[0] = false;
        _s.Step(0.02);
        _s.Raw.PointerPosition = new Vector2(600, 900);
        _s.Raw.ButtonsHeld[0] = true;
        // This second press comes 0.04 seconds after the first, hundreds of pixels away.
        _s.Step(0.02);
        _s.Raw.ButtonsHeld[0] = false;
        _s.Step(0.02);
        Assert.Equal(new[] { "MouseClick", "MouseUp", "MouseDoubleClick", "MouseUp" }, h.Calls);
    }

    [Fact]
    public void ShiftDragRotatesEveryHeldFrameAndNeverMoves()
    {
        var h = Handler(touch: false);
        _s.Raw.KeysHeld.Add(Key.LeftShift);
        _s.Raw.PointerPosition = new Vector2(100, 100);
        _s.Raw.ButtonsHeld[0] = true;
        _s.Step(0.25);
        _s.Step(0.02);
        _s.Raw.PointerPosition = new Vector2(120, 100);
        _s.Step(0.02);
        // A rotation is reported in each frame the button is held, even with no movement, and
        // already in the frame of the click.
        Assert.Equal(new[] { "MouseClick", "MouseRotate (0, 0)", "MouseRotate (0, 0)", "MouseRotate (20, 0)" }, h.Calls);
    }

    [Fact]
    public void WheelIsIgnoredWhileAPressIsWithinTheDragThreshold()
    {
        var h = Handler(touch: false);
        var wheel = new FrameEventSource();
        _s.World.Input.Source = wheel;
        _s.Raw.PointerPosition = new Vector2(100, 100);
        _s.Raw.ButtonsHeld[0] = true;
        wheel.Next = r => r.ScrollDelta = new Vector2(0, 1);
        _s.Step(0.25);
        Assert.Equal(new[] { "MouseClick" }, h.Calls);
        // Ten pixels take the press past the threshold, so this frame reports the move and then
        // the wheel that was ignored before.
        _s.Raw.PointerPosition = new Vector2(110, 100);
        wheel.Next = r => r.ScrollDelta = new Vector2(0, 1);
        _s.Step(0.02);
        Assert.Equal(new[] { "MouseClick", "MouseMove (10, 0)", "MouseScroll" }, h.Calls);
    }
}
