/*
 * Fires a battery of tubes from start to finish and checks its shot grid, pauses, choice of
 * charges, shells and sounds. The constructor builds a small battery with fixed shell values, and
 * each test changes only the fields it is about. Fire then lights the article and steps the world
 * until the battery logs "over 2". Results are read from the scene: copies keep the name of their
 * template, so counting "Muzzle" copies counts shots and "Charge" copies count bursts. Shells may
 * still be flying when Fire returns, so tests on bursts step some frames more.
 */
using System.Numerics;
using Skyburst.Engine.Audio;
using Skyburst.Engine.Particles;
using Skyburst.Engine.Scene;
using Skyburst.Game.Core;
using Skyburst.Game.Effects;

namespace Skyburst.Game.Tests.Effects;

public class BatteryTests
{
    /// <summary>
    /// The fixed seed makes the random choices repeat from run to run.
    /// </summary>
    private readonly EffectScene _s = new(seed: 3);
    private readonly SceneObject _root;
    private readonly Pyrotechnics _article;
    private readonly bs _battery;
    private readonly snarad _shell;

    public BatteryTests()
    {
        (_root, _article) = _s.Article("Battery", "Box", "Speaker");
        // Away from the origin, so local and world positions differ.
        _root.Transform.Position = new Vector3(1f, 0f, 2f);
        _battery = _root.AddComponent<bs>();
        // The fuse becomes child 2, after Box and Speaker. Adding it earlier would shift the index
        // that ShotVoice relies on.
        _s.Fuse(_root);
        _battery.zalp = _s.Emitter("Muzzle");
        var shell = _s.Emitter("Shell");
        shell.Owner.AddComponent<AudioSource>();
        _shell = shell.Owner.AddComponent<snarad>();
        _shell.smoke = _s.Emitter("Puff");
        // Equal minimum and maximum take the chance out of the speed, and likewise out of the life
        // time below.
        _shell.SpeedMin = _shell.SpeedMax = 20f;
        _shell.LifeTimeMin = _shell.LifeTimeMax = 0.05f;
        // Keeps burst shells in the scene long enough for their emitter and voice to be inspected.
        _shell.waitDestr = 30f;
        _battery.snarad = shell;
        Charges(2);
        _battery.ShotSound = EffectScene.Clips("shot", 2);
        _battery.ZaradSound = EffectScene.Clips("burst", 2);
        _battery.TreskSound = EffectScene.Clips("crackle", 2);
        _battery.ShellkSound = EffectScene.Clips("report", 2);
        // Both sizes count from zero inclusive, so 1 by 1 means 2 rows of 2 tubes, four shots in
        // all.
        _battery.z_size = _battery.x_size = 1;
    }

    private void Charges(int count, string tag = SceneObject.Untagged)
    {
        // Replaces the charges set by the constructor, so a test can call this again. The digit
        // ending each name is the charge's index, which tests read back.
        _battery.Zaradi.Clear();
        for (int i = 0; i < count; i++)
        {
            var charge = _s.Emitter("Charge" + i);
            charge.Owner.Tag = tag;
            _battery.Zaradi.Add(charge);
        }
    }

    private AudioSource ShotVoice => _root.Transform.GetChild(1).Owner.GetComponent<AudioSource>()!;

    /// <summary>Lights the battery and records the game time of every shot until the show is over.</summary>
    private List<float> Fire(int maxFrames = 600)
    {
        _article.activ = true;
        var times = new List<float>();
        // Ends at the battery's report or after maxFrames, so a battery that never finishes gives
        // a short list instead of a hang.
        for (int i = 0; i < maxFrames && _s.Count("over 2") == 0; i++)
        {
            // Comparing the count before and after the step records several shots of one frame,
            // each with the same time.
            int before = _s.Copies("Muzzle").Count;
            _s.Step();
            for (int k = before; k < _s.Copies("Muzzle").Count; k++) times.Add(_s.World.Time.Time);
        }
        return times;
    }

    /// <summary>
    /// Lists charges in the order of the world's emitters, which the tests read as the order of
    /// bursts.
    /// </summary>
    private List<string> ChargesFired() =>
        ParticleSystemWorld.Of(_s.World).Emitters.Select(e => e.Owner.Name).Where(n => n.StartsWith("Charge")).ToList();

    /// <summary>
    /// Shots are (rows + 1) * (tubes + 1): 1 row and 2 tubes give 2 * 3 = 6.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(1, 2, 6)]
    [InlineData(4, 4, 25)]
    public void GridIncludesItsLastRowAndTube(int rows, int tubes, int shots)
    {
        _battery.z_size = rows;
        _battery.x_size = tubes;
        Assert.Equal(shots, Fire().Count);
        // Half a second more shows that no late shot follows and that the report is not repeated.
        _s.Step(30);
        Assert.Equal(shots, _s.Copies("Muzzle").Count);
        Assert.Equal(1, _s.Count("over 2"));
        Assert.Equal(1, _s.Count(EffectScene.EndState));
    }

    [Fact]
    public void ShotsRunSerpentineRowByRowUnderTheBattery()
    {
        _battery.x_size = 2;
        _battery.y = 0.1f;
        Fire();
        var muzzles = _s.Copies("Muzzle");
        Assert.All(muzzles, m => Assert.Same(_root.Transform, m.Transform.Parent));
        // Tubes and rows are 0.3 apart. The second row's x values are those of the first with the
        // sign turned, so it runs back from 0.6 to 0.
        var expected = new[] { (-0.6f, -0.6f), (-0.3f, -0.6f), (0f, -0.6f), (0.6f, -0.3f), (0.3f, -0.3f), (0f, -0.3f) };
        Assert.Equal(expected, muzzles.Select(m => (MathF.Round(m.Transform.LocalPosition.X, 4), MathF.Round(m.Transform.LocalPosition.Z, 4))));
        Assert.All(muzzles, m => Assert.Equal(0.1f, m.Transform.LocalPosition.Y));
        Assert.Equal((0.75f, 20f, 250f), (ShotVoice.SpatialBlend, ShotVoice.MinDistance, ShotVoice.MaxDistance));
        Assert.Contains(ShotVoice.Clip, _battery.ShotSound);
    }

    [Theory]
    // End set: rows follow at once and the last row's shots are spaced by the end pause.
    [InlineData(false, new[] { 0f, 0.1f, 0.7f, 0.8f }, 0.9f)]
    [InlineData(true, new[] { 0f, 0.1f, 0.2f, 0.7f }, 1.2f)]
    public void PausesFollowTheEndFlag(bool end, float[] shotTimes, float reportTime)
    {
        // Without End, a row change costs both pauses: 0.1 + 0.1 + 0.5 = 0.7 for the third shot.
        // With End, the third shot comes at 0.2, and the pauses of 0.5 after it put the fourth at
        // 0.7 and the report at 1.2.
        _battery.WaitMin = _battery.WaitMax = 0.1f;
        _battery.EndMin = _battery.EndMax = 0.5f;
        _battery.End = end;
        var times = Fire();
        float t0 = times[0];
        Assert.Equal(shotTimes.Length, times.Count);
        // The tolerance of 0.02 s is slightly more than one frame of 1/60 s.
        for (int i = 0; i < times.Count; i++) Assert.InRange(times[i] - t0, shotTimes[i] - 0.02f, shotTimes[i] + 0.02f);
        Assert.InRange(_s.World.Time.Time - t0, reportTime - 0.02f, reportTime + 0.02f);
    }

    /// <summary>
    /// With several charges the last is held back, so two charges give only 0 and three alternate 0
    /// and 1. A single charge is used all the same. With EndPart the last row, here the last two
    /// shots, takes charge 2.
    /// </summary>
    [Theory]
    // charges, at random, last row gets the last charge, the charges the four shells burst into
    [InlineData(2, false, false, "0000")]
    [InlineData(3, false, false, "0101")]
    [InlineData(1, true, false, "0000")]
    [InlineData(3, false, true, "0122")]
    public void ChargesGoInTurnOverAllButTheLast(int charges, bool random, bool endPart, string expected)
    {
        Charges(charges);
        _battery.RandomZalp = random;
        _battery.EndPart = endPart;
        Fire();
        // Lets the last shells finish their 0.05 s flight, as they burst after the battery's
        // report.
        _s.Step(10);
        Assert.Equal(expected, string.Concat(ChargesFired().Select(n => n[^1])));
    }

    [Fact]
    public void RandomChargesNeverUseTheLastOneWithoutTheEndFlag()
    {
        Charges(3);
        _battery.RandomZalp = true;
        _battery.z_size = _battery.x_size = 4;
        Fire();
        _s.Step(10);
        var used = ChargesFired();
        // 25 bursts are enough draws for both permitted charges to turn up under the fixed seed.
        Assert.Equal(25, used.Count);
        Assert.DoesNotContain("Charge2", used);
        Assert.Contains("Charge0", used);
        Assert.Contains("Charge1", used);
    }

    [Fact]
    public void ShellClimbsSlowingAndBurstsUnderTheBatteryWhereItIs()
    {
        // A single tube gives one shell and one charge, which Copy needs because it accepts
        // exactly one match.
        _battery.z_size = _battery.x_size = 0;
        _shell.LifeTimeMin = _shell.LifeTimeMax = 1f;
        Fire();
        _s.Step(70);
        var charge = _s.Copy("Charge0");
        Assert.Same(_root.Transform, charge.Transform.Parent);
        Assert.True(charge.IsPlaying);
        // 20 units/s slowing by 10 units/s² for 1 s climbs 15 units.
        Assert.InRange(charge.Transform.Position.Y, 14.5f, 15.5f);
        Assert.True(EffectScene.AngleBetween(Quaternion.Identity, charge.Transform.Rotation) < 0.01f);
        var puff = _s.Copy("Puff");
        Assert.Equal(charge.Transform.Position, puff.Transform.Position);
        // The shell object outlives its burst by waitDestr; only its emitter has stopped.
        Assert.False(_s.Copy("Shell").IsPlaying);
    }

    [Theory]
    [InlineData(SceneObject.Untagged, "burst", false)]
    [InlineData(snarad.CrackleTag, "crackle", false)]
    [InlineData(snarad.DoubleReportTag, "burst", true)]
    public void ChargeTagChoosesTheBurstSoundAndTheSecondReport(string tag, string prefix, bool second)
    {
        Charges(2, tag);
        _battery.z_size = _battery.x_size = 0;
        Fire();
        _s.Step(5);
        var voice = _s.Copy("Shell").GetComponent<AudioSource>()!;
        Assert.StartsWith(prefix, voice.Clip!.Name);
        // Still the burst clip 65 frames after the report; the second report has to fall within
        // the next 20 frames, and only for its tag.
        _s.Step(60);
        Assert.StartsWith(prefix, voice.Clip!.Name);
        _s.Step(20);
        Assert.StartsWith(second ? "report" : prefix, voice.Clip!.Name);
    }

    [Fact]
    public void ShellDestroyedBeforeItsFlightEndsNeverBursts()
    {
        _battery.z_size = _battery.x_size = 0;
        _shell.LifeTimeMin = _shell.LifeTimeMax = 1f;
        // Shorter than the 1 s flight, so the shell is gone after 30 frames. The steps below run
        // well past the moment it would have burst.
        _shell.waitDestr = 0.5f;
        Fire();
        _s.Step(40);
        Assert.Empty(_s.Copies("Shell"));
        _s.Step(60);
        Assert.Empty(ChargesFired());
    }
}
