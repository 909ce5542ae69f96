using Skyburst.Engine.Scene;
using Skyburst.Engine.UI;

namespace Skyburst.Game.Publisher;

/// <summary>
/// The video lock of one catalogue entry: articles whose picture is one of the locked numbers stay covered by the
/// video badge and button until the player has watched a rewarded video for them (remembered in the preferences).
/// </summary>
internal sealed class ShowVdieo : Component
{
    /// <summary>The picture names of the only articles that can be locked.</summary>
    public static readonly IReadOnlyList<string> LockedNumbers = ["13", "14", "15", "25", "26", "27"];

    public SceneObject? VideoBtn;
    public Image? Image;
    public SceneObject? videoImage;
    private string lockNum = "0";

    internal string LockNum => lockNum;

    /// <summary>The preference that holds 1 once the article of <paramref name="lockNumber"/> was unlocked.</summary>
    public static string PreferenceKey(string lockNumber) => "lock" + lockNumber;

    protected override void OnStart()
    {
        var bridge = Constant.Live;
        if (bridge is null) return;
        if (Image != null && Image.ActiveSprite is { } shown) lockNum = shown.Texture.Name;
        // The host is asked for rewarded video only for the six lockable articles.
        bool locked = LockedNumbers.Contains(lockNum) && bridge.getReward()
            && World.Preferences.GetInt(PreferenceKey(lockNum)) != 1;
        ShowLock(locked);
    }

    public void VideoBtnCilck()
    {
        var prefs = World.Preferences;
        var key = PreferenceKey(lockNum);
        Constant.Live?.openVideo(() =>
        {
            prefs.SetInt(key, 1);
            ShowLock(false);
        });
    }

    /// <summary>Uncovers the entry: its article was unlocked by a gift or a purchase.</summary>
    public void Unlock() => ShowLock(false);

    private void ShowLock(bool locked)
    {
        if (videoImage != null) videoImage.SetActive(locked);
        if (VideoBtn != null) VideoBtn.SetActive(locked);
    }
}
