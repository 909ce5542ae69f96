/*
 * Installs the game wiring on a world with a null backend, loads the start scene and calls the
 * shell links directly. The effects are read back from the localisation manager, the log and the
 * loading overlay.
 */
using Skyburst.Backend.Window;
using Skyburst.Cli;
using Skyburst.Engine.Logging;
using Skyburst.Engine.Scene;
using Skyburst.Game.Localisation;
using Skyburst.Game.Platform;
using Skyburst.Game.Publisher;
using Skyburst.Game.UI;
using Skyburst.Settings;

namespace Skyburst.Tests;

public class GameWiringTests
{
    [Fact]
    public void TheProgramInstallsTheShellLinksToTheLoadingOverlayAndTheLanguage()
    {
        var log = new Log();
        var capture = new CaptureLogSink();
        log.AddSink(capture);
        using var world = new World(new WorldOptions { Log = log, ContentRoot = App.ContentRoot });
        using var backend = new NullBackend();
        // Using declarations are disposed in reverse order, so the wiring goes before the backend
        // and the world it was built on.
        using var wiring = GameWiring.Install(new ProgramContext(world, backend, new AppSettings(), new ProgramOptions(), new ScriptHooks(backend, log)));
        world.Scenes.LoadSceneNow(GameWiring.StartScene);
        world.Step(1 / 60.0);

        var links = ShellLinks.Of(world);
        Assert.NotNull(links);
        Assert.NotNull(world.Services.Get<PictureStore>());

        links.SetLanguage!("en");
        Assert.Equal(LocalizationManager.english, LocalizationManager.Of(world)!.language);
        links.SetLanguage("zh");
        Assert.Equal(LocalizationManager.chinese, LocalizationManager.Of(world)!.language);

        // The start scene places the loading overlay: the call starts one more progress display of it.
        int before = capture.Count("loading");
        // The count is compared with its value just before the call, so "loading" lines logged
        // while the scene started do not matter.
        links.ShowLoading!();
        Assert.Equal(before + 1, capture.Count("loading"));
        Assert.True(world.Find("Loading/Overlay")!.ActiveSelf);
    }
}
