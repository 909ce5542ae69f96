/*
 * Plays whole journeys between the main menu and the level scenes, with a new ShippedGame for each
 * test. Taps, key presses and stepped game time drive it, and the results are read from the log,
 * the shown UI objects, the active scene's name and the stored preferences. Steps within a test
 * build on each other: a tap needs its button on screen, so the waits after a start or a scene
 * change let the covering overlay go first. PadOnScreen and PadDistance turn the main camera's
 * view of the spawn point into figures that can be compared between levels.
 */
using System.Numerics;
using Skyburst.Engine.Input;
using Skyburst.Engine.Rendering;
using Skyburst.Game.Core;
using Skyburst.Game.UI;

namespace Skyburst.Tests.EndToEnd;

/// <summary>The main menu's level buttons, the level scenes and the way back to "Main", played through the shipped content.</summary>
public class LevelRoadTests
{
    private const string Levels = "UI/MainMenu/Levels";

    [Fact]
    public void EveryLevelIsAFullGameInItsOwnSettingAndTheMenuButtonAndEscLeadBackToMain()
    {
        // The levels are unlocked already, so each button opens its scene.
        var g = new ShippedGame();
        g.World.Preferences.SetInt(LevelSelectBtn.UnlockKey, 3);
        g.Wait(1.4);
        // One entry for each level, compared with each other only after the loop.
        var settings = new List<(Vector3 Spawn, Color Horizon, Vector3 Camera, string Ground)>();
        for (int level = 1; level <= 3; level++)
        {
            // The tap and the step after it are recorded together, so the expected lines are found
            // whichever of the two writes them.
            var log = g.LogOf(() =>
            {
                g.Tap($"{Levels}/Level{level}");
                g.Step();
            });
            Assert.Equal(level.ToString(), g.World.Scenes.ActiveSceneName);
            Assert.Contains("loading", log);
            Assert.Contains($"Scene entered: {level}", log);
            Assert.Equal(level, g.World.Preferences.GetInt(LevelSelectBtn.CurrentKey));
            Assert.True(g.Shown("Loading/Overlay"), "the loading overlay covers the level as it opens");
            Assert.False(g.Shown("UI/MainMenu"));
            g.Wait(1.4);

            // A catalogue entry places its article at this level's spawn point and enters the game.
            var spawn = PyrotechnicsController.Instance!.SpawnPoint;
            var placed = g.LogOf(() => g.Tap("UI/MenuPanel/Catalogue/Viewport/Grid/PyroEntry1"));
            Assert.Contains("changeState2", placed);
            var article = PyrotechnicsController.Instance!.SpawnedPyro!;
            // Height is left out, so the article may stand higher or lower than the spawn point,
            // but X and Z must match exactly.
            Assert.Equal(new Vector2(spawn.X, spawn.Z), new Vector2(article.Transform.Position.X, article.Transform.Position.Z));
            Assert.True(g.Shown("UI/GamePanel"));
            var sky = SkySettings.Of(g.World)!;
            // The ground is told apart by the name of its first material, so two levels sharing
            // that material name would fail the count below.
            settings.Add((spawn, sky.Horizon, Camera.GetMain(g.World)!.Transform.Position, g.World.Find("Ground")!.GetComponent<MeshRenderer>()!.SharedMaterials[0].Name));

            // Back: the game panel's menu button to the catalogue, the catalogue's home button (or Esc) to "Main".
            g.Tap("UI/GamePanel/BackButton");
            var back = g.LogOf(() =>
            {
                // Level 2 leaves by Esc and levels 1 and 3 by the home button, so both ways out
                // meet the same assertions.
                if (level == 2) g.Press(Key.Escape);
                else g.Tap("UI/MenuPanel/HomeButton");
                g.Step();
            });
            Assert.Contains("Back to Main", back);
            Assert.Equal("Main", g.World.Scenes.ActiveSceneName);
            Assert.Contains("changeState10", back);
            // The start notice ran once; the menu is there at once.
            Assert.False(g.Shown("Start"));
            Assert.True(g.Shown("UI/MainMenu/StartButton"));
            g.Wait(1.4);
        }
        // Three distinct values from three levels mean that no two are alike; one shared spawn
        // point would give 2.
        Assert.Equal(3, settings.Select(s => s.Spawn).Distinct().Count());
        Assert.Equal(3, settings.Select(s => s.Horizon).Distinct().Count());
        Assert.Equal(3, settings.Select(s => s.Camera).Distinct().Count());
        Assert.Equal(3, settings.Select(s => s.Ground).Distinct().Count());
        // The bridge and the host-callback receiver of each scene: one receiver lives on, the bridge is the scene's.
        Assert.Single(g.World.FindComponents<Game.Publisher.RewardNode>());
        // Inactive ones count too, so a switched-off copy left behind by one of the three round
        // trips would be noticed.
        Assert.Single(g.World.FindComponents<Game.Publisher.RewardController>(includeInactive: true));
    }

    /// <summary>Where the launch pad (the level's spawn point) shows on the main camera's screen, in fractions of its size.</summary>
    private static Vector3 PadOnScreen(ShippedGame g)
    {
        var camera = Camera.GetMain(g.World)!;
        // Dividing by the camera's size puts the screen's middle at 0.5 whatever the resolution. Y
        // grows upwards, and Z stays undivided because only its sign is used: positive means in
        // front of the camera.
        var p = camera.WorldToScreenPoint(PyrotechnicsController.Instance!.SpawnPoint);
        return new Vector3(p.X / camera.PixelWidth, p.Y / camera.PixelHeight, p.Z);
    }

    /// <summary>Horizontal distance from the main camera to the launch pad.</summary>
    private static float PadDistance(ShippedGame g)
    {
        var c = Camera.GetMain(g.World)!.Transform.Position;
        var p = PyrotechnicsController.Instance!.SpawnPoint;
        // Height is ignored, so a camera that only rises or sinks keeps the same distance.
        return new Vector2(c.X - p.X, c.Z - p.Z).Length();
    }

    [Fact]
    public void EveryLevelOpensFacingItsLaunchPadAndFramesItAsTheHomeFieldDoesInBothCameraModes()
    {
        var g = new ShippedGame();
        g.World.Preferences.SetInt(LevelSelectBtn.UnlockKey, 3);
        g.Wait(1.4);
        (float Follow, float View, float Back)? home = null;
        // Level 0 is the home field in "Main". It has to run first, because its distances become
        // the measure for levels 1 to 3.
        for (int level = 0; level <= 3; level++)
        {
            if (level == 0) g.Tap("UI/MainMenu/StartButton");
            else
            {
                g.Tap($"{Levels}/Level{level}");
                g.Step();
                // From the first frame of the level on, behind the loading overlay and the catalogue.
                var first = PadOnScreen(g);
                // The sign of Z is needed as well as X, since a point behind the camera can also
                // project to the middle of the screen.
                Assert.True(first.Z > 0 && MathF.Abs(first.X - 0.5f) < 0.05f, $"level {level} opens facing away from its launch pad: {first}");
                g.Wait(1.4);
            }
            g.Tap("UI/MenuPanel/Catalogue/Viewport/Grid/PyroEntry1");
            g.Wait(1.5);
            var follow = PadOnScreen(g);
            // The pad may sit 5 % of the width off centre: on a screen 1280 wide, between columns
            // 576 and 704.
            Assert.True(follow.Z > 0 && MathF.Abs(follow.X - 0.5f) < 0.05f && follow.Y is > 0.2f and < 0.8f, $"level {level}: the follow camera does not frame the launch pad: {follow}");
            float followDistance = PadDistance(g);
            g.Tap("UI/GamePanel/CamViewButton");
            g.Wait(1.5);
            var view = PadOnScreen(g);
            // The distant view must keep the pad in the lower half, which leaves the upper half
            // for the sky.
            Assert.True(view.Z > 0 && MathF.Abs(view.X - 0.5f) < 0.05f && view.Y is > 0f and < 0.5f, $"level {level}: the distant view does not show the launch pad: {view}");
            float viewDistance = PadDistance(g);
            g.Tap("UI/GamePanel/CamObjectButton");
            g.Wait(2);
            float backDistance = PadDistance(g);
            // The home field (level 0, its launch pad on the world's axis) sets the distances every place keeps.
            home ??= (followDistance, viewDistance, backDistance);
            // Each distance may differ from the home field's by less than 1 m. Level 0 is compared
            // with itself and always passes, so a fault in the home field's own distances would
            // not show here.
            Assert.True(MathF.Abs(followDistance - home.Value.Follow) < 1f && MathF.Abs(viewDistance - home.Value.View) < 1f
                && MathF.Abs(backDistance - home.Value.Back) < 1f,
                $"level {level}: follow {followDistance:0.0} m, view {viewDistance:0.0} m, back {backDistance:0.0} m; home field {home}");
            // Returns to the main menu, where the next round's level button is.
            g.Tap("UI/GamePanel/BackButton");
            g.Tap("UI/MenuPanel/HomeButton");
            g.Wait(1.4);
        }
    }

    [Fact]
    public void WithoutAHostEveryLevelIsOpenAndTheMenuOffersNoGiftItCannotGive()
    {
        // The desktop: no host, so no video could ever unlock a level, and no reward panel would open.
        var g = new ShippedGame();
        g.Wait(1.4);
        // No unlock value is stored beforehand, so the open levels come from the game's own start
        // without a host.
        Assert.False(g.Shown($"{Levels}/Level3/Lock"));
        Assert.False(g.Shown("UI/MainMenu/Gift/Button"));
        var log = g.LogOf(() =>
        {
            g.Tap($"{Levels}/Level3");
            g.Step();
        });
        Assert.Contains("Scene entered: 3", log);
    }

    [Fact]
    public void InMainEscStepsBackFromTheGameToTheCatalogueAndFromTheCatalogueToTheMenu()
    {
        var g = new ShippedGame();
        g.Wait(1.4);
        g.Tap("UI/MainMenu/StartButton");
        g.Tap("UI/MenuPanel/Catalogue/Viewport/Grid/PyroEntry1");
        Assert.True(g.Shown("UI/GamePanel"));
        // Each press goes back one stage only: game to catalogue, then catalogue to menu.
        g.Press(Key.Escape);
        Assert.True(g.Shown("UI/MenuPanel/Catalogue"));
        Assert.False(g.Shown("UI/GamePanel"));
        Assert.False(g.Shown("UI/MainMenu"));
        g.Press(Key.Escape);
        Assert.True(g.Shown("UI/MainMenu/StartButton"));
        // At the menu there is nothing left to step back to, so a further press must change
        // neither the menu nor the scene.
        g.Press(Key.Escape);
        Assert.True(g.Shown("UI/MainMenu/StartButton"));
        Assert.Equal("Main", g.World.Scenes.ActiveSceneName);
    }

    [Fact]
    public void EscThatLeavesPhotoModeOrATextFieldStaysInTheLevel()
    {
        var g = new ShippedGame();
        g.Wait(1.4);
        g.Tap($"{Levels}/Level1");
        g.Wait(1.5);
        g.Tap("UI/MenuPanel/Catalogue/Viewport/Grid/PyroEntry1");
        g.Wait(0.5);
        g.Tap("UI/GamePanel/ShowUI/TimeBar/Photo");
        var photo = g.World.FindComponent<Game.Show.PhotoMode>()!;
        Assert.True(photo.IsOn);
        g.Press(Key.Escape);
        // Checked straight after the key: the press that ends photo mode must not also count as a
        // step back.
        Assert.Equal("1", g.World.Scenes.ActiveSceneName);
        Assert.False(photo.IsOn, "Esc leaves photo mode");

        g.Tap("UI/GamePanel/ShowUI/BoardButton");
        g.Tap("UI/GamePanel/ShowUI/Board/ShowsButton");
        g.Tap("UI/GamePanel/ShowUI/Shows/NameField");
        Assert.NotNull(g.World.Input.TextFocus);
        g.Press(Key.Escape);
        // The same rule for typing: this press only takes the focus from the name field, and the
        // level stays open.
        Assert.Null(g.World.Input.TextFocus);
        Assert.Equal("1", g.World.Scenes.ActiveSceneName);

        // Nothing else wants it: Esc leads back to the menu.
        var back = g.LogOf(() => g.Press(Key.Escape));
        Assert.Contains("Back to Main", back);
    }

    [Fact]
    public void OnXiaomiAVideoUnlocksTheNextLevelAndALevelFurtherOnGetsATip()
    {
        var g = new ShippedGame(["--channel", "xiaomi"]);
        g.Wait(4.6);
        Assert.True(g.Shown($"{Levels}/Level2/Lock"));
        Assert.False(g.Shown($"{Levels}/Level1/Lock"));

        // With only level 1 open, level 3 is two steps away, so the tap brings a tip ("please
        // unlock the earlier levels first") instead of a video. The text is checked in the game's
        // log line, in the host's and on the toast.
        var tip = g.LogOf(() => g.Tap($"{Levels}/Level3"));
        Assert.Contains("showTip：请先解锁之前的关卡", tip);
        Assert.Contains("host: showTip(请先解锁之前的关卡)", tip);
        Assert.Equal("请先解锁之前的关卡", g.TextOf("HostPages/Toast/Text"));
        Assert.Equal("Main", g.World.Scenes.ActiveSceneName);

        var video = g.LogOf(() => g.Tap($"{Levels}/Level2"));
        Assert.Contains("openVideo", video);
        Assert.Contains("host: openVideo()", video);
        Assert.True(g.Shown("HostPages/Pages/Video"));
        Assert.Equal("2", g.TextOf("HostPages/Pages/Video/Countdown/Seconds"));
        // The second argument is the value used when nothing is stored. The level must still be 1
        // here, because opening the video alone earns nothing.
        Assert.Equal(1, g.World.Preferences.GetInt(LevelSelectBtn.UnlockKey, 1));

        // Just longer than the 2 seconds shown on the countdown, so the video ends within this
        // wait.
        var done = g.LogOf(() => g.Wait(2.1));
        // Filtering to these two lines and comparing the sequence proves that each appears once
        // and that the reward comes before the unlocking ("unlock new level").
        Assert.Equal(["RewardSuccess", "解锁新关卡"], done.Where(l => l is "RewardSuccess" or "解锁新关卡"));
        Assert.False(g.Shown("HostPages/Pages/Video"));
        Assert.Equal(2, g.World.Preferences.GetInt(LevelSelectBtn.UnlockKey, 1));
        Assert.False(g.Shown($"{Levels}/Level2/Lock"));
        // Unlocked, not entered: the next tap opens it.
        Assert.Equal("Main", g.World.Scenes.ActiveSceneName);
        g.Tap($"{Levels}/Level2");
        g.Step();
        Assert.Equal("2", g.World.Scenes.ActiveSceneName);
    }
}
