/*
 * Checks how the input state turns a mouse into touches, and real touches into a mouse. The left
 * button acts as finger 0, and the wheel as a two-finger pinch around the pointer. The constructor
 * selects mouse mode; each test queues frames on the script and calls Frame once per scripted
 * frame to read the result. PinchRecogniser consumes the emulated touches frame by frame, so the
 * wheel is tested by the zoom steps it produces.
 */
using System.Numerics;
using Skyburst.Engine.Input;
using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Tests.Input;

public class TouchEmulationTests
{
    private readonly World _world = new(new WorldOptions { RethrowExceptions = true });
    private readonly ScriptedInputSource _script = new();

    public TouchEmulationTests()
    {
        _world.Input.Source = _script;
        _world.Input.Mode = InputMode.Mouse;
    }

    private InputState Frame()
    {
        _world.Step(1 / 60.0);
        return _world.Input;
    }

    [Fact]
    public void LeftButtonDrivesFingerZeroAndStillReportsAsMouse()
    {
        var at = new Vector2(100, 200);
        _script.Press(at).Idle().MoveTo(at + new Vector2(7, -3)).Release(at + new Vector2(9, -3)).Idle();

        var input = Frame();
        Assert.Equal(new Touch(0, at, Vector2.Zero, TouchPhase.Began), Assert.Single(input.Touches));
        Assert.True(input.TouchesAreEmulated);
        Assert.True(input.GetMouseButtonDown(MouseButton.Left));
        Assert.Equal(at, input.PointerPosition);

        Assert.Equal(TouchPhase.Stationary, Assert.Single(Frame().Touches).Phase);

        input = Frame();
        // The delta counts from the frame before, not from the press: here (7, -3), and on release
        // (9, -3) less (7, -3), which is (2, 0).
        Assert.Equal(new Touch(0, at + new Vector2(7, -3), new Vector2(7, -3), TouchPhase.Moved), Assert.Single(input.Touches));
        Assert.True(input.GetMouseButton(MouseButton.Left));

        input = Frame();
        Assert.Equal(new Touch(0, at + new Vector2(9, -3), new Vector2(2, 0), TouchPhase.Ended), Assert.Single(input.Touches));
        Assert.True(input.GetMouseButtonUp(MouseButton.Left));

        Assert.Empty(Frame().Touches);
    }

    [Fact]
    public void AClickInsideOneFrameBeginsThenEndsOnTheNext()
    {
        // The button is marked as pressed but not as held, so the finger has one frame to begin
        // and needs the next, idle one to end.
        _script.Frame(r => { r.PointerPosition = new Vector2(5, 5); r.ButtonsPressed[0] = true; }).Idle(2);
        Assert.Equal(TouchPhase.Began, Assert.Single(Frame().Touches).Phase);
        Assert.Equal(TouchPhase.Ended, Assert.Single(Frame().Touches).Phase);
        Assert.Empty(Frame().Touches);
    }

    [Fact]
    public void RealTouchesReplaceTheEmulationAndActAsMouseWhenAsked()
    {
        _world.Input.TouchesAsMouse = true;
        var p = new Vector2(300, 40);
        _script.Touches(new Touch(7, p, Vector2.Zero, TouchPhase.Began))
            .Touches(new Touch(7, p + Vector2.UnitX, Vector2.UnitX, TouchPhase.Moved))
            .Touches(new Touch(7, p + Vector2.UnitX, Vector2.Zero, TouchPhase.Ended))
            .Idle();

        var input = Frame();
        Assert.False(input.TouchesAreEmulated);
        // The real finger keeps its own id 7, where an emulated one would have id 0.
        Assert.Equal(7, Assert.Single(input.Touches).FingerId);
        Assert.True(input.GetMouseButtonDown(MouseButton.Left));
        Assert.Equal(p, input.PointerPosition);

        input = Frame();
        Assert.True(input.GetMouseButton(MouseButton.Left) && !input.GetMouseButtonDown(MouseButton.Left));
        Assert.Equal(p + Vector2.UnitX, input.PointerPosition);

        input = Frame();
        Assert.True(input.GetMouseButtonUp(MouseButton.Left));
        Assert.False(input.GetMouseButton(MouseButton.Left));

        input = Frame();
        Assert.False(input.GetMouseButtonUp(MouseButton.Left) || input.GetMouseButton(MouseButton.Left));
    }

    /// <summary>The two-finger pinch rules of the gesture recogniser, reduced to what a zoom needs.</summary>
    private sealed class PinchRecogniser
    {
        /// <summary>
        /// Zero means that no pinch is being measured; any frame without two moving fingers resets
        /// it.
        /// </summary>
        private float _baseline;
        public readonly List<float> Swaps = new();
        public int ParallelMoves;

        public void Frame(IReadOnlyList<Touch> touches)
        {
            if (touches.Count != 2) { _baseline = 0; return; }
            var (a, b) = (touches[0], touches[1]);
            if (a.Phase != TouchPhase.Moved || b.Phase != TouchPhase.Moved) { _baseline = 0; return; }
            // Fingers whose moves differ by 2 pixels or less are travelling together, so the frame
            // counts as a pan and not as a zoom.
            if ((a.DeltaPosition - b.DeltaPosition).Length() <= 2f) { ParallelMoves++; return; }
            float distance = (a.Position - b.Position).Length();
            // The first frame of a pinch sets the baseline, which makes its delta zero, so nothing
            // is recorded until the second.
            if (_baseline == 0) _baseline = distance;
            float delta = distance - _baseline;
            if (delta != 0) Swaps.Add(delta);
        }
    }

    [Theory]
    [InlineData(1f, 1)]
    [InlineData(-1f, -1)]
    [InlineData(2f, 1)]
    public void WheelMakesAPinchCentredOnThePointerThatTheRecogniserTurnsIntoAZoom(float notches, int sign)
    {
        var pointer = new Vector2(400, 300);
        var recogniser = new PinchRecogniser();
        _script.MoveTo(pointer).Scroll(notches).Idle(20);

        // The first frame only moves the pointer; the wheel turns in the second, where both
        // fingers must already be moving.
        Frame();
        var first = Frame().Touches;
        Assert.Equal(2, first.Count);
        Assert.All(first, t => Assert.Equal(TouchPhase.Moved, t.Phase));
        Assert.Equal(pointer, (first[0].Position + first[1].Position) / 2);
        recogniser.Frame(first);
        Assert.Empty(recogniser.Swaps); // the baseline frame reports nothing

        TouchPhase last = TouchPhase.Moved;
        for (int i = 0; i < 20 && last != TouchPhase.Ended; i++)
        {
            var touches = Frame().Touches;
            recogniser.Frame(touches);
            // Only frames with two touches update the phase, and the loop's limit of 20 frames
            // stops it if the pinch never ends.
            if (touches.Count == 2) last = touches[0].Phase;
        }

        Assert.Equal(TouchPhase.Ended, last);
        Assert.Equal(0, recogniser.ParallelMoves);
        int expectedFrames = 4 * (int)MathF.Abs(notches);
        // One notch gives four steps of 12, so 12, 24, 36, 48; two notches run on to 96 in a
        // single pinch, and a negative notch flips the sign.
        Assert.Equal(expectedFrames, recogniser.Swaps.Count);
        // Measured from the baseline: each frame reports more than the one before, in the wheel's direction.
        for (int i = 0; i < recogniser.Swaps.Count; i++)
            Assert.Equal(sign * 12f * (i + 1), recogniser.Swaps[i], 1e-3f);
        Assert.Empty(Frame().Touches);
    }

    [Fact]
    public void ReversingTheWheelDuringAPinchQueuesOneTheOtherWayAfterIt()
    {
        var recogniser = new PinchRecogniser();
        // The opposite scroll comes two frames after the first, while that pinch is still running.
        _script.MoveTo(new Vector2(200, 200)).Scroll(1).Idle().Scroll(-1).Idle(20);
        for (int i = 0; i < 24; i++) recogniser.Frame(Frame().Touches);
        // The second series starts at -12 and not at 36: the first pinch runs to its end and the
        // recogniser takes a new baseline for the next.
        Assert.Equal(new[] { 12f, 24f, 36f, 48f, -12f, -24f, -36f, -48f }, recogniser.Swaps);
    }

    [Fact]
    public void EmulationOffGivesNoTouches()
    {
        _world.Input.Mode = InputMode.Touch;
        // Touch mode must silence both sources of emulated fingers, the button and the wheel.
        _script.Press(Vector2.One).Scroll(1).Idle(3);
        for (int i = 0; i < 5; i++) Assert.Empty(Frame().Touches);
    }
}
