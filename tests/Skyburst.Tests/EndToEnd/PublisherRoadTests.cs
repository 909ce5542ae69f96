/*
 * Plays the shipped game through taps, key presses and simulated time, and checks what the player
 * and the publisher's host would notice. Each test builds its own game, acts on objects named by
 * scene path, then reads preferences, shown objects, tip texts or log lines. A bare line such as
 * openNativeIcon is the game's call, and the same call after "host: " shows that the simulated
 * host received it. LogOf limits a check to the lines written during one action, so a wait belongs
 * inside it when the result comes later.
 */
using System.Numerics;
using Skyburst.Engine.Input;
using Skyburst.Engine.UI;
using Skyburst.Game.Platform;
using Skyburst.Settings;

namespace Skyburst.Tests.EndToEnd;

/// <summary>The menu's sound switch, daily gift and publisher buttons, and the simulated host's pages, played through the shipped content.</summary>
public class PublisherRoadTests
{
    private const string Menu = "UI/MainMenu";
    private const string Bar = Menu + "/PublisherBar";
    private const string Pages = "HostPages/Pages";
    private const string Gift = "RewardController/RewardCanvas_Landscape/DailyGift";

    /// <summary>
    /// Returns a game on the given channel with its menu up. The purchase setting goes in before
    /// construction, because the constructor takes the settings object, while WaitForPlayer is set
    /// on the host found in the built world, before any time has passed.
    /// </summary>
    private static ShippedGame Simulated(string channel, bool purchases = false, bool waitForPlayer = false)
    {
        var settings = new AppSettings();
        settings.Host.Purchase = purchases;
        var g = new ShippedGame(["--channel", channel], settings);
        SimulatedHost.Find(g.World)!.Settings.WaitForPlayer = waitForPlayer;
        // On xiaomi the notice holds for about 3 s and loading takes up to 1.4 s more, so 4.6 s
        // ends just after the menu appears.
        g.Wait(4.6);
        return g;
    }

    [Fact]
    public void TheSoundSwitchMutesAndRestoresTheWholeAudioSystem()
    {
        var g = new ShippedGame();
        g.Wait(1.4);
        // The master volume must stay as it was: the switch works through GameVolume, which goes
        // 1, 0, 1, and this value is compared while the sound is off.
        float setting = g.Audio.MasterVolume;
        Assert.Equal(1f, g.Audio.GameVolume);
        g.Tap($"{Menu}/Sound/On");
        Assert.Equal(0, g.World.Preferences.GetInt("music"));
        Assert.Equal(0f, g.Audio.GameVolume);
        Assert.Equal(setting, g.Audio.MasterVolume);
        Assert.True(g.Shown($"{Menu}/Sound/Off"));
        Assert.False(g.Shown($"{Menu}/Sound/On"));
        g.Tap($"{Menu}/Sound/Off");
        Assert.Equal((1, 1f), (g.World.Preferences.GetInt("music"), g.Audio.GameVolume));
        Assert.True(g.Shown($"{Menu}/Sound/On"));
    }

    [Fact]
    public void TheDailyGiftPopsInWithTheIconAdvertShowsItsCloseButtonLateAndClosesWithItsState()
    {
        var g = Simulated("xiaomi");
        var open = g.LogOf(() => g.Tap($"{Menu}/Gift/Button"));
        Assert.Contains("openNativeIcon", open);
        Assert.Contains("host: openNativeIcon()", open);
        Assert.True(g.Shown(Gift));
        Assert.True(g.Shown("HostPages/IconAdvert"));
        Assert.False(g.Shown($"{Menu}/Gift/Button"), "the gift waits 30 s before it is offered again");
        Assert.False(g.Shown($"{Gift}/CloseBtn"));
        g.Press(Key.Escape);
        Assert.True(g.Shown(Gift), "Esc waits for the close button");
        g.Wait(0.5);
        Assert.Equal(0.975f, g.Object(Gift).Transform.LocalScale.X, 3);
        Assert.Contains("changeState21", g.Log);
        g.Wait(1.8);
        Assert.True(g.Shown($"{Gift}/CloseBtn"));

        // Esc closes it as its close button does, now that the button is there.
        var close = g.LogOf(() => g.Press(Key.Escape));
        Assert.Contains("changeState2", close);
        Assert.Contains("closeNativeIcon", close);
        Assert.False(g.Shown(Gift));
        Assert.False(g.Shown("RewardController/RewardCanvas_Landscape/RewardPanel"));
        Assert.False(g.Shown("HostPages/IconAdvert"));

        // The 30 s run from the opening of the gift, not from its closing: 0.5 + 1.8 + 28 gives
        // 30.3 s, just enough to bring the button back.
        g.Wait(28);
        Assert.True(g.Shown($"{Menu}/Gift/Button"));
        g.Tap($"{Menu}/Gift/Button");
        g.Wait(2.3);
        var reward = g.LogOf(() =>
        {
            g.Tap($"{Gift}/DoubleBtn");
            g.Wait(2.2);
        });
        Assert.Contains("host: openVideo()", reward);
        // Skipping to the first RewardSuccess and taking three lines checks that the reward lines
        // follow each other directly and in this order.
        Assert.Equal(["RewardSuccess", "领取双倍奖励", "222"], reward.SkipWhile(l => l != "RewardSuccess").Take(3));
        // The double gift is two bonus articles: the first two locked ones, uncovered in the catalogue and named in a tip.
        Assert.Equal((1, 1, 0), (g.World.Preferences.GetInt("lock13"), g.World.Preferences.GetInt("lock14"), g.World.Preferences.GetInt("lock15")));
        Assert.Equal("已解锁：金色仙女棒、双支仙女棒", g.TextOf("HostPages/Toast/Text"));
        // Two page turns lead to page 3, which holds entries 13 and 15. An unlocked entry has lost
        // its video button, a locked one still has it.
        g.Tap($"{Menu}/StartButton");
        g.Tap("UI/MenuPanel/Catalogue/NextPage");
        g.Tap("UI/MenuPanel/Catalogue/NextPage");
        g.Wait(0.6);
        Assert.False(g.Shown("UI/MenuPanel/Catalogue/Viewport/Grid/PyroEntry13/VideoBtn"));
        Assert.True(g.Shown("UI/MenuPanel/Catalogue/Viewport/Grid/PyroEntry15/VideoBtn"));
    }

    [Fact]
    public void TheWatchVideoButtonUnlocksTheNextLockedArticleAndABuyUnlocksThemAll()
    {
        var settings = new AppSettings();
        settings.Host.Purchase = true;
        var g = new ShippedGame(["--channel", "overseas"], settings);
        g.Wait(1.4);
        g.Tap($"{Bar}/Reward");
        g.Wait(2.2);
        Assert.Equal(1, g.World.Preferences.GetInt("lock13"));
        Assert.Equal(0, g.World.Preferences.GetInt("lock14"));
        Assert.Equal("Unlocked: Gold Sparkler", g.TextOf("HostPages/Toast/Text"));
        g.Tap($"{Bar}/Order");
        g.Tap($"{Pages}/Purchase/Window/Confirm");
        g.Step();
        Assert.All(Game.Publisher.ShowVdieo.LockedNumbers, n => Assert.Equal(1, g.World.Preferences.GetInt("lock" + n)));
        Assert.Equal("Unlocked 5 fireworks", g.TextOf("HostPages/Toast/Text"));
        g.Wait(3);
        g.Tap($"{Bar}/Reward");
        g.Wait(2.2);
        Assert.Equal("Every firework is unlocked already", g.TextOf("HostPages/Toast/Text"));
    }

    [Fact]
    public void ARewardedVideoClosedEarlyPaysNothingAndOneWatchedToTheEndPays()
    {
        var g = Simulated("xiaomi");
        g.Tap($"{Bar}/Reward");
        Assert.True(g.Shown($"{Pages}/Video"));
        // The 3 s outlast the whole video, so a reward still paid after the early close would be
        // caught in this log.
        var cancelled = g.LogOf(() =>
        {
            g.Tap($"{Pages}/Video/CloseBtn");
            g.Wait(3);
        });
        Assert.Contains("host: video closed before its end, no reward", cancelled);
        Assert.DoesNotContain("RewardSuccess", cancelled);
        Assert.False(g.Shown($"{Pages}/Video"));

        g.Tap($"{Bar}/Reward");
        // After 1.2 s the countdown reads 1, and one second more takes the video past its end, so
        // the reward must fall inside the second log.
        g.Wait(1.2);
        Assert.Equal("1", g.TextOf($"{Pages}/Video/Countdown/Seconds"));
        var watched = g.LogOf(() => g.Wait(1));
        // Filtering to these two lines and comparing the whole sequence also fails when the reward
        // is paid twice.
        Assert.Equal(["RewardSuccess", "激励回调成功"], watched.Where(l => l is "RewardSuccess" or "激励回调成功"));
    }

    [Fact]
    public void APurchaseSucceedsOnlyOnConfirmAndTheExitQuitsOnlyOnConfirm()
    {
        var g = Simulated("xiaomi", purchases: true, waitForPlayer: true);
        g.Tap($"{Bar}/Order");
        Assert.True(g.Shown($"{Pages}/Purchase"));
        Assert.Equal("#0", g.TextOf($"{Pages}/Purchase/Window/Item"));
        var cancelled = g.LogOf(() =>
        {
            g.Tap($"{Pages}/Purchase/Window/Cancel");
            g.Wait(3);
        });
        Assert.Contains("host: purchase cancelled", cancelled);
        Assert.DoesNotContain("buySuccess", cancelled);

        g.Tap($"{Bar}/Order");
        var bought = g.LogOf(() =>
        {
            g.Tap($"{Pages}/Purchase/Window/Confirm");
            g.Step();
        });
        Assert.Equal(["buySuccess", "计费回调成功"], bought.Where(l => l is "buySuccess" or "计费回调成功"));
        Assert.False(g.Shown($"{Pages}/Purchase"));

        g.Tap($"{Bar}/Exit");
        Assert.True(g.Shown($"{Pages}/Exit"));
        // Esc counts as a refusal: the page goes and no quit is requested. It is then opened again
        // to try Confirm.
        g.Press(Key.Escape);
        Assert.False(g.Shown($"{Pages}/Exit"));
        Assert.False(g.World.Application.QuitRequested);
        g.Tap($"{Bar}/Exit");
        g.Tap($"{Pages}/Exit/Window/Confirm");
        Assert.True(g.World.Application.QuitRequested);
    }

    /// <summary>
    /// Each row gives the channel, the bar's button, the call the game makes and the page the host
    /// opens. The names can differ: the Privacy button must log clickYS and host: clickYS().
    /// </summary>
    [Theory]
    [InlineData("xiaomi", "Privacy", "clickYS", "Privacy")]
    [InlineData("oppo", "MoreGames", "moreGame", "MoreGames")]
    [InlineData("oppo", "Service", "kefu", "Service")]
    [InlineData("vivo", "Service", "kefu", "Service")]
    public void EachPublisherPageOpensOverTheMenuAndClosesWithItsButtonOrEsc(string channel, string button, string call, string page)
    {
        var g = Simulated(channel);
        var log = g.LogOf(() => g.Tap($"{Bar}/{button}"));
        Assert.Contains(call, log);
        Assert.Contains($"host: {call}()", log);
        Assert.True(g.Shown($"{Pages}/{page}"));
        // The page takes the taps: the menu under it does not react.
        var under = g.LogOf(() => g.Tap($"{Menu}/StartButton"));
        Assert.DoesNotContain("changeState4", under);
        g.Tap($"{Pages}/{page}/Window/CloseBtn");
        Assert.False(g.Shown($"{Pages}/{page}"));
        // The page is opened a second time to try Esc, and the scene check afterwards shows that
        // the key closed the page without also leaving the menu's scene.
        g.Tap($"{Bar}/{button}");
        g.Press(Key.Escape);
        Assert.False(g.Shown($"{Pages}/{page}"));
        Assert.Equal("Main", g.World.Scenes.ActiveSceneName);
    }

    [Fact]
    public void ThePrivacyPageScrollsItsTextByDragAndTheAgeButtonOpensTheAgeRatingPage()
    {
        var g = Simulated("xiaomi");
        g.Tap($"{Bar}/Privacy");
        g.Step();
        var text = g.Object($"{Pages}/Privacy/Window/Viewport/Content");
        Assert.StartsWith("本游戏不收集", text.GetComponent<Text>()!.text);
        float before = text.GetComponent<RectTransform>()!.AnchoredPosition.Y;
        var viewport = ShippedGame.Centre(g.Object($"{Pages}/Privacy/Window/Viewport"));
        var raw = g.World.Input.Raw;
        raw.PointerPosition = viewport;
        raw.ButtonsHeld[0] = true;
        // The button is held still for two frames so that the press is registered over the text
        // before the pointer moves.
        g.Step(2);
        // Ten frames of 30 pixels move the pointer 300 up from the viewport's centre. The content
        // must follow by more than 100 of its own canvas units, which need not equal screen
        // pixels.
        for (int i = 1; i <= 10; i++)
        {
            raw.PointerPosition = viewport + new Vector2(0, 30 * i);
            g.Step();
        }
        raw.ButtonsHeld[0] = false;
        g.Wait(1);
        Assert.True(text.GetComponent<RectTransform>()!.AnchoredPosition.Y > before + 100, "an upward drag shows the rest of the text");
        g.Press(Key.Escape);

        var age = g.LogOf(() => g.Tap($"{Menu}/Age"));
        Assert.Contains("host: clickAge()", age);
        Assert.True(g.Shown($"{Pages}/AgeRating"));
    }

    [Fact]
    public void ATipShowsAsAToastThatFadesAway()
    {
        var g = Simulated("xiaomi");
        g.Tap($"{Menu}/Levels/Level3");
        Assert.True(g.Shown("HostPages/Toast"));
        var toast = g.Object("HostPages/Toast").GetComponent<Image>()!;
        float full = toast.Color.A;
        g.Wait(2.2);
        // At 2.2 s the tip must be partly faded: with a full alpha of 1 the value must lie between
        // 0.01 and 0.8. Half a second later it must be hidden altogether.
        Assert.InRange(toast.Color.A, 0.01f, full * 0.8f);
        g.Wait(0.5);
        Assert.False(g.Shown("HostPages/Toast"));
    }

    [Fact]
    public void TheAdvertisingSdkStartsWithTheConfiguredIdAndStartAndBackToTheMenuPrepareTheirInterstitials()
    {
        var g = new ShippedGame();
        // The initialise line is written in the very first frame, so this step has to be captured
        // before any waiting.
        Assert.Contains("advertising: initialise placeholder-app-id-NOT-REAL", g.LogOf(() => g.Step()));
        g.Wait(1.4);
        Assert.Contains("advertising: interstitial placeholder-interstitial-unit-NOT-REAL", g.LogOf(() => g.Tap($"{Menu}/StartButton")));
        g.Tap("UI/MenuPanel/Catalogue/Viewport/Grid/PyroEntry1");
        Assert.Contains("advertising: interstitial placeholder-menu-interstitial-unit-NOT-REAL", g.LogOf(() => g.Tap("UI/GamePanel/BackButton")));
    }

    [Fact]
    public void InTestModeTheExitButtonQuitsTheGameItself()
    {
        // Without a channel argument the game runs in test mode, where one tap on Exit requests
        // the quit and no page asks for confirmation.
        var g = new ShippedGame();
        g.Wait(1.4);
        var log = g.LogOf(() => g.Tap($"{Bar}/Exit"));
        Assert.Contains("exit", log);
        Assert.True(g.World.Application.QuitRequested);
    }
}
