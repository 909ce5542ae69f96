/*
 * Checks when routines and timed calls run, measured in frames of 0.02 seconds. The iterators
 * append a label and the current frame number to _seen, so one list comparison proves both the
 * order and the timing of the steps. Routines belong to a Runner component on an object in the
 * test world, and several tests deactivate, copy or destroy that object to see what becomes of
 * them. Nothing moves between calls to Frames, except that starting a routine runs it up to its
 * first wait.
 */
using System.Collections;
using Skyburst.Engine.Logging;
using Skyburst.Engine.Routines;
using Skyburst.Engine.Scene;
using Skyburst.Engine.Tests.Support;

namespace Skyburst.Engine.Tests.Routines;

public class RoutineTests
{
    private readonly TestWorld _t = new();
    private readonly List<string> _seen = new();
    private readonly Runner _runner;

    public RoutineTests() => _runner = _t.World.CreateObject("runner").AddComponent<Runner>();

    private int Frame => _t.World.Time.FrameCount;

    /// <summary>
    /// Yields the given value once and logs on both sides of it, so the gap between the two frame
    /// numbers is the length of the wait.
    /// </summary>
    private IEnumerator Wait(object? wait, string label)
    {
        _seen.Add($"{label} start@{Frame}");
        yield return wait;
        _seen.Add($"{label} resumed@{Frame}");
    }

    /// <summary>
    /// Has no end of its own: a tick missing from _seen means that something outside stopped the
    /// routine.
    /// </summary>
    private IEnumerator Ticker()
    {
        while (true)
        {
            _seen.Add($"tick@{Frame}");
            yield return null;
        }
    }

    /// <summary>
    /// The last number is the frame in which the routine resumes. 0.1 seconds at 0.02 per frame
    /// gives 5, while a zero wait or a value the engine doesn't know costs one frame, the same as
    /// null.
    /// </summary>
    public static TheoryData<string, object?, int> Waits => new()
    {
        { "null", null, 1 },
        { "zero game seconds", new WaitForSeconds(0f), 1 },
        { "0.1 game seconds", new WaitForSeconds(0.1f), 5 },
        { "0.1 real seconds", new WaitForRealSeconds(0.1f), 5 },
        { "an unknown value", 42, 1 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void ARoutineRunsAtOnceToItsFirstWaitAndResumesWhenTheWaitIsOver(string label, object? wait, int resumeFrame)
    {
        var r = _runner.StartRoutine(Wait(wait, label));
        Assert.Equal(new[] { $"{label} start@0" }, _seen);
        _t.Frames(8);
        Assert.Equal(new[] { $"{label} start@0", $"{label} resumed@{resumeFrame}" }, _seen);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void TimeScaleZeroFreezesGameTimeWaitsButNotRealTimeWaits()
    {
        _t.World.Time.TimeScale = 0f;
        _runner.StartRoutine(Wait(new WaitForSeconds(0.1f), "game"));
        _runner.StartRoutine(Wait(new WaitForRealSeconds(0.1f), "real"));
        _runner.StartRoutine(Wait(null, "next"));
        _t.Frames(20);
        Assert.Equal(new[] { "game start@0", "real start@0", "next start@0", "next resumed@1", "real resumed@5" }, _seen);

        // At double speed a frame adds 0.04 game seconds. The wait made no progress during the 20
        // frozen frames, so it reaches 0.04, 0.08 and 0.12 at frames 21, 22 and 23, and 23 is the
        // first at or past 0.1.
        _t.World.Time.TimeScale = 2f;
        _t.Frames(3);
        Assert.Equal("game resumed@23", _seen[^1]);
    }

    [Fact]
    public void ARoutineEndsWhenItsObjectIsDeactivatedOrDestroyed()
    {
        var r = _runner.StartRoutine(Ticker());
        _t.Frames(2);
        _runner.Owner.SetActive(false);
        Assert.False(r.IsRunning);
        // Activating the object again does not revive the routine, so frames 3 and 4 leave no
        // tick.
        _runner.Owner.SetActive(true);
        _t.Frames(2);
        Assert.Equal(new[] { "tick@0", "tick@1", "tick@2" }, _seen);

        _seen.Clear();
        var r2 = _runner.StartRoutine(Ticker());
        // Outside a frame Destroy acts at once. The routine had already run to its first yield
        // inside StartRoutine at frame 4, which leaves one tick.
        _t.World.Destroy(_runner.Owner);
        _t.Frames(2);
        Assert.False(r2.IsRunning);
        Assert.Equal(new[] { "tick@4" }, _seen);
    }

    [Fact]
    public void EndingACopyLeavesTheSourceRoutinesRunning()
    {
        _runner.StartRoutine(Ticker());
        var copy = _t.World.Copy(_runner);
        Assert.Equal(new[] { "tick@0" }, _seen); // a copy does not carry running routines
        copy.StartRoutine(Wait(new WaitForSeconds(1f), "copy"));
        _t.World.Destroy(copy.Owner);
        _t.Frames(2);
        Assert.Equal(new[] { "tick@0", "copy start@0", "tick@1", "tick@2" }, _seen);
    }

    [Fact]
    public void ARoutineOnAnInactiveObjectDoesNotStart()
    {
        _runner.Owner.SetActive(false);
        // The call still returns a handle that can be asked for its state, and the iterator body
        // is not entered at all, not even up to its first yield.
        var r = _runner.StartRoutine(Ticker());
        _t.Frames(2);
        Assert.False(r.IsRunning);
        Assert.Empty(_seen);
        Assert.Single(_t.At(LogLevel.Warning));
    }

    [Fact]
    public void NestedRoutinesAndStop()
    {
        IEnumerator Outer()
        {
            yield return Wait(null, "inner"); // a plain iterator runs inline
            var other = _runner.StartRoutine(Wait(new WaitForSeconds(0.05f), "other"));
            yield return other; // a routine is waited for until it ends
            _seen.Add($"outer done@{Frame}");
        }

        _runner.StartRoutine(Outer());
        var stopped = _runner.StartRoutine(Ticker());
        _t.Frames(1);
        _runner.StopRoutine(stopped);
        _t.Frames(6);
        // The outer routine goes on in the same frame in which its inline iterator ends, so other
        // starts at frame 1. Its 0.05 seconds are passed at frame 4 (0.02, 0.04, 0.06), and the
        // outer routine continues one frame after that. The ticker runs in frame 1 before it is
        // stopped.
        Assert.Equal(new[] { "inner start@0", "tick@0", "inner resumed@1", "other start@1", "tick@1", "other resumed@4", "outer done@5" }, _seen);
    }

    [Fact]
    public void TimedCallsRunAfterTheirGameTimeDelayUnlessCancelledOrTheirObjectIsGone()
    {
        var doomed = _t.World.CreateObject("doomed").AddComponent<Runner>();
        var doomedComponent = _t.World.CreateObject("keeps object").AddComponent<Runner>();
        _runner.Invoke(() => _seen.Add($"due@{Frame}"), 0.06f);
        _runner.Invoke(() => _seen.Add("cancelled"), 0.02f).Cancel();
        doomed.Invoke(() => _seen.Add("object destroyed"), 0.04f);
        doomedComponent.Invoke(() => _seen.Add("component destroyed"), 0.04f);
        _t.Frames(1);
        _t.World.Destroy(doomed.Owner);
        // Destroys the component alone and leaves its object alive, unlike the line before. Either
        // is enough to drop the pending call.
        _t.World.Destroy(doomedComponent);
        _t.World.Time.TimeScale = 0f;
        _t.Frames(5);
        Assert.Empty(_seen);
        _t.World.Time.TimeScale = 1f;
        _t.Frames(3);
        // One frame ran before the freeze, giving 0.02 game seconds. Frames 2 to 6 add nothing,
        // and frames 7 and 8 bring the total to 0.06.
        Assert.Equal(new[] { "due@8" }, _seen);
    }

    private sealed class Runner : Component { }
}
