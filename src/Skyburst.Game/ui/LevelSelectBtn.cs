using System.Globalization;
using Skyburst.Engine.Scene;
using Skyburst.Engine.UI;
using Skyburst.Game.Core;
using Skyburst.Game.Localisation;
using Skyburst.Game.Publisher;

namespace Skyburst.Game.UI;

/// <summary>
/// A numbered level button with a lock picture: opens the level's scene (named by the number) when unlocked, offers a
/// rewarded video for the level right after the highest unlocked one, and otherwise shows a tip through the host.
/// Without a host every level is open.
/// </summary>
internal sealed class LevelSelectBtn : Component
{
    public const string UnlockKey = "UnlockLevel";
    public const string CurrentKey = "Current_Level";

    public int levelName = 1;
    public SceneObject? lockImg;
    public Text? buttonNum;

    /// <summary>
    /// Whether reward panels are enabled (the reward controller's <c>isReward</c>), or null while no reward controller
    /// exists; the reward controller sets this when it registers.
    /// </summary>
    public static Func<bool?> RewardEnabled { get => GameSlots.Current.RewardEnabled; set => GameSlots.Current.RewardEnabled = value; }

    /// <summary>The live reward controller's flag, or null without one.</summary>
    public static bool? DefaultRewardEnabled()
    {
        var rc = Publisher.RewardController.Instance;
        return rc != null ? rc.isReward : null;
    }

    protected override void OnStart()
    {
        if (lockImg == null) lockImg = Transform.Find("Lock")?.Owner;
        if (buttonNum == null) buttonNum = Transform.Find("Num")?.Owner.GetComponent<Text>();
        if (buttonNum != null) buttonNum.text = levelName.ToString(CultureInfo.InvariantCulture);
        if (levelName == 1)
        {
            if (lockImg != null) lockImg.SetActive(false);
            if (UnlockedLevel() == 0) World.Preferences.SetInt(UnlockKey, 1);
        }
        var button = GetComponent<Button>();
        if (button != null) button.OnClick.AddListener(LoadSelectScene);
    }

    protected override void OnFixedUpdate()
    {
        if (lockImg == null) return;
        bool locked = UnlockedLevel() < levelName;
        if (lockImg.ActiveSelf != locked) lockImg.SetActive(locked);
    }

    /// <summary>The click listener of the button on this object.</summary>
    public void LoadSelectScene()
    {
        int u = UnlockedLevel();
        if (u >= levelName)
        {
            World.Scenes.LoadScene(levelName.ToString(CultureInfo.InvariantCulture));
            World.Preferences.SetInt(CurrentKey, levelName);
            return;
        }
        var reward = RewardEnabled();
        var host = Constant.instance;
        // Both are scene requirements of a locked level; without them the click does nothing.
        if (reward is null || host == null) return;
        bool zh = LocalizationManager.Of(World)?.language == LocalizationManager.chinese;
        if (reward.Value)
        {
            if (levelName == u + 1)
            {
                // The video may finish after this button is gone: the callback keeps only what it needs.
                var prefs = World.Preferences;
                var log = World.Log;
                int level = levelName;
                host.openVideo(() =>
                {
                    log.Info("解锁新关卡");
                    prefs.SetInt(UnlockKey, level);
                });
            }
            else host.showTip(zh ? "请先解锁之前的关卡" : "Please unlock the previous level first");
        }
        else host.showTip(zh ? "关卡还未解锁" : "Levels have not been unlocked");
    }

    /// <summary>
    /// The highest unlocked level. Without a host (the bridge's test mode: no videos, no tips) there is no way to
    /// unlock one, so every level is open, as the video-locked articles are there.
    /// </summary>
    private int UnlockedLevel() => Constant.Live is { isTest: true } ? int.MaxValue : World.Preferences.GetInt(UnlockKey, 1);
}
