using Skyburst.Engine.Input;
using Skyburst.Engine.Scene;

namespace Skyburst.Game.Publisher;

/// <summary>Receives the host's callback messages (addressed to this object by name) and clears the preferences on Delete.</summary>
internal sealed class RewardNode : Component
{
    /// <summary>
    /// Keeps the receiver for the rest of the run. Scenes loaded later carry their own: the host reaches the first
    /// receiver of the name, so a later one removes itself rather than pile up with every return to a scene.
    /// </summary>
    protected override void OnStart()
    {
        foreach (var other in World.FindComponents<RewardNode>())
        {
            if (ReferenceEquals(other, this) || !other.Owner.KeepsAcrossLoads || other.Owner.Name != Owner.Name) continue;
            Destroy(Owner);
            return;
        }
        Owner.KeepAcrossLoads();
    }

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
