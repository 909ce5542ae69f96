using System.Text.Json.Serialization;

namespace Skyburst.Settings;

/// <summary>What a host application would tell the publisher code on a phone; on the desktop it comes from the settings file.</summary>
internal sealed class HostSettings
{
    /// <summary>
    /// Test mode of the publisher bridge (no host calls, fixed answers; exit quits the program itself). Unset, it is on
    /// without a host and off with the simulated host, so the simulated host is really asked.
    /// </summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public bool? TestMode { get; set; }
    /// <summary>Distribution channel identifier; empty means none.</summary>
    public string Channel { get; set; } = "";
    /// <summary>The player's age rating.</summary>
    public int Age { get; set; } = 12;
    /// <summary>Rewarded videos are offered.</summary>
    public bool Reward { get; set; } = true;
    /// <summary>Purchases are offered.</summary>
    public bool Purchase { get; set; }
    /// <summary>Run against a simulated host application (as on a phone) instead of none (the desktop).</summary>
    public bool Simulated { get; set; }
    /// <summary>The simulated host's status and plan numbers and its advert-placement flag.</summary>
    public int Status { get; set; }
    public int Plan { get; set; }
    public bool AdProj { get; set; } = true;
    /// <summary>Seconds the simulated host's rewarded video runs before it reports success (also a purchase's answer time headless).</summary>
    public double VideoSeconds { get; set; } = 2.0;

    /// <summary>The bridge's test mode for a run with or without the simulated host.</summary>
    public bool TestModeFor(bool simulated) => TestMode ?? !simulated;
}
