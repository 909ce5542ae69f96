using Skyburst.Engine.Input;
using Skyburst.Engine.Scene;

namespace Skyburst.Game.Publisher;

/// <summary>Receives the host's callback messages (addressed to this object by name) and clears the preferences on Delete.</summary>
public sealed class RewardNode : Component
{
    protected override void OnStart() => Owner.KeepAcrossLoads();

    protected override void OnUpdate()
    {
        if (World.Input.GetKeyDown(Key.Delete)) World.Preferences.DeleteAll();
    }

    public void RewardSuccess(string arg)
    {
        World.Log.Info("RewardSuccess");
        if (Constant.instance != null) Constant.instance.rewardEvent?.Invoke(World.Log);
    }

    public void buySuccess(string arg)
    {
        World.Log.Info("buySuccess");
        if (Constant.instance != null) Constant.instance.orderEvent?.Invoke(World.Log);
    }

    public void budan(string sNum)
    {
        World.Log.Info("budan" + sNum);
        World.Preferences.SetInt("budan" + sNum, 1);
    }
}
