/*
 * Loads the real interface file and plays it with pointer taps, to prove that the references
 * inside it resolve and that its buttons drive the game. The constructor fills a temporary content
 * folder, Build writes a small scene that pulls in the interface template and loads it, and the
 * tests then step the world and tap controls found by path. One test walks from the start screen
 * into the game and back; the other nests the template under another object.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Skyburst.Engine.Content;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;
using Skyburst.Engine.UI;
using Skyburst.Game.Camera;
using Skyburst.Game.Core;
using Skyburst.Game.UI;

namespace Skyburst.Game.Tests.UI;

/// <summary>
/// Builds the shipped main UI file into a world through the content loader, in a fixture folder that holds the
/// file, a stand-in picture for every picture it names (the painted pictures may not exist yet) and the sounds it names.
/// </summary>
public sealed partial class MainUiFileTests : IDisposable
{
    private static readonly byte[] OnePixelPng = Convert.FromHexString(
        "89504E470D0A1A0A0000000D4948445200000001000000010806000000" +
        "1F15C4890000000D4944415478DA63F8FFFF3F0005FE02FEA7D6A4E00000000049454E44AE426082");

    private readonly string _root = Directory.CreateTempSubdirectory("skyburst-ui-").FullName;
    private readonly UiScene _ui;

    public MainUiFileTests()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "content", "ui");
        Directory.CreateDirectory(Path.Combine(_root, "ui"));
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        foreach (var file in Directory.GetFiles(shipped, "*.json"))
        {
            File.Copy(file, Path.Combine(_root, "ui", Path.GetFileName(file)));
            foreach (Match m in PicturePath().Matches(File.ReadAllText(file)))
            {
                var picture = Path.Combine(_root, m.Value);
                Directory.CreateDirectory(Path.GetDirectoryName(picture)!);
                File.WriteAllBytes(picture, OnePixelPng);
            }
            // The sounds it names (the click) come from the shipped content.
            foreach (Match m in SoundPath().Matches(File.ReadAllText(file)))
            {
                var sound = Path.Combine(_root, m.Value + ".wav");
                Directory.CreateDirectory(Path.GetDirectoryName(sound)!);
                // Overwriting is needed because one sound may be named several times. A sound
                // missing from the shipped content fails the test right here.
                File.Copy(Path.Combine(AppContext.BaseDirectory, "content", m.Value + ".wav"), sound, overwrite: true);
            }
        }
        // Created last, when the content folder is complete.
        _ui = new UiScene(_root);
    }

    [GeneratedRegex(@"pictures/[A-Za-z0-9_/]+\.png")]
    private static partial Regex PicturePath();

    /// <summary>
    /// Unlike pictures, sounds are named without an extension, so ".wav" is added when the file is
    /// copied.
    /// </summary>
    [GeneratedRegex(@"sounds/[A-Za-z0-9_]+")]
    private static partial Regex SoundPath();

    public void Dispose()
    {
        // The world goes before the folder it reads its content from.
        _ui.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    private ContentLoader Build(string scene)
    {
        // The scene file is written anew for each call, and the loader is then asked for it
        // without its extension.
        File.WriteAllText(Path.Combine(_root, "scenes", "Main.json"), scene);
        // The registry is given the game's assembly, so that component names in the files can
        // resolve to the game's own types.
        var loader = new ContentLoader(_ui.World, new ComponentTypeRegistry(typeof(UIController).Assembly));
        // Meshes, materials and sound clips by path (the interface's click sound is one).
        StandardAssets.Register(loader.Assets, _ui.World);
        loader.BuildScene("scenes/Main");
        return loader;
    }

    /// <summary>
    /// A wrong path throws at once, so a renamed control fails at its lookup and not in a later
    /// check.
    /// </summary>
    private Component Control(string path) => _ui.World.Find(path)!.GetComponent<RectTransform>()!;

    [Fact]
    public void TheMainUiLoadsWiredAndPlaysThroughFromStartScreenToGameAndBack()
    {
        var templates = Enumerable.Range(1, 7).Select(id => _ui.S.Template(id)).ToArray();
        // Index 1 is the template with id 2, the one tapped further down; its picture name is
        // checked after the tap.
        templates[1]._sprite = new Sprite(new Texture("icon2", 64, 64));
        _ui.S.Controller(templates);
        var spawner = _ui.S.Spawner();
        // Rig steps a frame, so the controller, spawner and rig are already running when the
        // interface is loaded.
        var rig = _ui.S.Rig();
        var main = _ui.World.CreateObject("Main").AddComponent<MainController>();
        main.spotLight = _ui.World.CreateObject("Spot").AddComponent<Light>();

        var loader = Build("""[ { "template": "ui/MainUI" } ]""");
        // Checked before anything else, because a reference that didn't load would only show later
        // as a confusing null.
        Assert.Empty(loader.Problems);
        _ui.Step();

        var ui = UIController.Instance!;
        Assert.NotNull(ui);
        Assert.All(new object?[] { ui.ui_pyroPref, ui.pyroListParent, ui.panel_game, ui.panel_menu, ui.btn_camModeView,
            ui.btn_camModeObj, ui.btn_skyboxToDay, ui.btn_skyboxToNight, ui.img_selectedPyro, ui.MainMenu }, Assert.NotNull);
        // The catalogue has its own order, which isn't by id; all seven templates appear once.
        Assert.Equal(new[] { 1, 3, 5, 2, 4, 6, 7 }, ui.ui_pyroList.Select(e => e.Id));
        Assert.All(ui.ui_pyroList, e => Assert.Same(ui.pyroListParent!.Transform, e.Transform.Parent));
        // Seven entries need two pages.
        Assert.Equal(2, _ui.World.Find("MainUI/MenuPanel/Catalogue/Viewport")!.GetComponent<ScrollArea>()!.PageCount);
        Assert.True(ui.MainMenu!.ActiveSelf);
        Assert.True(ui.panel_menu!.ActiveSelf);
        Assert.False(ui.panel_game!.ActiveSelf);

        _ui.Tap(Control("MainUI/MainMenu/StartButton"));
        Assert.False(ui.MainMenu.ActiveSelf);
        _ui.Tap(ui.ui_pyroList.Single(e => e.Id == 2));
        Assert.True(ui.panel_game.ActiveSelf);
        Assert.Same(templates[1], _ui.World.FindComponent<PyrotechnicsController>()!.SelectedPyroPref);
        Assert.Equal("icon2", ui.img_selectedPyro!.Sprite!.Name);

        // The scene starts at night: the day button shows, and switching back and forth moves the light and the sky.
        var sky = _ui.World.CreateObject("Environment").AddComponent<SkySettings>();
        // Set by hand to match the night start; the day tap must then clear it and switch the spot
        // light on.
        sky.Night = true;
        _ui.Tap(Control("MainUI/GamePanel/DayButton"));
        Assert.True(main.spotLight.Owner.ActiveSelf);
        Assert.False(sky.Night);
        _ui.Tap(Control("MainUI/GamePanel/NightButton"));
        Assert.False(main.spotLight.Owner.ActiveSelf);
        Assert.True(sky.Night);
        _ui.Tap(Control("MainUI/GamePanel/CamViewButton"));
        Assert.Equal(CameraMode.View, rig._mode);
        _ui.Tap(Control("MainUI/GamePanel/CamObjectButton"));
        Assert.Equal(CameraMode.Object, rig._mode);

        var layout = Control("MainUI/GamePanel/LayoutButton").GetComponent<RectTransform>()!.GetScreenRect().Center;
        // Pressed and held instead of tapped, because the layout object must exist while the
        // button is still down.
        _ui.Pointer.MoveTo(layout).Press(layout);
        _ui.Step(2);
        Assert.NotNull(spawner.LayoutActive);
        // Let go before the next tap, which needs the pointer free.
        _ui.Pointer.Release(layout);
        _ui.Step();

        _ui.Tap(Control("MainUI/GamePanel/BackButton"));
        Assert.True(ui.panel_menu.ActiveSelf);
        // The exact sequence matters, so an extra, missing or reordered code fails. There are
        // fewer codes than presses, so some presses add none.
        Assert.Equal(new[] { 4, 2, 5, 5, 4 }, _ui.Codes);
    }

    [Fact]
    public void TheMainUiKeepsItsWiringWhenTheSceneNestsIt()
    {
        // The template gets a parent and another name, so a reference that relied on the path
        // "MainUI/..." from the root would no longer resolve.
        var loader = Build("""[ { "name": "Scene", "children": [ { "template": "ui/MainUI", "name": "UI" } ] } ]""");
        Assert.Empty(loader.Problems);
        _ui.Step();
        var ui = UIController.Instance!;
        Assert.NotNull(ui.pyroListParent);
        Assert.Equal("Grid", ui.pyroListParent!.Name);
        Assert.True(ui.panel_menu!.ActiveSelf);
        // Comparing the object itself shows that the reference leads into this nested copy.
        Assert.Same(_ui.World.Find("Scene/UI/MainMenu"), ui.MainMenu);
    }
}
