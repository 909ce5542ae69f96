using Skyburst.Engine.Scene;

namespace Skyburst.Game.Publisher;

/// <summary>A menu button that asks the reward controller for the panel named <see cref="panelName"/> with <see cref="state"/>.</summary>
internal sealed class RewardPanelButton : Component
{
    public int state = 2;
    public string panelName = "";

    /// <summary>Bound to the button's click.</summary>
    public void Open()
    {
        var controller = RewardController.Instance;
        if (controller != null) controller.ChangeThePanelState(state, panelName);
        else Constant.Live?.changeState(state);
    }
}
