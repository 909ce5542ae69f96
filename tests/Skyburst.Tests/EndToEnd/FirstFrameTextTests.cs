using Skyburst.Engine.Input;
using Skyburst.Engine.UI;
using Skyburst.Game.Localisation;
using Skyburst.Game.Platform;

namespace Skyburst.Tests.EndToEnd;

/// <summary>
/// Every page a player opens (the menu, the catalogue, the game panel, the firing board, the daily gift, the host's
/// pages) shows its texts on the first frame it is drawn: no label is blank for a frame before its text arrives.
/// </summary>
public class FirstFrameTextTests
{
    /// <summary>
    /// Watches every shown text frame by frame: a text of the string table must show its key's text in the current
    /// language on every drawn frame; any other text must not be blank on its first frame and filled on the next.
    /// </summary>
    private sealed class BlankFrameWatch
    {
        private readonly ShippedGame _g;
        private Dictionary<Text, string> _last = new();
        private readonly HashSet<Text> _blankFirst = new();
        private readonly HashSet<Text> _wrong = new();
        public readonly List<string> Faults = new();

        public BlankFrameWatch(ShippedGame g)
        {
            _g = g;
            g.AfterFrame = Look;
        }

        private void Look()
        {
            var now = new Dictionary<Text, string>();
            foreach (var t in UiRegistry.Of(_g.World).Texts)
            {
                if (!t.Owner.ActiveInHierarchy) continue;
                now[t] = t.text;
                if (t.GetComponent<LocalizationText>() is { } localised && LocalizationManager.Of(_g.World) is { } table)
                {
                    var expected = table.GetValue(localised.key)?.Replace("@@", "\n", StringComparison.Ordinal);
                    if (t.text != expected && _wrong.Add(t))
                        Faults.Add($"{Path(t.Transform)} showed \"{t.text}\" for \"{localised.key}\" ({table.language}: \"{expected}\")");
                    continue;
                }
                bool firstFrame = !_last.ContainsKey(t);
                if (firstFrame && t.text.Length == 0) _blankFirst.Add(t);
                else if (!firstFrame && _blankFirst.Remove(t) && t.text.Length > 0)
                    Faults.Add($"{Path(t.Transform)} was blank on its first frame, then \"{t.text}\"");
                if (!firstFrame) _blankFirst.Remove(t);
            }
            _last = now;
        }

        private static string Path(Engine.Scene.Transform t) => t.Parent is null ? t.Owner.Name : Path(t.Parent) + "/" + t.Owner.Name;
    }

    [Theory]
    [InlineData("oppo")]
    [InlineData("overseas")]
    public void EveryPageShowsItsTextsOnItsFirstFrame(string channel)
    {
        var g = new ShippedGame(["--channel", channel]);
        SimulatedHost.Find(g.World)!.Settings.WaitForPlayer = true;
        var watch = new BlankFrameWatch(g);
        g.Wait(4.6);
        const string menu = "UI/MainMenu", bar = menu + "/PublisherBar", pages = "HostPages/Pages";
        if (channel == "oppo")
        {
            foreach (var page in new[] { "Privacy", "MoreGames", "Service" })
            {
                g.Tap($"{bar}/{page}");
                g.Tap($"{pages}/{page}/Window/CloseBtn");
            }
            g.Tap($"{menu}/Age");
            g.Press(Key.Escape);
        }
        g.Tap($"{bar}/Reward");
        g.Press(Key.Escape);
        g.Tap($"{menu}/Gift/Button");
        g.Wait(2.5);
        g.Tap("RewardController/RewardCanvas_Landscape/DailyGift/CloseBtn");
        g.Tap($"{bar}/Exit");
        g.Press(Key.Escape);
        g.Tap($"{menu}/StartButton");
        g.Wait(0.5);
        g.Tap("UI/MenuPanel/Catalogue/Viewport/Grid/PyroEntry1");
        g.Wait(0.5);
        g.Tap("UI/GamePanel/ShowUI/BoardButton");
        g.Tap("UI/GamePanel/ShowUI/Board/ShowsButton");
        g.Wait(0.5);
        Assert.Equal(channel == "overseas" ? "en" : "zh", LocalizationManager.Of(g.World)!.language);
        Assert.True(watch.Faults.Count == 0, string.Join("\n", watch.Faults));
    }
}
