/*
 * Plays the Main scene through its camera and input and checks what a player would see: burst
 * heights, framing, and how far a drag, a wheel notch or the tilt strip moves the view. Each test
 * builds its own MainScene, places an article and steps long enough for the smoothed camera to
 * settle before it measures. Tests that steer the camera first enter the game state, through
 * MainController.state or UIController.ToGame. Most measurements are compared with a band, since
 * smoothing and frame steps keep them from being exact.
 */
using System.Numerics;
using Skyburst.Engine.Particles;
using Skyburst.Engine.Physics;
using Skyburst.Engine.UI;
using Skyburst.Game.Camera;
using Skyburst.Game.Core;
using Skyburst.Game.Effects;
using Skyburst.Game.Tests.Support;
using Skyburst.Game.UI;
using EngineRotation = Skyburst.Engine.Mathematics.Rotation;

namespace Skyburst.Game.Tests.Content;

public class MainSceneTests
{
    /// <summary>
    /// Eight seconds at 60 frames a second, used both as the limit for waiting on a burst and as
    /// the length of the whole run after the click.
    /// </summary>
    private const int Frames = 8 * 60;

    /// <summary>
    /// Each row gives an article id with the lowest and highest climb in metres. The id doubles as
    /// the world's seed, so a row repeats the same flight on each run.
    /// </summary>
    [Theory]
    [InlineData(1, 62f, 78f)]
    [InlineData(2, 74f, 86f)]
    [InlineData(3, 73f, 88f)]
    [InlineData(4, 55f, 71f)]
    [InlineData(5, 69f, 85f)]
    [InlineData(6, 59f, 72f)]
    public void ClickedRocketBurstsOnceWithinItsHeightBand(int id, float low, float high)
    {
        var s = new MainScene(seed: id);
        var article = s.Place(id);
        Assert.Equal(id, article.Id);
        var rocket = article.GetComponent<rocket>()!;
        string burstName = rocket.boom!.Owner.Name;
        s.Step(60);

        // Lit by a click through the camera and the pointer system, as the player would.
        var box = article.GetComponent<BoxCollider>()!;
        s.Press(s.ScreenPoint(article.Transform.TransformPoint(box.Center)));
        Assert.True(article.activ);

        ParticleEmitter? burst = null;
        int frame = 0;
        for (; frame < Frames && burst == null; frame++)
        {
            s.Step();
            burst = ParticleSystemWorld.Of(s.World).Emitters.FirstOrDefault(e => e.Owner.Name == burstName);
        }
        Assert.NotNull(burst);
        // The band is the climb from the spawn point; the burst may come one frame's climb either side of it.
        float climb = burst.Transform.Position.Y - PyrotechnicsController.Instance!.SpawnPoint.Y;
        float oneFrame = rocket.max_speed / 60f;
        Assert.InRange(climb, low - oneFrame, high + oneFrame);
        // By the time the burst exists the article itself is parked two metres below ground level,
        // so the height has to be taken from the burst and not from the article.
        Assert.Equal(new Vector3(0f, -2f, 0f), article.Transform.Position);
        s.Step(30);
        Assert.True(burst.ParticleCount > 0);

        // The loop's final increment makes frame the number of steps taken, so the run totals 480
        // frames whenever the burst comes: a burst on step 200 leaves 480 - 200 - 30 = 250.
        s.Step(Frames - frame - 30);
        Assert.Equal(1, s.Scene.Log.Count("over 9"));
        Assert.Equal(1, s.Scene.Log.Count("changeState3"));
    }

    [Fact]
    public void PlacedRocketIsFramedFromFifteenMetresAndViewModeTakesInEveryBurstBand()
    {
        var s = new MainScene();
        var article = s.Place(3);
        s.Step(120);
        var cam = s.Camera.Transform.Position;
        Assert.InRange(Vector3.Distance(cam, article.Transform.Position), 14f, 16f);
        Assert.True(cam.Y > 1f, "the camera looks down onto the rocket from above the field");
        Assert.True(s.OnScreen(article.Transform.Position));

        // The view must hold the bursts' outer edges, not just their centres: 55 - 20 = 35 m at
        // the bottom and 88 + 20 = 108 m at the top.
        CamController.Instance!.SetMode(CameraMode.View);
        s.Step(180);
        // The lowest and highest breaks of the catalogue (55 and 88 m) with the 20 m burst radius around them.
        foreach (var p in new[] { new Vector3(0, 35, 0), new Vector3(0, 108, 0), new Vector3(-20, 88, 0), new Vector3(20, 55, 0) })
            Assert.True(s.OnScreen(p), $"{p} is off screen");
        Assert.True(s.OnScreen(article.Transform.Position), "the launch is seen too");
    }

    [Fact]
    public void TwoHundredPixelDragTurnsTheCameraAboutAQuarter()
    {
        var s = new MainScene();
        s.Place(1);
        MainController.state = GameState.InGame;
        s.Step(120);
        float before = EngineRotation.ToEuler(s.Camera.Transform.Rotation).Y;
        var centre = new Vector2(640, 360);
        s.Press(centre, centre + new Vector2(200, 0));
        s.Step(120);
        // The difference is wrapped because yaw jumps at the end of its circle: from 350 to 80
        // degrees is -270 unwrapped but a turn of 90. The expected quarter over 200 pixels is
        // about 0.45 degrees a pixel.
        float turned = EngineRotation.WrapDegrees(EngineRotation.ToEuler(s.Camera.Transform.Rotation).Y - before);
        // A drag to the right swings the camera round to the right of the article.
        Assert.InRange(turned, 80f, 100f);
    }

    [Fact]
    public void OneWheelNotchZoomsAFewMetresNearer()
    {
        var s = new MainScene();
        var article = s.Place(1);
        MainController.state = GameState.InGame;
        s.Step(120);
        float before = Vector3.Distance(s.Camera.Transform.Position, article.Transform.Position);
        s.World.Input.Source = new FrameEventSource { Next = raw => raw.ScrollDelta = new Vector2(0, 1) };
        s.Step(120);
        // Old distance minus new, so only an approach gives a positive number and a zoom in the
        // wrong direction fails the range.
        float nearer = before - Vector3.Distance(s.Camera.Transform.Position, article.Transform.Position);
        Assert.InRange(nearer, 2f, 5f);
    }

    [Fact]
    public void TheGamePanelsTiltStripTipsTheCameraOnItsRigAndTheRigKeepsFramingTheArticle()
    {
        var s = new MainScene();
        var article = s.Place(1);
        UIController.Instance!.ToGame();
        s.Step(120);
        var lens = s.Camera.Transform;
        var mount = lens.Parent!;
        // The lens starts untilted on its mount, so any local rotation measured later comes from
        // the strip.
        Assert.Equal(Quaternion.Identity, lens.LocalRotation);
        var strip = s.World.Find("UI/GamePanel/TiltStrip")!.GetComponent<RectTransform>()!.GetScreenRect();
        // Starts at 20 % of the strip's height and travels 60 %, ending at 80 %, so the whole drag
        // stays inside the strip.
        var low = new Vector2(strip.X + strip.Width / 2, strip.Y + strip.Height * 0.2f);

        // An upward drag inside the strip tips the lens downward on its mount, which the rig keeps on its orbit.
        s.Press(low, low + new Vector2(0, strip.Height * 0.6f));
        s.Step(60);
        float tilt = EngineRotation.ToEuler(lens.LocalRotation).X;
        // The tilt is a quarter degree per pixel, give or take one degree: a strip 200 pixels high
        // gives a drag of 120 pixels and a tilt of 30 degrees.
        Assert.InRange(tilt, 0.25f * strip.Height * 0.6f - 1f, 0.25f * strip.Height * 0.6f + 1f);
        Assert.Equal(0f, EngineRotation.ToEuler(lens.LocalRotation).Y, 3);
        Assert.InRange(Vector3.Distance(mount.Position, article.Transform.Position), 10f, 20f);
        // The dot product with the up axis is the vertical part of a direction. With the mount at
        // -0.3 and the lens at -0.8 the difference is -0.5, negative because the lens looks lower.
        float downward = Vector3.Dot(lens.Forward, Vector3.UnitY) - Vector3.Dot(mount.Forward, Vector3.UnitY);
        Assert.True(downward < -0.3f, $"the lens does not look further down than its mount ({downward})");
    }
}
