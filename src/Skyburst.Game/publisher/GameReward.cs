using Skyburst.Engine.Scene;
using Skyburst.Engine.UI;

namespace Skyburst.Game.Publisher;

/// <summary>Hides the reward props for 30 seconds of game time after any of its buttons is pressed.</summary>
internal sealed class GameReward : Component
{
    public const float HiddenSeconds = 30f;

    public List<Button> btns = new();
    public float time;
    public bool isShow;
    public SceneObject? RewardProps;

    protected override void OnStart()
    {
        foreach (var b in btns)
            if (b != null) b.OnClick.AddListener(HideProps);
    }

    protected override void OnUpdate()
    {
        if (!isShow) return;
        time += World.Time.DeltaTime;
        if (time < HiddenSeconds) return;
        isShow = false;
        BtnTimeCloss();
        time = 0f;
    }

    /// <summary>A press while the props are hidden keeps the running count.</summary>
    private void HideProps()
    {
        isShow = true;
        if (RewardProps != null) RewardProps.SetActive(false);
    }

    public void BtnTimeCloss()
    {
        if (RewardProps != null) RewardProps.SetActive(true);
    }
}
