/*
 * Checks the components that put localised text, pictures and the font on UI objects. The widgets
 * do their work when the scene is stepped, so a test changes the language or a field, steps, and
 * then looks at the graphic. LocaleScene has no bridge or stored language here, so the tests start
 * in "zh".
 */
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;
using Skyburst.Engine.UI;
using Skyburst.Game.Localisation;

namespace Skyburst.Game.Tests.Localisation;

public sealed class LocalizedWidgetTests
{
    /// <summary>
    /// Each label begins with a text that is in no table, so an untouched label can be told from a
    /// translated one.
    /// </summary>
    private static Text LocalisedText(LocaleScene l, string key, string initial = "as authored")
    {
        var o = l.World.CreateObject("Label");
        var t = o.AddComponent<Text>();
        t.text = initial;
        o.AddComponent<LocalizationText>().key = key;
        return t;
    }

    [Theory]
    [InlineData("上@@下", "上\n下")]
    [InlineData("a@@@b", "a\n@b")]
    [InlineData("@@@@", "\n\n")]
    [InlineData("no break", "no break")]
    public void DoubleAtShowsAsALineBreak(string stored, string shown)
    {
        using var l = new LocaleScene("k=" + stored + "=x");
        var t = LocalisedText(l, "k");
        l.Step();
        Assert.Equal(shown, t.text);
    }

    [Fact]
    public void TextsFollowTheLanguageAndOverruleOtherWritersOnTheNextFrame()
    {
        using var l = new LocaleScene("hello=你好=Hello@@World");
        var t = LocalisedText(l, "hello");
        // The key " " has no row in the table; such a label must keep its authored text, not turn
        // blank.
        var missing = LocalisedText(l, " ");
        l.Step();
        Assert.Equal("你好", t.text);

        l.Manager().setLang("en");
        // setLang alone does not touch the label; the new text arrives with the next frame.
        Assert.Equal("你好", t.text);
        l.Step();
        Assert.Equal("Hello\nWorld", t.text);

        t.text = "someone else";
        l.Step();
        Assert.Equal("Hello\nWorld", t.text);
        Assert.Equal("as authored", missing.text);
    }

    [Fact]
    public void ImagesShowThePictureOfTheLanguageAndKeepItForOtherCodes()
    {
        using var l = new LocaleScene();
        var zh = new Sprite(new Texture("zh", 1, 1), name: "zh");
        var en = new Sprite(new Texture("en", 1, 1), name: "en");
        var o = l.World.CreateObject("Badge");
        var image = o.AddComponent<Image>();
        var li = o.AddComponent<LocalizationImage>();
        li.zh = zh;
        li.en = en;
        l.Step();
        Assert.Same(zh, image.Sprite);
        Assert.Equal("zh", li.key);

        l.Manager().setLang("en");
        l.Step();
        Assert.Same(en, image.Sprite);

        l.Manager().setLang("fr");
        l.Step();
        // For a code with no picture the image keeps the last one, here English, while key still
        // moves on to "fr".
        Assert.Same(en, image.Sprite);
        Assert.Equal("fr", li.key);
    }

    [Fact]
    public void WidgetsWithoutTheirGraphicDoNothing()
    {
        using var l = new LocaleScene();
        var o = l.World.CreateObject("Bare");
        o.AddComponent<LocalizationText>().key = "hello";
        o.AddComponent<LocalizationImage>();
        l.Step(2);
        // The empty key shows that the image widget stopped before recording a language, although
        // frames have run.
        Assert.Equal("", o.GetComponent<LocalizationImage>()!.key);
    }

    [Fact]
    public void FontGoesOnEveryActiveTextWithinAFrameAndASecondApplierRemovesItself()
    {
        using var l = new LocaleScene();
        // The scene must be registered under this name before LoadSceneNow can switch to it
        // further down.
        l.World.Scenes.Register("Next", _ => { });
        var font = new Font("zh", "fonts/zh.otf");
        var first = l.World.CreateObject("FontZh").AddComponent<FontZh>();
        first.Alibb = font;
        var early = l.World.CreateObject("Early").AddComponent<Text>();
        var hidden = l.World.CreateObject("Hidden");
        // Deactivated before its Text is added, so the text is never active while the font is
        // handed out.
        hidden.SetActive(false);
        var hiddenText = hidden.AddComponent<Text>();
        l.Step();
        Assert.Same(FontZh.Instance, first);
        Assert.Same(font, early.Font);
        Assert.Null(hiddenText.Font);
        // Nothing in this test asks for the manager, yet the default language has been stored
        // after one frame.
        Assert.Equal("zh", l.World.Preferences.GetString("lang"));

        l.World.Scenes.LoadSceneNow("Next");
        var second = l.World.CreateObject("FontZh");
        second.AddComponent<FontZh>().Alibb = new Font("other", "fonts/other.otf");
        var late = l.World.CreateObject("Late", second.Transform.Parent).AddComponent<Text>();
        l.Step();
        // The variable still holds its reference, so this passes only through SceneObject's own
        // equality, which treats a destroyed object as null.
        Assert.True(second == null);
        Assert.Same(FontZh.Instance, first);
        // The late text gets the first applier's font, which proves that the first one outlived
        // the scene load and still works.
        Assert.Same(font, late.Font);
    }
}
