using Skyburst.Engine.Scene;
using Skyburst.Game.Core;

namespace Skyburst.Game.Publisher;

/// <summary>
/// Picks the portrait or landscape reward canvas and decides, once, whether reward panels are offered at all; other
/// parts ask it to show a panel for a state number.
/// </summary>
internal sealed class RewardController : Component
{
    public const string PortraitCanvasName = "RewardCanvas_Portrait";
    public const string LandscapeCanvasName = "RewardCanvas_Landscape";

    public static RewardController? Instance { get => GameSlots.Current.RewardController; set => GameSlots.Current.RewardController = value; }

    public bool isPortrait = true;
    public bool isShowAni = true;
    public bool isDelayShows = true;
    public bool isReward;
    public RewardCanvas? currentCanvas;

    protected override void OnCreate()
    {
        // The start scene places the controller again each time the player comes back to it: the one kept from the
        // first visit stays (with its canvases and its decision), and the new copy removes itself.
        var kept = Instance;
        if (kept != null && !ReferenceEquals(kept, this) && kept.Owner.KeepsAcrossLoads)
        {
            Destroy(Owner);
            return;
        }
        Instance = this;
        Owner.KeepAcrossLoads();
    }

    protected override void OnStart()
    {
        OnRewardCanvasInit();
        var bridge = Constant.Live;
        if (bridge is not null) isReward = bridge.getReward();
    }

    public void OnRewardCanvasInit()
    {
        var portrait = Transform.Find(PortraitCanvasName)?.Owner;
        var landscape = Transform.Find(LandscapeCanvasName)?.Owner;
        if (portrait is null || landscape is null)
        {
            World.Log.Error("未找到指定 Canvas ");
            return;
        }
        var (use, other) = isPortrait ? (portrait, landscape) : (landscape, portrait);
        use.SetActive(true);
        other.SetActive(false);
        currentCanvas = use.GetComponent<RewardCanvas>();
    }

    /// <summary>Shows the named panel for <paramref name="state"/>, or only tells the host the state when no panel is due.</summary>
    public void ChangeThePanelState(int state, string? rewardPanel)
    {
        var bridge = Constant.Live;
        if (bridge is null) return;
        if (!isReward || string.IsNullOrEmpty(rewardPanel))
        {
            bridge.changeState(state);
            return;
        }
        var channel = bridge.getChannel();
        if (state == 1 && channel == "vivo")
        {
            bridge.changeState(1);
            return;
        }
        if (currentCanvas != null) currentCanvas.ShowThisRewardPanel(rewardPanel);
        bridge.openNativeIcon();
    }
}
