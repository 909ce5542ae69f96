/*
 * Checks the order and timing of lifecycle calls, from creation to destruction, and of the stages
 * within a frame. Probes write a line per call to a Journal, and Take returns the lines so far and
 * empties it, so each comparison covers just the calls since the last one. Create and Enable come
 * at once when a component first becomes active, Start waits for the next frame in which it is
 * enabled, and then Fixed, Update and Late repeat. The helper components count physics steps, run
 * a callback in mid-frame or log the engine system stages.
 */
using Skyburst.Engine.Scene;
using Skyburst.Engine.Tests.Support;

namespace Skyburst.Engine.Tests.Scene;

public class LifecycleTests
{
    private readonly TestWorld _t = new();
    private readonly Journal _j = new();

    /// <summary>
    /// The calls of a probe's first full frame. Each test frame lasts 0.02 seconds, exactly one
    /// physics step, so Fixed appears once.
    /// </summary>
    private static readonly string[] FirstFrame = { "p.Start", "p.Fixed", "p.Update", "p.Late" };
    private static readonly string[] Frame = { "p.Fixed", "p.Update", "p.Late" };

    /// <summary>
    /// On an active object Create and Enable run inside AddComponent, before the journal is set
    /// here, and so go to the probe's initial journal. Use it where the object is inactive.
    /// </summary>
    private Probe AddProbe(SceneObject obj, string label = "p")
    {
        var p = obj.AddComponent<Probe>();
        p.Journal = _j;
        p.Label = label;
        return p;
    }

    /// <summary>Adds a probe to an object while the object is inactive, so no call is lost before the journal is set.</summary>
    private Probe AddProbeQuietly(SceneObject obj, string label = "p")
    {
        // The earlier state is put back afterwards, so an object that was inactive stays so and
        // its probe is not created yet.
        bool was = obj.ActiveSelf;
        obj.SetActive(false);
        var p = AddProbe(obj, label);
        obj.SetActive(was);
        return p;
    }

    [Fact]
    public void ActiveObjectGetsCreateAndEnableAtOnceThenStartBeforeItsFirstUpdate()
    {
        AddProbeQuietly(_t.World.CreateObject("a"));
        Assert.Equal(new[] { "p.Create", "p.Enable" }, _j.Take());
        _t.Frames(1);
        Assert.Equal(FirstFrame, _j.Take());
        _t.Frames(1);
        Assert.Equal(Frame, _j.Take());
    }

    [Fact]
    public void ComponentAddedDuringAFrameJoinsTheNextFrame()
    {
        var host = _t.World.CreateObject("host").AddComponent<Hook>();
        var target = _t.World.CreateObject("target");
        _t.Frames(1);
        Journal? early = null;
        host.OnUpdateOnce = () =>
        {
            var p = target.AddComponent<Probe>();
            // Create and Enable have already been written to the probe's initial journal by now.
            // Keeping it lets the test check them apart from the calls that come later.
            early = p.Journal;
            p.Journal = _j;
        };
        _t.Frames(1);
        Assert.Equal(new[] { "p.Create", "p.Enable" }, early!.Lines);
        Assert.Empty(_j.Lines); // no late call in the frame it was added
        _t.Frames(1);
        Assert.Equal(FirstFrame, _j.Take());
    }

    [Fact]
    public void CreationWaitsForTheFirstActivationAlsoUnderAnInactiveParent()
    {
        var parent = _t.World.CreateObject("parent");
        parent.SetActive(false);
        var child = _t.World.CreateObject("child", parent.Transform);
        AddProbe(child);
        // The child's own flag stays true. It is the parent that keeps it inactive, and that alone
        // holds back creation.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        _t.Frames(2);
        Assert.Empty(_j.Lines);

        parent.SetActive(true);
        Assert.Equal(new[] { "p.Create", "p.Enable" }, _j.Take());
        _t.Frames(1);
        Assert.Equal(FirstFrame, _j.Take());
    }

    /// <summary>
    /// Both ways of hiding must look the same to the component: one moves it under an inactive
    /// parent, the other switches its own parent off.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void HidingAnObjectAndShowingItAgainOnlyTogglesEnable(bool byReparenting)
    {
        var hidden = _t.World.CreateObject("hidden");
        hidden.SetActive(false);
        var parent = _t.World.CreateObject("parent");
        var obj = _t.World.CreateObject("a", parent.Transform);
        AddProbeQuietly(obj);
        _t.Frames(1);
        _j.Take();

        if (byReparenting) obj.Transform.SetParent(hidden.Transform);
        else parent.SetActive(false);
        Assert.False(obj.ActiveInHierarchy);
        _t.Frames(1);
        // Without a parent the object becomes a root again, and nothing above it keeps it
        // inactive.
        if (byReparenting) obj.Transform.SetParent(null);
        else parent.SetActive(true);
        Assert.True(obj.ActiveInHierarchy);
        _t.Frames(1);
        // Creation and start happen once.
        Assert.Equal(new[] { "p.Disable", "p.Enable", "p.Fixed", "p.Update", "p.Late" }, _j.Take());
    }

    [Fact]
    public void DisabledComponentIsCreatedButNotEnabledStartedOrUpdated()
    {
        var obj = _t.World.CreateObject("a");
        obj.SetActive(false);
        var p = AddProbe(obj);
        // Set while the object is inactive, so the component is already disabled when its first
        // activation comes.
        p.Enabled = false;
        obj.SetActive(true);
        _t.Frames(2);
        Assert.Equal(new[] { "p.Create" }, _j.Take());

        p.Enabled = true;
        Assert.Equal(new[] { "p.Enable" }, _j.Take());
        _t.Frames(1);
        // Start was put off until the component was enabled, and comes in the first frame after
        // that.
        Assert.Equal(FirstFrame, _j.Take());
        p.Enabled = false;
        _t.Frames(1);
        Assert.Equal(new[] { "p.Disable" }, _j.Take());
    }

    [Fact]
    public void CopyOfALiveObjectRunsItsOwnLifecycleFromCreation()
    {
        var src = _t.World.CreateObject("src");
        AddProbeQuietly(src, "s");
        _t.Frames(1);
        _j.Take();

        var copy = _t.World.Copy(src);
        var cp = copy.GetComponent<Probe>()!;
        // Copy has already run Create and Enable under the copied label, which is why the next
        // check expects s and not c.
        cp.Label = "c"; // the label was copied; later calls show which one ran
        Assert.Equal(new[] { "s.Create", "s.Enable" }, _j.Take());
        _t.Frames(1);
        // The copy starts afresh although its source had started; both then run every frame, source first.
        Assert.Equal(new[] { "c.Start", "s.Fixed", "c.Fixed", "s.Update", "c.Update", "s.Late", "c.Late" }, _j.Take());
    }

    [Fact]
    public void FrameRunsItsStagesInOrder()
    {
        var sys = new StageSystem(_j);
        _t.World.AddSystem(sys);
        var obj = _t.World.CreateObject("a");
        var p = AddProbeQuietly(obj);
        // Runs to its yield at once, so the rest of it is due in the frame under test.
        p.StartRoutine(NextFrame(_j));
        // Even with no delay the call doesn't run here. It waits for its place in the frame, after
        // the routines.
        p.Invoke(() => _j.Lines.Add("call"), 0f);
        _t.World.Scenes.Register("next", w => _j.Lines.Add("build"));
        _j.Take();

        // Both requests are made in the last system stage and carried out after it: the object is
        // destroyed first, then the scene is built.
        sys.OnEnd = () =>
        {
            _t.World.Destroy(obj);
            _t.World.Scenes.LoadScene("next");
        };
        _t.Frames(1);
        Assert.Equal(new[]
        {
            "sys.Begin", "p.Start", "p.Fixed", "sys.Fixed", "sys.Before", "p.Update", "routine", "call", "p.Late", "sys.End",
            "p.Disable", "p.Destroy", "build",
        }, _j.Take());
    }

    private static System.Collections.IEnumerator NextFrame(Journal j)
    {
        yield return null;
        j.Lines.Add("routine");
    }

    /// <summary>
    /// The number of steps is the game time gathered so far divided by 0.02, and the rest is kept.
    /// The 5-second frame counts as a third of a second, which makes 16 steps and leaves about
    /// 0.013, so the next 0.02 brings the total to 0.033 and gives one step.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.02 }, new[] { 1 })]
    [InlineData(new[] { 0.05, 0.05 }, new[] { 2, 3 })] // the 0.01 left over carries into the next frame
    [InlineData(new[] { 0.01, 0.01, 0.01 }, new[] { 0, 1, 0 })]
    [InlineData(new[] { 5.0, 0.02 }, new[] { 16, 1 })] // a long hitch is capped at a third of a second of game time
    public void PhysicsStepsFollowGameTimeInFixedStepsOf20Milliseconds(double[] frames, int[] expectedSteps)
    {
        var counter = _t.World.CreateObject("c").AddComponent<FixedCounter>();
        for (int i = 0; i < frames.Length; i++)
        {
            counter.Steps = 0;
            _t.World.Step(frames[i]);
            Assert.Equal(expectedSteps[i], counter.Steps);
            // Inside a physics step DeltaTime reads the step length, even when the frame itself
            // took 0.05 seconds.
            Assert.All(counter.SeenDelta, d => Assert.Equal(0.02f, d));
        }
    }

    [Fact]
    public void TimeScaleZeroStopsPhysicsAndGameTimeButNotRealTime()
    {
        var counter = _t.World.CreateObject("c").AddComponent<FixedCounter>();
        _t.World.Time.TimeScale = 0f;
        _t.Frames(3);
        Assert.Equal(0, counter.Steps);
        Assert.Equal(0f, _t.World.Time.Time);
        Assert.Equal(0f, _t.World.Time.DeltaTime);
        // Three frames of 0.02 seconds still count in real time while game time stands at zero.
        Assert.Equal(0.06f, _t.World.Time.RealTime, 5);
        Assert.Equal(0.02f, _t.World.Time.UnscaledDeltaTime, 5);
    }

    [Fact]
    public void WithoutRethrowAFailingStepIsLoggedAndTheFrameGoesOn()
    {
        // With this off the engine catches what a component or routine throws and logs it, so the
        // exception doesn't end the test.
        _t.World.RethrowExceptions = false;
        var bad = _t.World.CreateObject("bad").AddComponent<Hook>();
        AddProbeQuietly(_t.World.CreateObject("after"));
        bad.StartRoutine(Throws());
        // The routine fails during this frame, and its error stays in the log for the count below.
        // The journal is then emptied so that it covers the next two frames alone.
        _t.Frames(1);
        _j.Take();

        bad.OnUpdateOnce = () => throw new InvalidOperationException("boom");
        _t.Frames(2);
        // The probe was added after the failing component and still gets its full set of calls in
        // both frames.
        Assert.Equal(new[] { "p.Fixed", "p.Update", "p.Late", "p.Fixed", "p.Update", "p.Late" }, _j.Take());
        var errors = _t.At(Engine.Logging.LogLevel.Error).Select(e => e.Message).ToList();
        Assert.Equal(2, errors.Count); // the routine fails once and ends; the update fails once
        // The message has to carry both the exception text and the name of the object it came
        // from.
        Assert.Contains(errors, m => m.Contains("boom") && m.Contains("'bad'"));
    }

    private static System.Collections.IEnumerator Throws()
    {
        // Waiting once moves the exception out of StartRoutine and into the next frame.
        yield return null;
        throw new InvalidOperationException("routine broke");
    }

    /// <summary>
    /// Counts physics steps and notes the DeltaTime seen in each. A test resets Steps between
    /// frames, while SeenDelta keeps growing.
    /// </summary>
    private sealed class FixedCounter : Component
    {
        public int Steps;
        public List<float> SeenDelta = new();
        protected internal override void OnFixedUpdate()
        {
            Steps++;
            SeenDelta.Add(World.Time.DeltaTime);
        }
    }

    /// <summary>
    /// Runs a callback in the middle of a frame's update stage, which lets a test create, destroy
    /// or throw at that moment.
    /// </summary>
    internal sealed class Hook : Component
    {
        public Action? OnUpdateOnce;
        protected internal override void OnUpdate()
        {
            var a = OnUpdateOnce;
            // Cleared before the call, so a callback that throws isn't run again in the next
            // frame.
            OnUpdateOnce = null;
            a?.Invoke();
        }
    }

    private sealed class StageSystem : EngineSystem
    {
        private readonly Journal _j;
        public Action? OnEnd;
        public StageSystem(Journal j) => _j = j;
        public override void BeginFrame(World world) => _j.Lines.Add("sys.Begin");
        public override void FixedStep(World world) => _j.Lines.Add("sys.Fixed");
        public override void BeforeUpdate(World world) => _j.Lines.Add("sys.Before");
        public override void EndFrame(World world)
        {
            // Logged before the callback runs, so anything the callback sets off appears after the
            // stage that caused it.
            _j.Lines.Add("sys.End");
            OnEnd?.Invoke();
        }
    }
}
