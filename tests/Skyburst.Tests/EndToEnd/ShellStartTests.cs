/*
 * Starts the shipped game with different channel and age arguments and checks how it gets from the
 * first frame to the menu. Each test builds a fresh game and advances simulated time: with a
 * notice, as on xiaomi, the menu is up after about 4.4 s, without one after about 1.4 s. The tests
 * then compare the visible publisher buttons, the age display or the stored lang preference, and
 * AssertTextsLocalised holds the texts against the string table.
 */
using Skyburst.Engine.UI;
using Skyburst.Game.Localisation;

namespace Skyburst.Tests.EndToEnd;

/// <summary>The shipped start-up road: bridge, notice, loading overlay, state 1, channel buttons, string table.</summary>
public class ShellStartTests
{
    private const string Menu = "UI/MainMenu";
    /// <summary>
    /// The order matters: VisibleButtons keeps it, so the expected lists in the tests must name
    /// their buttons in the same order, as in Reward, Privacy, Exit.
    /// </summary>
    private static readonly string[] PublisherButtons = ["Reward", "Order", "MoreGames", "Privacy", "Service", "Language", "Exit"];

    private static string[] VisibleButtons(ShippedGame g) =>
        PublisherButtons.Where(b => g.Shown($"{Menu}/PublisherBar/{b}")).ToArray();

    /// <summary>Every shown localised text holds its table entry in the current language, line breaks applied.</summary>
    private static void AssertTextsLocalised(ShippedGame g, string language)
    {
        var table = LocalizationManager.Of(g.World)!;
        Assert.Equal(language, table.language);
        var texts = g.World.FindComponents<LocalizationText>();
        // Without this check a world with no localised texts would pass, as the loop below would
        // have nothing to compare.
        Assert.NotEmpty(texts);
        foreach (var t in texts)
        {
            var value = table.GetValue(t.key);
            Assert.True(value is not null, $"{t.Owner.Name}: no \"{t.key}\" in the table");
            Assert.Equal(value!.Replace("@@", "\n"), t.GetComponent<Text>()!.text);
        }
    }

    /// <summary>
    /// Returns the position of the first matching line and fails when there is none. A missing line
    /// would otherwise give -1, and an order check such as -1 &lt; 5 would pass.
    /// </summary>
    private static int IndexOf(List<string> lines, string line)
    {
        int i = lines.IndexOf(line);
        Assert.True(i >= 0, $"no \"{line}\" in the log");
        return i;
    }

    [Fact]
    public void InTestModeTheNoticeIsSkippedStateOneIsSentAtOnceAndTheMenuComesUpInChinese()
    {
        var g = new ShippedGame();
        var first = g.LogOf(() => g.Step());
        Assert.True(IndexOf(first, "loading") < IndexOf(first, "changeState1"));
        // No line with the host prefix means that the simulated host was not called during the
        // first frame.
        Assert.DoesNotContain(g.Log, l => l.StartsWith("host: ", StringComparison.Ordinal));
        Assert.False(g.Shown("Start"));
        Assert.True(g.Shown("Loading/Overlay"));
        Assert.Equal("zh", g.World.Preferences.GetString("lang"));
        Assert.NotNull(LocalizationManager.GetInstance);

        g.Wait(1.4);
        Assert.False(g.Shown("Loading/Overlay"));
        Assert.Equal("开始", g.TextOf($"{Menu}/StartButton/Label"));
        AssertTextsLocalised(g, "zh");
        // Test mode answers channel "none", age 18, no video and no purchases: exit and the age text only.
        Assert.Equal(["Exit"], VisibleButtons(g));
        Assert.True(g.Shown($"{Menu}/Age/Text"));
        Assert.False(g.Shown($"{Menu}/Age/img"));
        Assert.False(g.Shown($"{Menu}/AgeBadge"));
    }

    [Fact]
    public void OnXiaomiTheNoticeShowsForThreeSecondsThenLoadingRunsAndTheHostHearsStateOne()
    {
        var g = new ShippedGame(["--host", "simulated", "--channel", "xiaomi", "--age", "8"]);
        g.Step();
        Assert.True(g.Shown("Start/Notice"));
        Assert.Equal("健康游戏忠告", g.TextOf("Start/Notice/Panel/Title"));
        Assert.Contains("host: getChannel()", g.Log);
        // One frame plus 2.9 s stays just short of the notice's 3 s. The 0.2 s captured next
        // crosses it, so the switch to loading must fall within that short log.
        g.Wait(2.9);
        Assert.DoesNotContain("changeState1", g.Log);
        Assert.True(g.Shown("Start/Notice"));

        var end = g.LogOf(() => g.Wait(0.2));
        Assert.True(IndexOf(end, "loading") < IndexOf(end, "changeState1"));
        Assert.True(IndexOf(end, "changeState1") < IndexOf(end, "host: changeState(1)"));
        Assert.False(g.Shown("Start"));
        Assert.True(g.Shown("Loading/Overlay"));

        g.Wait(1.3);
        AssertTextsLocalised(g, "zh");
        Assert.Equal(["Reward", "Privacy", "Exit"], VisibleButtons(g));
        Assert.False(g.Shown($"{Menu}/Age/Text"));
        // The badge texture is named after the age from the command line, so --age 8 must show the
        // texture 8.
        Assert.Equal("8", g.Object($"{Menu}/Age/img").GetComponent<Image>()!.ActiveSprite!.Texture.Name);
    }

    [Fact]
    public void OverseasStartsInEnglishWithoutNoticePrivacyOrAgeBadge()
    {
        var g = new ShippedGame(["--channel", "overseas"]);
        var first = g.LogOf(() => g.Step());
        Assert.Contains("changeState1", first);
        Assert.False(g.Shown("Start"));
        Assert.Equal("en", g.World.Preferences.GetString("lang"));
        g.Wait(1.4);
        AssertTextsLocalised(g, "en");
        Assert.Equal("Start", g.TextOf($"{Menu}/StartButton/Label"));
        Assert.Equal(["Reward", "Exit"], VisibleButtons(g));
        Assert.False(g.Shown($"{Menu}/Age"));
        Assert.False(g.Shown($"{Menu}/AgeBadge"));
    }

    [Fact]
    public void OnHwTheLanguageButtonSwitchesEveryTextOnTheNextFrameAndTheAgeButtonShowsItsBadge()
    {
        var g = new ShippedGame(["--channel", "hw", "--age", "12"]);
        g.Wait(4.5);
        Assert.Equal(["Reward", "Privacy", "Language", "Exit"], VisibleButtons(g));
        Assert.Equal("12", g.Object($"{Menu}/AgeBadge").GetComponent<Image>()!.OverrideSprite!.Texture.Name);
        // The icon names the language in use, not the one a tap would switch to: lang_zh while the
        // texts are Chinese, lang_en after the tap.
        Assert.Equal("lang_zh", g.Object($"{Menu}/PublisherBar/Language/Icon").GetComponent<Image>()!.Sprite!.Texture.Name);

        g.Tap($"{Menu}/PublisherBar/Language");
        Assert.Equal("en", g.World.Preferences.GetString("lang"));
        AssertTextsLocalised(g, "en");
        Assert.Equal("lang_en", g.Object($"{Menu}/PublisherBar/Language/Icon").GetComponent<Image>()!.Sprite!.Texture.Name);

        g.Tap($"{Menu}/PublisherBar/Language");
        AssertTextsLocalised(g, "zh");
    }

    [Fact]
    public void TheDesktopLanguageChoiceSwitchesAndKeepsTheChoiceInLang()
    {
        var g = new ShippedGame();
        g.Wait(1.4);
        g.Tap($"{Menu}/LanguageChoice/English");
        Assert.Equal("en", g.World.Preferences.GetString("lang"));
        AssertTextsLocalised(g, "en");
        // The mark must move with the choice, so that just one of the two languages carries it.
        Assert.True(g.Shown($"{Menu}/LanguageChoice/English/Mark"));
        Assert.False(g.Shown($"{Menu}/LanguageChoice/Chinese/Mark"));
        g.Tap($"{Menu}/LanguageChoice/Chinese");
        AssertTextsLocalised(g, "zh");
        Assert.Equal("zh", g.World.Preferences.GetString("lang"));
    }
}
