using Skyburst.Engine.Scene;

namespace Skyburst.Game.Publisher;

/// <summary>
/// A menu button that asks the reward controller for the panel named <see cref="panelName"/> with <see cref="state"/>.
/// Where the controller shows no reward panels (no rewarded video: the desktop without a host) the button would do
/// nothing a player sees, so it hides itself once the controller has decided.
/// </summary>
internal sealed class RewardPanelButton : Component
{
    public int state = 2;
    public string panelName = "";

    // Runs once, on the first frame call: every start of the scene, the reward controller's included, has run by then.
    protected override void OnUpdate()
    {
        StopFrameCalls();
        if (RewardController.Instance is { isReward: false } && panelName.Length > 0) Owner.SetActive(false);
    }

    /// <summary>Bound to the button's click.</summary>
    public void Open()
    {
        var controller = RewardController.Instance;
        if (controller != null) controller.ChangeThePanelState(state, panelName);
        else Constant.Live?.changeState(state);
    }
}
