/*
 * Checks the level buttons: which ones show a lock, and what a click does when a level is open,
 * next in line or further ahead. Progress lives in the world's preferences, under UnlockKey for
 * the highest open level and CurrentKey for the one entered. A test sets these, builds buttons
 * with Level, clicks, and then looks at the lock, the log, the preferences and the list of loaded
 * scenes.
 */
using Skyburst.Engine.Scene;
using Skyburst.Engine.UI;
using Skyburst.Game.Localisation;
using Skyburst.Game.Publisher;
using Skyburst.Game.Tests.Support;
using Skyburst.Game.UI;

namespace Skyburst.Game.Tests.UI;

public sealed class LevelSelectBtnTests
{
    private readonly GameScene _s = new(Path.Combine(AppContext.BaseDirectory, "content"));
    private readonly List<string> _loaded = new();

    public LevelSelectBtnTests()
    {
        for (int i = 1; i <= 3; i++)
        {
            var name = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // The scenes are empty; loading one only adds its name to _loaded, which is how a test
            // sees that a level was entered.
            _s.World.Scenes.Register(name, _ => _loaded.Add(name));
        }
        _s.World.CreateObject("Constant").AddComponent<Constant>().isTest = false;
    }

    private (LevelSelectBtn Btn, SceneObject Lock, Text Num) Level(int level)
    {
        var o = _s.World.CreateObject("Level" + level);
        // The object stays inactive while it is put together, so the button component wakes only
        // once its level number, lock and number text exist. The component isn't handed the lock
        // or the text and has to find them itself.
        o.SetActive(false);
        o.AddComponent<Button>();
        var lockImg = _s.World.CreateObject("Lock", o.Transform);
        var num = _s.World.CreateObject("Num", o.Transform).AddComponent<Text>();
        o.AddComponent<LevelSelectBtn>().levelName = level;
        o.SetActive(true);
        _s.Step();
        return (o.GetComponent<LevelSelectBtn>()!, lockImg, num);
    }

    /// <summary>
    /// Raises the click event directly, so no pointer, layout or hit test is involved.
    /// </summary>
    private static void Click(LevelSelectBtn b) => b.GetComponent<Button>()!.OnClick.Invoke();

    [Fact]
    public void LevelOneIsAlwaysUnlockedAndTheLockFollowsTheHighestUnlockedLevel()
    {
        _s.World.Preferences.SetInt(LevelSelectBtn.UnlockKey, 0);
        var (_, lock1, num1) = Level(1);
        var (_, lock3, num3) = Level(3);
        // The stored 0 has been raised to 1, which keeps level 1 open even with a bad saved value.
        Assert.Equal(1, _s.World.Preferences.GetInt(LevelSelectBtn.UnlockKey));
        Assert.Equal(("1", "3"), (num1.text, num3.text));
        Assert.False(lock1.ActiveSelf);
        Assert.True(lock3.ActiveSelf);

        _s.World.Preferences.SetInt(LevelSelectBtn.UnlockKey, 3);
        // The lock follows the preference during a frame, not at the moment it is written.
        _s.Step(0.02);
        Assert.False(lock3.ActiveSelf);
    }

    [Fact]
    public void AnUnlockedLevelOpensItsSceneAndIsRemembered()
    {
        _s.World.Preferences.SetInt(LevelSelectBtn.UnlockKey, 2);
        var (btn, _, _) = Level(2);
        Click(btn);
        _s.Step();
        Assert.Equal(new[] { "2" }, _loaded);
        Assert.Equal(2, _s.World.Preferences.GetInt(LevelSelectBtn.CurrentKey));
    }

    [Fact]
    public void TheNextLevelUnlocksThroughAVideoWithoutBeingEntered()
    {
        // Set after the constructor has made the world, because class-wide slots belong to the
        // current world.
        LevelSelectBtn.RewardEnabled = static () => true;
        // Nothing is stored yet, so level 1 is the highest open one and level 2 is the next in
        // line.
        var (btn, lockImg, _) = Level(2);
        Assert.True(lockImg.ActiveSelf);
        Click(btn);
        Assert.True(_s.Log.Contains("解锁新关卡"));
        Assert.Equal(2, _s.World.Preferences.GetInt(LevelSelectBtn.UnlockKey));
        _s.Step(0.02);
        Assert.False(lockImg.ActiveSelf);
        // The click only raises the unlock value from 1 to 2; entering the level would take
        // another click.
        Assert.Empty(_loaded);
        Assert.False(_s.World.Preferences.HasKey(LevelSelectBtn.CurrentKey));
    }

    /// <summary>
    /// With only level 1 open, level 3 is two steps ahead, so even with rewards on it asks for the
    /// previous level. Level 2 is next in line and is refused only because rewards are off. French
    /// gets the English text.
    /// </summary>
    [Theory]
    [InlineData(true, 3, "zh", "请先解锁之前的关卡")]
    [InlineData(true, 3, "en", "Please unlock the previous level first")]
    [InlineData(false, 2, "zh", "关卡还未解锁")]
    [InlineData(false, 2, "fr", "Levels have not been unlocked")]
    public void ALockedLevelShowsATipInTheCurrentLanguage(bool reward, int level, string lang, string tip)
    {
        _s.World.Preferences.SetString("lang", lang);
        LevelSelectBtn.RewardEnabled = () => reward;
        var (btn, _, _) = Level(level);
        Click(btn);
        Assert.True(_s.Log.Contains("showTip：" + tip));
        Assert.False(_s.Log.Contains("openVideo"));
        // The fallback of 1 lets an unwritten key pass as well as a stored 1.
        Assert.Equal(1, _s.World.Preferences.GetInt(LevelSelectBtn.UnlockKey, 1));
    }
}
