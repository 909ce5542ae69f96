/*
 * Tests the loading overlay: when a scene change shows it, how its progress bar moves with time,
 * and that a single instance survives. The constructor builds the overlay by hand and steps once
 * so that LoadingShow starts with scene "Start" as its current level. Tests then load scenes or
 * call the overlay directly, and step the world to let time pass.
 */
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;
using Skyburst.Engine.UI;
using Skyburst.Game.Tests.Support;
using Skyburst.Game.UI;

namespace Skyburst.Game.Tests.UI;

public sealed class LoadingShowTests : IDisposable
{
    private readonly GameScene _s = new();
    private readonly Sprite[] _pictures = { Picture("a"), Picture("b"), Picture("c") };
    private readonly LoadingShow _show;
    private readonly SceneObject _overlay;
    private readonly Slider _bar;
    private readonly Image _image;

    public LoadingShowTests()
    {
        foreach (var name in new[] { "Start", "Main", "Level" }) _s.World.Scenes.Register(name, _ => { });
        // Loaded before the component exists, so "Start" is its starting level and not a change
        // that would show the overlay.
        _s.World.Scenes.LoadSceneNow("Start");
        var root = _s.World.CreateObject("Loading");
        _overlay = _s.World.CreateObject("Overlay", root.Transform);
        _bar = _s.World.CreateObject("Bar", _overlay.Transform).AddComponent<Slider>();
        _image = _s.World.CreateObject("Picture", _overlay.Transform).AddComponent<Image>();
        _overlay.SetActive(false);
        // The component sits on the root, not on the overlay it switches, so hiding the overlay
        // doesn't switch the component off.
        _show = root.AddComponent<LoadingShow>();
        _show.objectToActivate = _overlay;
        _show.progressBar = _bar;
        _show.imageToReplace = _image;
        _show.randomSprites = _pictures;
        _s.Step();
    }

    public void Dispose() => _s.World.Dispose();

    private static Sprite Picture(string name) => new(new Texture(name, 1, 1), name: name);

    private void Load(string scene)
    {
        _s.World.Scenes.LoadSceneNow(scene);
        _s.Step();
    }

    [Fact]
    public void ChangingToMainShowsNothingAndAnyOtherSceneShowsTheOverlay()
    {
        Assert.Equal("Start", _show.nowLevel);
        Load("Main");
        Assert.False(_overlay.ActiveSelf);
        // Main isn't recorded as the current level, so nowLevel still holds the scene before it.
        Assert.Equal("Start", _show.nowLevel);
        Assert.False(_s.Log.Contains("loading"));

        Load("Level");
        Assert.True(_overlay.ActiveSelf);
        Assert.Equal("Level", _show.nowLevel);
        Assert.Equal(new[] { "loading", "Scene entered: Level" }, _s.Log.Messages.TakeLast(2));
        // The picture is picked at random, so any of the three will do.
        Assert.Contains(_image.Sprite, _pictures);

        Load("Level");
        // Loading the scene that is already current counts as no change, so the log still holds
        // one "loading".
        Assert.Equal(1, _s.Log.Count("loading"));
    }

    [Fact]
    public void ProgressClimbsTo096ThenTheOverlayHidesHalfASecondLater()
    {
        var shown = new List<float>();
        _bar.OnValueChanged.AddListener(() => shown.Add(_bar.Value));
        _show.ActivateAndHideWithProgress();
        Assert.True(_overlay.ActiveSelf);
        double t = 0;
        // Steps of 0.01 s bracket the moment of hiding: still visible after about 1.2 s, gone by
        // about 1.3 s. Both loops share t, so the second goes on from the first.
        for (; t < 1.2; t += 0.01) _s.Step(0.01);
        Assert.True(_overlay.ActiveSelf);
        for (; t < 1.3; t += 0.01) _s.Step(0.01);
        Assert.False(_overlay.ActiveSelf);

        // 24 rises of 0.04 reach 0.96, and the 25th change is the reset to 0. The bar doesn't
        // reach 1.
        Assert.Equal(25, shown.Count);
        for (int i = 0; i < 24; i++) Assert.Equal(0.04f * (i + 1), shown[i], 4);
        Assert.True(shown[23] < 1f);
        Assert.Equal(0f, shown[24]);
    }

    [Fact]
    public void TheButtonShowsTheOverlayAndASecondOverlayRemovesItself()
    {
        var other = _s.World.CreateObject("Loading again");
        other.AddComponent<LoadingShow>();
        _s.Step();
        // The variable still holds its reference; the == of scene objects reports a destroyed one
        // as null, so a plain reference check wouldn't do here.
        Assert.True(other == null);
        Assert.Same(_show, LoadingShow.Instance);
        Assert.True(_show.Owner.KeepsAcrossLoads);

        // The button is given no reference to the overlay and has to reach the surviving instance
        // by itself.
        _s.World.CreateObject("Button").AddComponent<LoadingShow_Button>().OpenLoding();
        Assert.True(_overlay.ActiveSelf);
    }
}
