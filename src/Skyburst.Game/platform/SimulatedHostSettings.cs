namespace Skyburst.Game.Platform;

/// <summary>What the simulated host answers, and how its callbacks reach the game.</summary>
public sealed class SimulatedHostSettings
{
    /// <summary>The value the program gives the bridge's test mode when it runs with this host.</summary>
    public bool TestMode;
    public string? Channel = "xiaomi";
    public int Age = 8;
    public bool Reward = true;
    public bool Order = true;
    public int Status;
    public int Plan;
    public bool AdProj = true;
    /// <summary>Name of the scene object that receives the host's callback messages.</summary>
    public string Receiver = "RewardNode";
    /// <summary>Real seconds from a video or purchase request to its success message.</summary>
    public double CompletionDelay = 2.0;
    /// <summary>
    /// A purchase and the exit wait for the player's answer on the host's pages (a window); otherwise (headless) the
    /// purchase succeeds after <see cref="CompletionDelay"/> and the exit quits at once.
    /// </summary>
    public bool WaitForPlayer;
}
