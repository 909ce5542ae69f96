using Skyburst.Engine.Scene;
using Skyburst.Engine.UI;
using Skyburst.Game.Platform;

namespace Skyburst.Game.Publisher;

/// <summary>
/// One publisher button of the menu: shows itself at start only when the host's channel, age and flags call for it,
/// and carries the click operations the scene binds to it.
/// </summary>
internal sealed class ButtonMgr : Component
{
    public enum BTN
    {
        REWARD = 0,
        ORDER = 1,
        MOREGAME = 2,
        YINSI = 3,
        KEFU = 4,
        EXIT = 5,
        AGE = 6,
        LANG = 7,
        AgeBt = 8,
    }

    public BTN name;

    /// <summary>Where the age badge pictures lie; the age in decimal follows.</summary>
    public const string AgeBadgePath = "My/Textrues/";

    protected override void OnStart()
    {
        var bridge = Constant.Live;
        if (bridge is null) return;
        Owner.SetActive(false);
        // Every comparison asks the bridge again, left to right, stopping at the first decisive one.
        bool show = name switch
        {
            BTN.REWARD => bridge.getReward(),
            BTN.ORDER => bridge.getOrder(),
            BTN.MOREGAME => bridge.getChannel() == "oppo",
            BTN.YINSI => bridge.getChannel() != "none" && bridge.getChannel() != "overseas",
            BTN.KEFU => bridge.getChannel() == "oppo" || bridge.getChannel() == "vivo" || bridge.getChannel() == "hwedu",
            BTN.EXIT => true,
            BTN.AGE => bridge.getChannel() != "overseas",
            BTN.LANG => bridge.getChannel() == "hw",
            BTN.AgeBt => (bridge.getChannel() == "hwiaa" || bridge.getChannel() == "hw") && bridge.getAge() != 18,
            _ => false,
        };
        if (!show) return;
        Owner.SetActive(true);
        if (name == BTN.AGE) ShowAgeBadge(bridge);
        else if (name == BTN.AgeBt) SetBadge(GetComponent<Image>(), bridge.getAge());
    }

    /// <summary>Adults see the text child; younger ages the badge picture on "img".</summary>
    private void ShowAgeBadge(Constant bridge)
    {
        var img = Transform.Find("img")?.Owner;
        var text = Transform.Find("Text")?.Owner;
        if (bridge.getAge() > 17)
        {
            img?.SetActive(false);
            return;
        }
        text?.SetActive(false);
        SetBadge(img?.GetComponent<Image>(), bridge.getAge());
    }

    /// <summary>The badge picture of the age as the image's override; cleared when the content has no such picture.</summary>
    private void SetBadge(Image? image, int age)
    {
        if (image == null) return;
        image.OverrideSprite = PictureStore.Of(World).LoadSprite(AgeBadgePath + age.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void ClickAge() => Constant.Live?.clickAge();

    public void exit() => Constant.Live?.exit();

    public void clickYS() => Constant.Live?.clickYS();

    public void more() => Constant.Live?.moreGame();

    /// <summary>The customer-service button: the host's customer-service page.</summary>
    public void kefu() => Constant.Live?.kefu();

    /// <summary>Toggles between Chinese and English; anything but "zh" counts as English's opposite.</summary>
    public void changeLang()
    {
        var lang = World.Preferences.GetString("lang") == "zh" ? "en" : "zh";
        World.Preferences.SetString("lang", lang);
        var links = ShellLinks.Of(World);
        if (links?.SetLanguage is { } set) set(lang);
        else Localisation.LocalizationManager.Of(World)?.setLang(lang);
    }

    /// <summary>The watch-video button: a video watched to its end unlocks the next locked article.</summary>
    public void clickReward()
    {
        var world = World;
        Constant.Live?.openVideo(() =>
        {
            world.Log.Info("激励回调成功");
            BonusArticles.Unlock(world, 1);
        });
    }

    /// <summary>The buy button: a purchase unlocks every locked article.</summary>
    public void clickBuy()
    {
        var world = World;
        Constant.Live?.pay(0, () =>
        {
            world.Log.Info("计费回调成功");
            BonusArticles.Unlock(world, ShowVdieo.LockedNumbers.Count);
        });
    }
}
