/*
 * Runs the shipped game with a content copy whose catalogue is filled up to 30 articles, and
 * follows the video lock on six of them. A test starts a ShippedGame, waits, and reads the lock
 * state from the entries' child objects; taps and key presses then drive the menu and the host's
 * video. Runs that share a preference file show what outlives a run.
 */
using System.Text.RegularExpressions;
using Skyburst.Engine.Logging;
using Skyburst.Engine.Preferences;
using Skyburst.Game.UI;
using Skyburst.Tests.Support;

namespace Skyburst.Tests.EndToEnd;

/// <summary>The catalogue's video-locked articles on the shipped entry template, through the simulated host's video.</summary>
public class VideoLockRoadTests
{
    private static readonly int[] Lockable = [13, 14, 15, 25, 26, 27];

    /// <summary>
    /// A copy of the shipped content whose catalogue holds all 30 ids: ids the shipped list does not have yet are
    /// stand-in copies of the peony rocket with the id's own icon, which is all a video lock reads.
    /// </summary>
    private static string FullCatalogue(TempFolder dir)
    {
        var content = ContentCopy.Into(dir.File("content"));
        var catalogue = Path.Combine(content, "templates", "catalogue.json");
        var text = File.ReadAllText(catalogue);
        int shipped = Regex.Matches(text, "\"asset\"").Count;
        var added = new List<string>();
        Directory.CreateDirectory(Path.Combine(content, "templates", "standin"));
        for (int id = shipped + 1; id <= 30; id++)
        {
            // In the $$ string single braces are plain JSON and {{id}} is filled in; in the $
            // string below it is the other way round, with doubled braces for the JSON.
            File.WriteAllText(Path.Combine(content, "templates", "standin", $"{id}.json"),
                $$"""{ "name": "Standin{{id}}", "template": "templates/rockets/peony", "components": [ { "type": "Pyrotechnics", "_id": {{id}}, "_sprite": "pictures/icons/{{id}}" } ] }""");
            added.Add($"{{ \"asset\": \"templates/standin/{id}\" }}");
        }
        if (added.Count > 0)
        {
            // Finds the list's name, then the first closing bracket after it, then steps back to
            // the last entry's closing brace. Inserting right behind that brace, with a leading
            // comma, keeps the JSON valid. An entry holding a bracket of its own would end the
            // search too early.
            int end = text.LastIndexOf('}', text.IndexOf("]", text.IndexOf("_pyroPrefList", StringComparison.Ordinal), StringComparison.Ordinal));
            File.WriteAllText(catalogue, text.Insert(end + 1, ", " + string.Join(", ", added)));
        }
        return content;
    }

    /// <summary>
    /// Inactive entries are included because the catalogue is read while its panel or page may be
    /// hidden. ToDictionary throws on a repeated id, so a duplicate article fails the test here.
    /// </summary>
    private static Dictionary<int, UIelement_pyrotechnics> Entries(ShippedGame g) =>
        g.World.FindComponents<UIelement_pyrotechnics>(includeInactive: true).ToDictionary(e => e.Id);

    /// <summary>
    /// ActiveSelf reads an object's own flag, not its parents', so the lock can be checked before
    /// the catalogue is opened. Both the button and the badge must be on to count as locked.
    /// </summary>
    private static bool Locked(UIelement_pyrotechnics entry) =>
        entry.Transform.Find("VideoBtn")!.Owner.ActiveSelf && entry.Transform.Find("VideoBadge")!.Owner.ActiveSelf;

    [Fact]
    public void OnXiaomiTheSixArticlesAreLockedUntilAWatchedVideoUnlocksOneForGood()
    {
        using var dir = new TempFolder();
        var content = FullCatalogue(dir);
        var preferences = new PreferenceStore(dir.File("preferences.json"), new Log());
        var g = new ShippedGame(["--channel", "xiaomi"], preferences: preferences, contentRoot: content);
        g.Wait(4.6);
        var entries = Entries(g);
        Assert.Equal(30, entries.Count);
        Assert.Equal(Lockable, entries.Values.Where(Locked).Select(e => e.Id).Order());

        // Page 3 of the grid holds ids 13 to 18.
        g.Tap("UI/MainMenu/StartButton");
        g.Tap("UI/MenuPanel/Catalogue/NextPage");
        g.Tap("UI/MenuPanel/Catalogue/NextPage");
        g.Wait(1);
        // LogOf narrows the log to this one tap, so the host call must come from tapping the video
        // button.
        var video = g.LogOf(() => g.Tap(entries[13].Transform.Find("VideoBtn")!.Owner));
        Assert.Contains("host: openVideo()", video);
        Assert.DoesNotContain("changeState2", video);
        Assert.True(g.Shown("HostPages/Pages/Video"));
        g.Wait(2.2);
        Assert.False(Locked(entries[13]));
        // The unlock is kept as the value 1 under "lock" plus the article's id.
        Assert.Equal(1, preferences.GetInt("lock13"));
        Assert.Equal(Lockable.Skip(1), entries.Values.Where(Locked).Select(e => e.Id).Order());

        // Unlocked for good: a new run with the same preferences keeps 13 open and the others locked.
        var again = new ShippedGame(["--channel", "xiaomi"], preferences: new PreferenceStore(dir.File("preferences.json"), new Log()), contentRoot: content);
        // The second run has its own PreferenceStore on the same file, so the unlock must have
        // reached the disk and not just the first store's memory.
        again.Wait(4.6);
        Assert.Equal(Lockable.Skip(1), Entries(again).Values.Where(Locked).Select(e => e.Id).Order());

        // Delete clears the store: the next run locks all six again.
        again.Press(Engine.Input.Key.Delete);
        var cleared = new ShippedGame(["--channel", "xiaomi"], preferences: new PreferenceStore(dir.File("preferences.json"), new Log()), contentRoot: content);
        cleared.Wait(4.6);
        Assert.Equal(Lockable, Entries(cleared).Values.Where(Locked).Select(e => e.Id).Order());
    }

    [Fact]
    public void InALevelEscOverTheHostsVideoClosesTheVideoAndStaysInTheLevel()
    {
        using var dir = new TempFolder();
        var g = new ShippedGame(["--channel", "xiaomi"], contentRoot: FullCatalogue(dir));
        g.Wait(4.6);
        g.Tap("UI/MainMenu/Levels/Level1");
        g.Wait(1.5);
        g.Tap("UI/MenuPanel/Catalogue/NextPage");
        g.Tap("UI/MenuPanel/Catalogue/NextPage");
        g.Wait(1);
        g.Tap(Entries(g)[14].Transform.Find("VideoBtn")!.Owner);
        Assert.True(g.Shown("HostPages/Pages/Video"));
        // The first Escape is taken by the video: the scene stays "1" and article 14 stays locked,
        // since a video closed early earns nothing. Only the second Escape leaves the level.
        var esc = g.LogOf(() => g.Press(Engine.Input.Key.Escape));
        Assert.Contains("host: video closed before its end, no reward", esc);
        Assert.DoesNotContain("Back to Main", esc);
        Assert.Equal("1", g.World.Scenes.ActiveSceneName);
        Assert.True(Locked(Entries(g)[14]));
        g.Press(Engine.Input.Key.Escape);
        g.Step();
        Assert.Equal("Main", g.World.Scenes.ActiveSceneName);
    }

    [Fact]
    public void InTestModeNoArticleIsLocked()
    {
        using var dir = new TempFolder();
        // No channel is passed here, unlike in the tests above. The full catalogue is still needed
        // so that the six lockable ids are among the entries checked.
        var g = new ShippedGame(contentRoot: FullCatalogue(dir));
        g.Wait(1.4);
        Assert.DoesNotContain(Entries(g).Values, Locked);
    }
}
