/*
 * Tests a rocket from its creation through fuse, launch and flight to the burst, in a seeded scene
 * stepped frame by frame. The constructor builds a complete rocket for every test, and a test
 * changes the fields it needs before the first step or the launch. LightAndBurnFuse clicks the
 * article and stops when the fuse is out, and the rocket acts on the next step, so flight frames
 * are counted from there. The outcome is read from the copied emitters, the voice, the pose and
 * the log, where the burst writes "over 9" followed by the end notice.
 */
using System.Numerics;
using Skyburst.Engine.Audio;
using Skyburst.Engine.Particles;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;
using Skyburst.Game.Core;
using Skyburst.Game.Effects;
using Skyburst.Game.Publisher;
using EngineRotation = Skyburst.Engine.Mathematics.Rotation;

namespace Skyburst.Game.Tests.Effects;

public class RocketTests
{
    private readonly EffectScene _s = new(seed: 7);
    private readonly SceneObject _root;
    private readonly Pyrotechnics _article;
    private readonly rocket _rocket;
    private readonly fitil _fuse;

    public RocketTests()
    {
        (_root, _article) = _s.Article("Rocket", "Body");
        // Away from the origin on all three axes, so staying in place, bursting in place and
        // hiding at a fixed point cannot be confused.
        _root.Transform.Position = new Vector3(3f, 1f, -2f);
        // Added before the fuse, the rocket reads the fuse before it burns out in a frame: it acts in the next one.
        _rocket = _root.AddComponent<rocket>();
        _fuse = _s.Fuse(_root);
        _rocket.fire = _s.Emitter("Flame");
        // A second emitter under the flame, there to show that the tint reaches nested emitters
        // too.
        World.CreateAsset("Glow", _rocket.fire.Transform).AddComponent<ParticleEmitter>();
        _rocket.boom = _s.Emitter("Burst");
        _rocket.smoke = _s.Emitter("Cloud");
        _rocket.VzletSound = EffectScene.Clips("launch", 4);
        _rocket.BoomSound = EffectScene.Clips("bang", 2);
        // Equal limits take the chance out of the flight time: 0.5 s, or 30 frames, unless a test
        // sets its own.
        _rocket.LifeTimeMin = _rocket.LifeTimeMax = 0.5f;
    }

    private World World => _s.World;
    /// <summary>
    /// Reads the voice on the rocket's own first child, even after the burst has left a copy of it
    /// among the scene's roots.
    /// </summary>
    private AudioSource Voice => _root.Transform.GetChild(0).Owner.GetComponent<AudioSource>()!;

    /// <summary>Clicks the article and steps until the fuse has burnt out; returns the rocket's pose then.</summary>
    private (Vector3 Position, Quaternion Rotation) LightAndBurnFuse()
    {
        _s.LightAndBurn(_article, _fuse);
        // The rocket has not yet reacted to the burnt fuse, so this is the pose from which it
        // launches.
        return (_root.Transform.Position, _root.Transform.Rotation);
    }

    /// <summary>Per-frame displacements of the rocket while it flies.</summary>
    private List<float> FlightSteps(int frames)
    {
        // One distance per frame; multiplied by 60 it is the speed in units per second.
        var steps = new List<float>();
        var last = _root.Transform.Position;
        for (int i = 0; i < frames; i++)
        {
            _s.Step();
            var now = _root.Transform.Position;
            steps.Add(Vector3.Distance(now, last));
            last = now;
        }
        return steps;
    }

    [Fact]
    public void UnclickedRocketNeverLaunchesOrReports()
    {
        _s.Step(300);
        Assert.False(_fuse.fit_stop);
        Assert.False(_s.Copy("Flame").IsPlaying);
        // The flame copy exists from creation, but a burst copy is made only when the rocket
        // breaks, so here there must be none.
        Assert.Empty(_s.Copies("Burst"));
        Assert.Equal(0, _s.Count("over 9"));
    }

    [Fact]
    public void CreationAttachesTheTintedFlameAndTiltsTheRocket()
    {
        var gradient = Gradient.Between(Color.Red, Color.White);
        _rocket.FIRE_COLOR = gradient;
        // Colour and offset are set before the first step, because the flame is copied, tinted and
        // attached during it.
        _rocket.pos = new Vector3(0f, -0.4f, 0f);
        _s.Step();
        var flame = _s.Copy("Flame");
        Assert.Same(_root.Transform, flame.Transform.Parent);
        Assert.Equal(_rocket.pos, flame.Transform.LocalPosition);
        var glow = _s.Copy("Glow");
        foreach (var e in new[] { flame, glow })
        {
            Assert.Equal(MinMaxGradientMode.Gradient, e.Main.StartColor.Mode);
            Assert.Same(gradient, e.Main.StartColor.GradientMax);
        }
        var tilt = EffectScene.AngleBetween(_root.Transform.Rotation, Quaternion.Identity);
        Assert.InRange(tilt, 0.001f, 31f);
    }

    [Fact]
    public void LaunchLightsTheFlameAndPlaysOneOfTheFirstThreeLaunchSounds()
    {
        // The clip is a random draw, so several seeds are tried, each on a new fixture reseeded
        // before its first step. One seed could miss a wrong choice.
        for (int seed = 0; seed < 12; seed++)
        {
            var s = new RocketTests();
            s._s.World.Random.Reseed(seed);
            s.LightAndBurnFuse();
            s._s.Step(2);
            Assert.True(s._s.Copy("Flame").IsPlaying);
            var voice = s.Voice;
            Assert.Contains(voice.Clip, s._rocket.VzletSound.Take(3));
            Assert.Equal((0.5f, 10f, 350f), (voice.SpatialBlend, voice.MinDistance, voice.MaxDistance));
            Assert.True(voice.IsPlaying);
        }
    }

    [Fact]
    public void ZeroFlightTimeBurstsInPlaceWithoutLaunchOrFlameOrientedByTheHeadingTurnedBack()
    {
        _rocket.LifeTimeMin = _rocket.LifeTimeMax = 0f;
        // At this speed a single flight step would move the rocket 60 / 60 = 1 unit, far beyond
        // the tolerance below, so any launch would show.
        _rocket.forward = _rocket.max_speed = 60f;
        var (position, rotation) = LightAndBurnFuse();
        _s.Step();
        var burst = _s.Copy("Burst");
        Assert.True(Vector3.Distance(position, burst.Transform.Position) < 1e-4f);
        var e = EngineRotation.ToEuler(rotation);
        // The burst keeps the heading's y and z angles and has its x angle turned back by 90
        // degrees; the smoke cloud ignores the heading.
        var expected = EngineRotation.FromEuler(e.X - 90f, e.Y, e.Z);
        Assert.True(EffectScene.AngleBetween(expected, burst.Transform.Rotation) < 0.05f);
        Assert.True(burst.IsPlaying);
        var cloud = _s.Copy("Cloud");
        Assert.True(Vector3.Distance(position, cloud.Transform.Position) < 1e-4f);
        Assert.True(EffectScene.AngleBetween(Quaternion.Identity, cloud.Transform.Rotation) < 0.01f);
        Assert.Null(burst.Transform.Parent);
        Assert.DoesNotContain(Voice.Clip, _rocket.VzletSound);
        // The launch step would have set the voice up for flight.
        Assert.NotEqual(0.5f, Voice.SpatialBlend);
    }

    [Fact]
    public void SpeedGrowsByForwardPerFrameAndStopsWithinOneStepAboveTheLimit()
    {
        // The speed grows while it is under the limit: 3, 6 and 9 are below 10, so one more step
        // makes 12, and there it stays.
        _rocket.forward = 3f;
        _rocket.max_speed = 10f;
        // Two seconds make 120 frames, so the 60 measured below all lie within the flight.
        _rocket.LifeTimeMin = _rocket.LifeTimeMax = 2f;
        LightAndBurnFuse();
        var speeds = FlightSteps(60).Select(d => d * 60f).ToList();
        Assert.Equal(new[] { 3f, 6f, 9f, 12f, 12f }, speeds.Take(5).Select(v => MathF.Round(v, 2)));
        Assert.All(speeds.Skip(3), v => Assert.Equal(12f, v, 2));
    }

    [Fact]
    public void ZeroLimitOnlyWobblesInPlaceWithinOnePointTwoDegreesPerFrame()
    {
        // With a limit of 0 the speed never grows, which leaves the wobble as the only motion; the
        // position is compared without tolerance.
        _rocket.max_speed = 0f;
        _rocket.LifeTimeMin = _rocket.LifeTimeMax = 1f;
        var (position, _) = LightAndBurnFuse();
        var turns = new List<float>();
        for (int i = 0; i < 50; i++)
        {
            var before = _root.Transform.Rotation;
            _s.Step();
            Assert.Equal(position, _root.Transform.Position);
            turns.Add(EffectScene.AngleBetween(before, _root.Transform.Rotation));
        }
        // Equal turns about x and z of up to 1.2 degrees make one turn of up to 1.2·√2.
        Assert.All(turns, t => Assert.InRange(t, 0f, 1.2f * MathF.Sqrt(2f) + 0.01f));
        // One axis alone could give no more than 1.2 degrees, so a turn above 1.5 proves that both
        // axes wobble.
        Assert.Contains(turns, t => t > 1.5f);
    }

    /// <summary>
    /// The wave falls from 1.2 to -1.2 in 0.2 s and climbs back in the next 0.2 s, a period of 0.4
    /// s. So 0.45 is 0.05 s into the second period, giving 1.2 - 0.6 = 0.6, and 10.6 is 26 periods
    /// plus 0.2 s, giving -1.2.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.2f)]
    [InlineData(0.1f, 0f)]
    [InlineData(0.2f, -1.2f)]
    [InlineData(0.3f, 0f)]
    [InlineData(0.45f, 0.6f)]
    [InlineData(10.6f, -1.2f)]
    public void WobbleIsATriangleWaveOfTheGameClock(float time, float degrees) =>
        Assert.Equal(degrees, rocket.Wobble(time), 3);

    /// <summary>
    /// Crackle clips win whenever there are any; with an empty list the burst falls back to the
    /// bang clips.
    /// </summary>
    [Theory]
    [InlineData(0, "bang")]
    [InlineData(1, "crackle")]
    [InlineData(3, "crackle")]
    public void BurstCracklesOrBangsFromTheBreakPointWhileTheRocketHides(int crackles, string prefix)
    {
        _rocket.TreskSound = EffectScene.Clips("crackle", crackles);
        // Six frames of flight, so the ten steps below run past the burst.
        _rocket.LifeTimeMin = _rocket.LifeTimeMax = 0.1f;
        LightAndBurnFuse();
        _s.Step(10);
        var burst = _s.Copy("Burst");
        // A copy of the voice is left at the break; the rocket's own voice has gone below the field with it.
        var bang = Assert.Single(World.Roots, o => o.Name == "Body").GetComponent<AudioSource>()!;
        Assert.NotSame(Voice, bang);
        Assert.Equal(burst.Transform.Position, bang.Transform.Position);
        Assert.StartsWith(prefix, bang.Clip!.Name);
        Assert.True(bang.IsPlaying);
        // It keeps the flight's voice settings.
        Assert.Equal((0.5f, 10f, 350f), (bang.SpatialBlend, bang.MinDistance, bang.MaxDistance));
        Assert.False(Voice.IsPlaying);
        Assert.Equal(new Vector3(0f, -2f, 0f), _root.Transform.Position);
    }

    [Fact]
    public void BurstHidesTheRocketStopsTheFlameAndReportsOnce()
    {
        LightAndBurnFuse();
        _s.Step(40);
        // The hiding place is a fixed world point, not an offset from where the rocket stood or
        // broke.
        Assert.Equal(new Vector3(0f, -2f, 0f), _root.Transform.Position);
        Assert.False(_root.IsDestroyed);
        Assert.False(_s.Copy("Flame").IsPlaying);
        // Two more seconds, in which the hidden but still living rocket must not burst or report
        // again.
        _s.Step(120);
        Assert.Single(_s.Copies("Burst"));
        Assert.Equal(1, _s.Count("over 9"));
        Assert.Equal(1, _s.Count(EffectScene.EndState));
        var lines = _s.Scene.Log.Messages.ToList();
        // The end notice has to be the very next log line after "over 9".
        Assert.Equal(lines.IndexOf("over 9") + 1, lines.IndexOf(EffectScene.EndState));
    }

    [Fact]
    public void MissingBridgeLosesOnlyTheNotification()
    {
        // The bridge object is destroyed and the static reference cleared, so nothing is left to
        // receive the notice; burst, report and hiding must still happen.
        World.Destroy(_s.Bridge.Owner);
        _s.Step();
        Constant.instance = null;
        LightAndBurnFuse();
        _s.Step(40);
        Assert.Equal(1, _s.Count("over 9"));
        Assert.Equal(0, _s.Count(EffectScene.EndState));
        Assert.Equal(new Vector3(0f, -2f, 0f), _root.Transform.Position);
    }

    [Fact]
    public void MissingFuseChildIsOneWarningAndTheRocketWaits()
    {
        World.Destroy(_fuse.Owner);
        _article.activ = true;
        _s.Step(120);
        // One warning for 120 frames without a fuse, not one per frame.
        Assert.Single(_s.Scene.Log.Messages, m => m.Contains("\"FIT\""));
        Assert.Equal(0, _s.Count("over 9"));
    }

    [Fact]
    public void TheFuseIsTheChildNamedFITInEachFrameAfterTheChildrenChange()
    {
        _s.Step(); // the rocket has looked its fuse up
        // The renamed fuse still burns out, but it no longer counts. A rocket that held on to the
        // fuse it found first would launch here.
        _fuse.Owner.Name = "Spent";
        // Half a second is about 30 frames, long enough for the old fuse to end first and the
        // rocket to be seen waiting.
        var late = _s.Fuse(_root, wait: 0.5f);
        _s.LightAndBurn(_article, _fuse);
        _s.Step(5);
        Assert.False(late.fit_stop);
        Assert.False(_s.Copy("Flame").IsPlaying);

        // Once the new fuse burns out the rocket goes; a fuse child destroyed later is missed at once.
        for (int i = 0; i < 60 && !late.fit_stop; i++) _s.Step();
        _s.Step(2);
        Assert.True(_s.Copy("Flame").IsPlaying);
        // Only two of the flight's 30 frames have passed, so the warning shows that the fuse is
        // still looked up after launch.
        World.Destroy(late.Owner);
        _s.Step();
        Assert.Single(_s.Scene.Log.Messages, m => m.Contains("no child \"FIT\""));
    }
}
