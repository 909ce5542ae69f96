namespace Skyburst.Settings;

/// <summary>What a host application would tell the publisher code on a phone; on the desktop it comes from the settings file.</summary>
public sealed class HostSettings
{
    /// <summary>Test mode: the exit button quits the program itself instead of asking a host.</summary>
    public bool TestMode { get; set; } = true;
    /// <summary>Distribution channel identifier; empty means none.</summary>
    public string Channel { get; set; } = "";
    /// <summary>The player's age rating.</summary>
    public int Age { get; set; } = 12;
    /// <summary>Rewarded videos are offered.</summary>
    public bool Reward { get; set; } = true;
    /// <summary>Purchases are offered.</summary>
    public bool Purchase { get; set; }
}
