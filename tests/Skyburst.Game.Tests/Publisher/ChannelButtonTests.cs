/*
 * Checks which menu buttons appear for a channel, an age and the reward and order flags, and what
 * the buttons do when pressed. Host sets the bridge's answers, Button builds one button object,
 * and one frame then lets the buttons show or hide themselves. The click tests call the handlers
 * directly and read the log or the preferences.
 */
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;
using Skyburst.Engine.UI;
using Skyburst.Game.Publisher;
using BTN = Skyburst.Game.Publisher.ButtonMgr.BTN;

namespace Skyburst.Game.Tests.Publisher;

public sealed class ChannelButtonTests : IDisposable
{
    private readonly ShellScene _s = new(withContent: true);

    public void Dispose() => _s.Dispose();

    private ButtonMgr Button(BTN name)
    {
        var o = _s.World.CreateObject(name.ToString());
        // The stale picture makes a change visible: a test can tell a replaced or cleared override
        // from one that was never touched.
        o.AddComponent<Image>().OverrideSprite = Picture("stale");
        var b = o.AddComponent<ButtonMgr>();
        b.name = name;
        // The age button alone works through two children, the badge picture "img" and the "Text"
        // shown in its place for adults.
        if (name == BTN.AGE)
        {
            _s.World.CreateObject("img", o.Transform).AddComponent<Image>().OverrideSprite = Picture("stale");
            _s.World.CreateObject("Text", o.Transform);
        }
        return b;
    }

    private static Sprite Picture(string name) => new(new Texture(name, 4, 4));

    private void Host(string channel, int age, bool reward = false, bool order = false, bool test = false)
    {
        _s.Host.sChannel = channel;
        _s.Host.nAge = age;
        _s.Host.bReward = reward;
        _s.Host.bOrder = order;
        _s.Host.isTest = test;
    }

    /// <summary>
    /// The expected names follow the order of the BTN values, because the buttons are made in that
    /// order. The two "hw" rows differ only in age: at 16 the AgeBt picture button is shown, at 18
    /// it is gone.
    /// </summary>
    [Theory]
    [InlineData("none", 8, false, false, true, "EXIT AGE")]
    [InlineData("xiaomi", 8, true, false, false, "REWARD YINSI EXIT AGE")]
    [InlineData("xiaomi", 8, false, true, false, "ORDER YINSI EXIT AGE")]
    [InlineData("overseas", 8, false, false, false, "EXIT")]
    [InlineData("oppo", 8, false, false, false, "MOREGAME YINSI KEFU EXIT AGE")]
    [InlineData("vivo", 8, false, false, false, "YINSI KEFU EXIT AGE")]
    [InlineData("hwedu", 8, false, false, false, "YINSI KEFU EXIT AGE")]
    [InlineData("hw", 16, false, false, false, "YINSI EXIT AGE LANG AgeBt")]
    [InlineData("hw", 18, false, false, false, "YINSI EXIT AGE LANG")]
    [InlineData("hwiaa", 12, false, false, false, "YINSI EXIT AGE AgeBt")]
    public void ButtonsShowByChannelAgeAndFlags(string channel, int age, bool reward, bool order, bool test, string shown)
    {
        // The answers are set before the frame in which the buttons decide.
        Host(channel, age, reward, order, test);
        var buttons = Enum.GetValues<BTN>().Select(Button).ToList();
        _s.Step();
        var visible = buttons.Where(b => b.Owner.ActiveSelf).Select(b => b.name.ToString());
        Assert.Equal(shown, string.Join(' ', visible));
    }

    [Fact]
    public void AdultAgeShowsTheTextInsteadOfTheBadge()
    {
        Host("none", 8, test: true); // test mode answers 18
        var age = Button(BTN.AGE);
        _s.Step();
        Assert.False(Child(age, "img").ActiveSelf);
        Assert.True(Child(age, "Text").ActiveSelf);
    }

    [Theory]
    [InlineData(8, "8")]
    [InlineData(16, null)] // no picture for 16 in the content: the stale override is cleared
    public void YoungerAgesShowTheBadgePictureOfTheirAge(int age, string? picture)
    {
        _s.WriteContent("My/Textrues/8.png", ShellScene.PngHeader(64, 64));
        Host("xiaomi", age);
        var button = Button(BTN.AGE);
        _s.Step();
        Assert.True(Child(button, "img").ActiveSelf);
        Assert.False(Child(button, "Text").ActiveSelf);
        Assert.Equal(picture, Child(button, "img").GetComponent<Image>()!.OverrideSprite?.Name);
    }

    [Fact]
    public void AgePictureButtonTakesTheBadgeOnItsOwnImage()
    {
        _s.WriteContent("My/Textrues/16.png", ShellScene.PngHeader(32, 32));
        Host("hw", 16);
        var button = Button(BTN.AgeBt);
        _s.Step();
        var badge = button.GetComponent<Image>()!.OverrideSprite;
        Assert.Equal("16", badge?.Name);
        // The width of 32 comes from the PNG header written above; the stale picture is 4 wide.
        Assert.Equal(32, badge!.Texture.Width);
    }

    [Fact]
    public void AgeButtonWithoutChildrenStillShows()
    {
        Host("xiaomi", 8);
        // This age button has neither "img" nor "Text", and the frame must pass without an
        // exception.
        var o = _s.World.CreateObject("bare");
        o.AddComponent<ButtonMgr>().name = BTN.AGE;
        _s.Step();
        Assert.True(o.ActiveSelf);
    }

    /// <summary>
    /// Only a stored "zh" switches to "en"; "en", an unknown code and no stored value lead to "zh".
    /// </summary>
    [Theory]
    [InlineData("zh", "en")]
    [InlineData("en", "zh")]
    [InlineData(null, "zh")]
    [InlineData("fr", "zh")]
    public void LanguageButtonTogglesChineseAndEnglish(string? stored, string expected)
    {
        if (stored is not null) _s.World.Preferences.SetString("lang", stored);
        var passed = new List<string>();
        _s.World.Services.Set(new ShellLinks { SetLanguage = passed.Add });
        // No frame has run, so the press has to read the preference itself. The new code is both
        // stored and passed to the shell.
        Button(BTN.LANG).changeLang();
        Assert.Equal(expected, _s.World.Preferences.GetString("lang"));
        Assert.Equal(new[] { expected }, passed);
    }

    [Fact]
    public void RewardAndBuyButtonsLogTheirCallbacksAndUnlockBonusArticlesWithoutHost()
    {
        var button = Button(BTN.REWARD);
        button.clickReward();
        button.clickBuy();
        // Earlier log lines are cut off up to the first "openVideo". Without a host both requests
        // complete inside the call, so the reward's lines all come before "pay0".
        var lines = _s.S.Log.Messages.SkipWhile(m => m != "openVideo").ToList();
        Assert.Equal(new[] { "openVideo", "激励回调成功", "bonus: unlocked 13", "pay0", "计费回调成功", "bonus: unlocked 14, 15, 25, 26, 27" }, lines);
    }

    private static SceneObject Child(ButtonMgr b, string name) => b.Transform.Find(name)!.Owner;
}
