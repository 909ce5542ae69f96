using System.Collections;
using System.Numerics;
using Skyburst.Engine.Routines;
using Skyburst.Engine.Scene;

namespace Skyburst.Game.Publisher;

/// <summary>
/// The reward panels of one screen orientation and the backdrop behind them: pops a panel in by name, and carries the
/// close, reward and double-reward operations the panels' buttons are bound to.
/// </summary>
internal sealed class RewardCanvas : Component
{
    public const string BackdropName = "RewardPanel";

    private static readonly WaitForRealSeconds PopStep = new(0.01f);

    public SceneObject?[]? rewardPanels;
    private SceneObject? rewardPanel;

    protected override void OnStart()
    {
        var backdrop = Transform.Find(BackdropName)?.Owner;
        if (backdrop is null) World.Log.Error("未找到指定对象，无法初始化");
        else
        {
            rewardPanel = backdrop;
            backdrop.SetActive(false);
        }
        if (rewardPanels is null)
        {
            World.Log.Error("未找到指定对象，无法初始化");
            return;
        }
        foreach (var panel in rewardPanels)
            if (panel != null) panel.SetActive(false);
    }

    /// <summary>Pops in every panel named <paramref name="panelName"/> and hides all the others.</summary>
    public void ShowThisRewardPanel(string panelName)
    {
        if (rewardPanels is null)
        {
            World.Log.Error("未找到指定对象，请添加后再试");
            return;
        }
        foreach (var panel in rewardPanels)
        {
            if (panel == null) continue;
            if (panel.Name == panelName) StartRoutine(PopIn(panel));
            else panel.SetActive(false);
        }
    }

    /// <summary>Grows from 0.1 past 1.2 and settles just under full size (0.975); waits are in real time.</summary>
    private IEnumerator PopIn(SceneObject panel)
    {
        if (rewardPanel != null) rewardPanel.SetActive(true);
        if (!PopScale.Animate)
        {
            panel.SetActive(true);
            yield break;
        }
        yield return PopScale.Grow(panel, 1.2f, 0.075f, PopStep);
        var t = panel.Transform;
        while (t.LocalScale.X > 1.0f)
        {
            yield return PopStep;
            t.LocalScale -= new Vector3(0.05f, 0.05f, 0f);
        }
    }

    public void OnCloseBtnClick(RewardPanel panel)
    {
        panel.Owner.SetActive(false);
        if (rewardPanel != null) rewardPanel.SetActive(false);
        var bridge = Constant.Live;
        if (panel.isChangeState) bridge?.changeState(panel.panelState);
        bridge?.closeNativeIcon();
    }

    public void OnGetRewardBtnClick(RewardPanel panel) => CloseAndReward(panel, "领取奖励", 1);

    public void OnDoubleRewardBtnClick(RewardPanel panel) => CloseAndReward(panel, "领取双倍奖励", 2);

    /// <summary>Closes the panel, then plays a rewarded video; watched to its end, it unlocks <paramref name="articles"/> bonus articles.</summary>
    private void CloseAndReward(RewardPanel panel, string firstLine, int articles)
    {
        OnCloseBtnClick(panel);
        var world = World;
        Constant.Live?.openVideo(() =>
        {
            world.Log.Info(firstLine);
            if (panel.panelState == 1) world.Log.Info("111");
            else if (panel.panelState == 2) world.Log.Info("222");
            BonusArticles.Unlock(world, articles);
        });
    }
}
