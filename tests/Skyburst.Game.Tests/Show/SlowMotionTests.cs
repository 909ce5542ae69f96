using System.Numerics;
using Skyburst.Engine.Particles;
using Skyburst.Game.Camera;
using Skyburst.Game.Core;
using Skyburst.Game.Effects;
using Skyburst.Game.Show;
using Skyburst.Game.Tests.Content;

namespace Skyburst.Game.Tests.Show;

public sealed class SlowMotionTests
{
    private static GameSpeed Speed(MainScene s) => s.World.FindComponent<GameSpeed>(includeInactive: true)!;

    /// <summary>A lit peony stepped to the frame its burst appears; the burst's emitter.</summary>
    private static (MainScene Scene, ParticleEmitter Burst) AtBurst()
    {
        var s = new MainScene(seed: 3);
        var rocket = s.Place(1);
        s.Step();
        rocket.activ = true;
        string name = rocket.GetComponent<rocket>()!.boom!.Owner.Name;
        ParticleEmitter? burst = null;
        for (int i = 0; i < 600 && burst == null; i++)
        {
            s.Step();
            burst = ParticleSystemWorld.Of(s.World).Emitters.FirstOrDefault(e => e.Owner.Name == name && e.ParticleCount > 0);
        }
        Assert.NotNull(burst);
        return (s, burst);
    }

    /// <summary>Mean distance of the burst's stars from their centre.</summary>
    private static float Spread(ParticleEmitter burst)
    {
        var p = burst.Particles;
        var centre = Vector3.Zero;
        for (int i = 0; i < p.Count; i++) centre += At(p, i);
        centre /= p.Count;
        float sum = 0f;
        for (int i = 0; i < p.Count; i++) sum += Vector3.Distance(At(p, i), centre);
        return sum / p.Count;
    }

    private static Vector3 At(ParticleBuffer p, int i) => new(p.PositionX[i], p.PositionY[i], p.PositionZ[i]);

    [Fact]
    public void AtHalfSpeedABurstOpensHalfAsFastPerRealSecond()
    {
        // One scene at a time: a new test scene clears the one before. The same seed gives the same burst.
        var (full, a) = AtBurst();
        float a0 = Spread(a);
        // 0.4 real seconds: the full-speed burst opens 0.4 s of its flight, the slowed one 0.2 s.
        full.Step(24);
        float grownFull = Spread(a) - a0;

        var (half, b) = AtBurst();
        Speed(half).Half();
        float b0 = Spread(b);
        Assert.Equal(a0, b0);
        half.Step(24);
        float grownHalf = Spread(b) - b0;
        Assert.True(grownFull > 1f, $"the burst hardly opened: {grownFull} m");
        // Stars slow down as they open, so the first 0.2 s holds a little more than half of 0.4 s.
        Assert.InRange(grownHalf / grownFull, 0.5f, 0.65f);
        // After twice the real time the slowed burst has opened as far as the full-speed one.
        half.Step(24);
        Assert.InRange(Spread(b) - b0, grownFull * 0.97f, grownFull * 1.03f);
    }

    [Fact]
    public void PausedTheShowClockAndTheFusesStandStillWhileTheCameraKeepsMoving()
    {
        var s = new MainScene();
        Skyburst.Game.UI.UIController.Instance!.ToGame();
        var board = ShowController.Instance!;
        Assert.Null(board.Load(new ShowPlan("Two", 1f,
            [new ShowArticle(1, new Vector3(0, 0.3f, 0), 0f, 0.2f), new ShowArticle(2, new Vector3(3, 0.3f, 0), 0f, 1f)],
            [new FuseLink(1, 2)]), "two"));
        s.Step();
        board.Fire();
        s.Step(30);
        Assert.NotNull(board.Entries[0].LitAt);
        var fuse = board.Chains[0].Line!;
        var point = fuse.BurningPoint;

        Speed(s).Pause();
        Assert.Contains("time scale 0", s.Scene.Log.Messages);
        Assert.True(Speed(s).PausedMark!.ActiveSelf && !Speed(s).NormalMark!.ActiveSelf, "the pause button does not show it is in force");
        var rig = CamController.Instance!;
        rig.SetMode(CameraMode.View);
        var cam = s.Camera.Transform.Position;
        s.Step(120);
        Assert.Null(board.Entries[1].LitAt);
        Assert.Equal(point, fuse.BurningPoint);
        Assert.True(Vector3.Distance(cam, s.Camera.Transform.Position) > 5f, "the camera froze with the game");

        Speed(s).Quarter();
        s.Step(60);
        Assert.Equal(0.25f, s.World.Time.TimeScale);
        Assert.NotEqual(point, fuse.BurningPoint);
        Speed(s).Normal();
        for (int i = 0; i < 300 && board.Entries[1].LitAt is null; i++) s.Step();
        Assert.True(board.Entries[1].Article!.activ);

        // Slowed when the interface goes with its scene, the game is left at full speed for the next one.
        Speed(s).Half();
        s.World.Destroy(s.World.Find("UI"));
        s.Step();
        Assert.Equal(1f, s.World.Time.TimeScale);
    }
}
