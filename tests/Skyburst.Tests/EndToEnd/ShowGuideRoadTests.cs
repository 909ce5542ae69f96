using System.Numerics;
using Skyburst.Engine.Physics;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.UI;
using Skyburst.Game.Camera;
using Skyburst.Game.Core;
using Skyburst.Game.Localisation;
using Skyburst.Game.UI;

namespace Skyburst.Tests.EndToEnd;

/// <summary>The player always sees the show: hints, the view button's pulse, the clear button and the catalogue marker, played on the shipped Main scene.</summary>
public class ShowGuideRoadTests
{
    private const string Game = "UI/GamePanel";

    private static ShippedGame StartedGame()
    {
        var g = new ShippedGame();
        g.Wait(1.6);
        g.Tap("UI/MainMenu/StartButton");
        g.Wait(0.3);
        return g;
    }

    /// <summary>A tap on the article in the 3D view, at its trigger box's centre as the main camera sees it.</summary>
    private static void TapArticle(ShippedGame g, Pyrotechnics article)
    {
        var box = article.GetComponent<BoxCollider>()!;
        var screen = Camera.GetMain(g.World)!.WorldToScreenPoint(article.Transform.TransformPoint(box.Center));
        var raw = g.World.Input.Raw;
        raw.PointerPosition = new Vector2(screen.X, screen.Y);
        raw.ButtonsHeld[0] = true;
        g.Step(2);
        raw.ButtonsHeld[0] = false;
        g.Step();
    }

    private static string? HintKey(ShippedGame g) =>
        g.Shown($"{Game}/Hint") ? g.Object($"{Game}/Hint/Text").GetComponent<LocalizationText>()!.key : null;

    [Fact]
    public void LightingARocketUnderTheFollowCameraPulsesTheViewButtonAndSaysSoUntilThePlayerSwitches()
    {
        var g = StartedGame();
        g.Tap("UI/MenuPanel/Catalogue/Viewport/Grid/PyroEntry1");
        g.Step(5);
        var rocket = PyrotechnicsController.Instance!.SpawnedPyro!;
        Assert.Equal(CameraMode.Object, CamController.Instance!.Mode);
        // First run: the placed article waits for a tap, and the hint says so.
        Assert.Equal("hint_tap_article", HintKey(g));
        Assert.Equal("点击烟花点燃引信", g.TextOf($"{Game}/Hint/Text"));

        var view = g.Object($"{Game}/CamViewButton");
        Assert.False(view.GetComponent<ButtonScaleEff>()!.Enabled);
        TapArticle(g, rocket);
        Assert.True(rocket.activ, "the tap did not light the rocket");
        g.Wait(0.2);
        Assert.True(view.GetComponent<ButtonScaleEff>()!.Enabled, "the view button does not pulse");
        Assert.Equal("hint_switch_view", HintKey(g));
        float grown = view.Transform.LocalScale.X;
        g.Wait(0.25);
        Assert.NotEqual(grown, view.Transform.LocalScale.X);
        Assert.InRange(MathF.Max(grown, view.Transform.LocalScale.X), 1.02f, 1.25f);

        // The camera's modes stay the player's: the guide only shows the way.
        Assert.Equal(CameraMode.Object, CamController.Instance!.Mode);
        g.Tap($"{Game}/CamViewButton");
        g.Step(3);
        Assert.Equal(CameraMode.View, CamController.Instance!.Mode);
        Assert.False(view.GetComponent<ButtonScaleEff>()!.Enabled);
        Assert.Equal(Vector3.One, view.Transform.LocalScale);
        Assert.Null(HintKey(g));

        // The player has lit an article now: the next placed one brings no tap hint.
        g.Tap($"{Game}/BackButton");
        g.Tap("UI/MenuPanel/Catalogue/Viewport/Grid/PyroEntry2");
        g.Step(5);
        Assert.Null(HintKey(g));
    }

    [Fact]
    public void TheClearButtonRemovesEveryPlacedArticleAndTheCatalogueMarksTheSelectedEntry()
    {
        var g = StartedGame();
        for (int id = 1; id <= 3; id++)
        {
            g.Tap($"UI/MenuPanel/Catalogue/Viewport/Grid/PyroEntry{id}");
            g.Tap($"{Game}/BackButton");
            // The marker follows the selection, on the entry of the article placed last only.
            Assert.True(g.Shown($"UI/MenuPanel/Catalogue/Viewport/Grid/PyroEntry{id}/Selected"));
            Assert.False(g.Shown($"UI/MenuPanel/Catalogue/Viewport/Grid/PyroEntry{(id % 3) + 1}/Selected"));
        }
        g.Tap("UI/MenuPanel/Catalogue/Viewport/Grid/PyroEntry4");
        int Placed() => g.World.FindComponents<Pyrotechnics>().Count(p => p.InstallState == PyroInstallState.Installed && !p.IsLayout);
        Assert.Equal(4, Placed());

        g.Tap($"{Game}/ClearButton");
        g.Step();
        Assert.Equal(0, Placed());
        Assert.True(PyrotechnicsController.Instance!.SpawnedPyro == null);
        Assert.Equal("清场", g.TextOf($"{Game}/ClearButton/Label"));
    }

    [Fact]
    public void ButtonsClickAndThePlaceHasANightBedThatGivesWayToADayBed()
    {
        var g = new ShippedGame();
        g.Wait(1.6);
        var clicks = g.World.FindComponent<UiClickSound>()!;
        g.Tap("UI/MainMenu/StartButton");
        g.Tap("UI/MenuPanel/Catalogue/Viewport/Grid/PyroEntry1");
        Assert.Equal(2, clicks.Played);
        var click = clicks.GetComponent<Engine.Audio.AudioSource>()!;
        Assert.Equal("ui_click", click.Clip!.Name);
        Assert.Equal(0f, click.SpatialBlend);

        var bed = g.World.FindComponent<Ambience>()!;
        Assert.True(bed.Playing is { IsPlaying: true, Loop: true }, "no sound bed plays at night");
        Assert.Equal("ambience_meadow_night", bed.Playing!.Clip!.Name);
        g.Tap($"{Game}/DayButton");
        g.Wait(bed.fadeSeconds + 0.1);
        Assert.Equal("ambience_day", bed.Playing!.Clip!.Name);
        Assert.True(bed.Playing.IsPlaying);
        Assert.Equal(1, g.World.FindComponents<Engine.Audio.AudioSource>().Count(s => s.Owner == bed.Owner && s.IsPlaying));
    }
}
