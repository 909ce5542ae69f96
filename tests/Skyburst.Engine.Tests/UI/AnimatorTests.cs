/*
 * Checks that an Animator plays the ButtonScale controller from the real content folder on the
 * right clock, and that bad controllers load as null. Pulse builds a world, starts the animation
 * and then sets the time scale to zero, so the update mode alone decides whether a step advances
 * it. The loading test uses a temporary folder instead.
 */
using System.Numerics;
using Skyburst.Engine.Logging;
using Skyburst.Engine.Scene;
using Skyburst.Engine.UI;

namespace Skyburst.Engine.Tests.UI;

public class AnimatorTests
{
    private static string ContentRoot()
    {
        // Climbs from the test binaries to the first folder whose content holds this very
        // controller; a content folder without it is passed over.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "content", "My", "Animations", "Controller", "ButtonScale.json")))
                return Path.Combine(d.FullName, "content");
        throw new DirectoryNotFoundException("content folder not found above the test binaries");
    }

    private static (World world, Animator animator) Pulse(AnimatorUpdateMode mode)
    {
        var world = new World(new WorldOptions { ContentRoot = ContentRoot(), RethrowExceptions = true });
        var controller = AnimationController.Load(world.Resources, "My/Animations/Controller/ButtonScale", world.Log);
        Assert.NotNull(controller);
        var animator = world.CreateObject("button").AddComponent<Animator>();
        animator.UpdateMode = mode;
        animator.Play(controller!);
        world.Time.TimeScale = 0;
        return (world, animator);
    }

    [Fact]
    public void ThePulseRunsInRealTimeWhileTheGameIsPaused()
    {
        var (world, animator) = Pulse(AnimatorUpdateMode.UnscaledTime);
        var seen = new List<float>();
        for (var i = 0; i < 20; i++)
        {
            // Entry i is read after (i + 1) · 0.1 s, so seen[11] is 1.2 s: one cycle of 0.8 s plus
            // 0.4 s, the peak again.
            world.Step(0.1);
            seen.Add(animator.Transform.LocalScale.X);
        }
        Assert.Equal(1.15f, seen[3], 3);  // 0.4 s: the peak
        Assert.Equal(1.075f, seen[5], 3); // 0.6 s: halfway back
        Assert.Equal(1.0f, seen[7], 3);   // 0.8 s: one cycle
        Assert.Equal(seen[3], seen[11], 3); // loops
        Assert.Equal(1f, animator.Transform.LocalScale.Z, 3);
    }

    [Fact]
    public void GameTimeAnimatorStandsStillAtTimeScaleZero()
    {
        var (world, animator) = Pulse(AnimatorUpdateMode.Normal);
        // A scale that differs from the first key shows that the animator still writes its pose
        // while its time stands at 0.
        animator.Transform.LocalScale = new Vector3(1.3f);
        world.Step(0.3);
        Assert.Equal(0f, animator.PlaybackTime);
        Assert.Equal(1f, animator.Transform.LocalScale.X, 3); // holds the first key
        world.Time.TimeScale = 1;
        world.Step(0.2);
        // 0.2 s is halfway to the peak at 0.4 s: 1 + 0.15 / 2 = 1.075.
        Assert.Equal(1.075f, animator.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void MissingOrMalformedControllerLoadsAsNull()
    {
        var log = new Log();
        var sink = new CaptureLogSink();
        log.AddSink(sink);
        var dir = Directory.CreateTempSubdirectory();
        // The only key has a time and nothing else, so the file is valid JSON but not a usable
        // controller.
        File.WriteAllText(Path.Combine(dir.FullName, "Bad.json"), "{ \"keys\": [ { \"time\": 0 } ] }");
        var store = new Engine.Resources.ResourceStore(dir.FullName, log);

        Assert.Null(AnimationController.Load(store, "Missing", log));
        Assert.Null(AnimationController.Load(store, "Bad", log));
        Assert.Contains(sink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Bad"));
        dir.Delete(true);
    }
}
