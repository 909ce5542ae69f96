/*
 * Checks how scenes are loaded, either at the end of a frame through LoadScene or at once through
 * LoadSceneNow. A load clears unmarked objects, runs the scene's build delegate and then raises
 * SceneLoaded. The first test has probes, the build delegate and the callbacks write to one shared
 * journal, so a single list proves the order across old and new objects.
 */
using Skyburst.Engine.Logging;
using Skyburst.Engine.Scene;
using Skyburst.Engine.Tests.Support;

namespace Skyburst.Engine.Tests.Scenes;

public class SceneManagerTests
{
    private readonly TestWorld _t = new();
    private readonly Journal _j = new();

    [Fact]
    public void ALoadAtTheEndOfTheFrameClearsTheSceneButKeepsMarkedObjects()
    {
        var scenes = _t.World.Scenes;
        scenes.Register("1", w =>
        {
            _j.Lines.Add("build");
            var level = w.CreateObject("level");
            level.SetActive(false);
            // The object is inactive while the probe is added, which holds back OnCreate until
            // SetActive(true). Otherwise "p.Create" would go to the probe's own default journal
            // instead of the shared one.
            level.AddComponent<Probe>().Journal = _j;
            level.SetActive(true);
        });
        var kept = _t.World.CreateObject("overlay");
        var keptChild = _t.World.CreateObject("bar", kept.Transform);
        keptChild.KeepAcrossLoads(); // marks its root
        var plain = _t.World.CreateObject("plain");
        plain.SetActive(false);
        var probe = plain.AddComponent<Probe>();
        probe.Journal = _j;
        probe.Label = "old";
        plain.SetActive(true);
        var loader = _t.World.CreateObject("loader").AddComponent<Scene.LifecycleTests.Hook>();
        _t.Frames(1);
        // Drops the lines of the first frame, so the list below covers the loading frame alone.
        _j.Take();

        string? loadedName = null;
        scenes.SceneLoaded += name =>
        {
            loadedName = name;
            // The variable still holds its reference; comparing a destroyed object with null gives
            // true.
            _j.Lines.Add($"loaded {name}: plain gone {plain == null}, level there {_t.World.Find("level") != null}");
        };
        loader.OnUpdateOnce = () =>
        {
            scenes.LoadScene("1");
            _j.Lines.Add($"asked, still {scenes.ActiveSceneName.Length == 0}");
        };
        _t.Frames(1);

        Assert.Equal("1", loadedName);
        Assert.Equal("1", scenes.ActiveSceneName);
        // The request comes during Update, yet the old probe still gets its Late call before it is
        // disabled and destroyed.
        Assert.Equal(new[]
        {
            "old.Fixed", "old.Update", "asked, still True", "old.Late", "old.Disable", "old.Destroy", "build", "p.Create", "p.Enable",
            "loaded 1: plain gone True, level there True",
        }, _j.Take());
        Assert.True(kept != null && keptChild != null);
        Assert.True(kept.KeepsAcrossLoads && keptChild.KeepsAcrossLoads);
        Assert.True(loader == null);
        _t.Frames(1);
        // The new level was created and enabled in the loading frame, but starts only in the next
        // one.
        Assert.Equal(new[] { "p.Start", "p.Fixed", "p.Update", "p.Late" }, _j.Take());
    }

    [Fact]
    public void AnUnknownSceneIsReportedAndNothingIsCleared()
    {
        var obj = _t.World.CreateObject("a");
        // The failure shows up as one logged error, not as an exception, and the existing object
        // survives it.
        _t.World.Scenes.LoadScene("9");
        _t.Frames(1);
        Assert.True(obj != null);
        Assert.Equal(LogLevel.Error, Assert.Single(_t.Lines.Entries).Level);
        Assert.Equal("", _t.World.Scenes.ActiveSceneName);
    }

    [Fact]
    public void LoadSceneNowBuildsAtOnceAndAResolverFindsUnregisteredScenes()
    {
        var seen = new List<string>();
        _t.World.Scenes.SceneLoaded += seen.Add;
        // The resolver answers only to "2", so "Main" can come only from its registration.
        _t.World.Scenes.Resolver = name => name == "2" ? new Engine.Scenes.DelegateSceneSource(w => w.CreateObject("from resolver")) : null;
        _t.World.Scenes.Register("Main", w => w.CreateObject("menu"));

        _t.World.Scenes.LoadSceneNow("Main");
        Assert.NotNull(_t.World.Find("menu"));
        _t.World.Scenes.LoadSceneNow("2");
        Assert.Null(_t.World.Find("menu"));
        Assert.NotNull(_t.World.Find("from resolver"));
        Assert.Equal(new[] { "Main", "2" }, seen);
    }
}
