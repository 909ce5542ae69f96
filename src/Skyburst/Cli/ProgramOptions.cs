namespace Skyburst.Cli;

/// <summary>The command line; unset values fall back to the settings file or the defaults.</summary>
internal sealed class ProgramOptions
{
    public int? Width { get; set; }
    public int? Height { get; set; }
    public bool Fullscreen { get; set; }
    public bool Headless { get; set; }
    public int? Frames { get; set; }
    /// <summary>Print a statistics line (memory, objects, emitters, particles) every this many frames.</summary>
    public int? StatsEvery { get; set; }
    public double? Dt { get; set; }
    public int Seed { get; set; } = 1;
    public string? Scene { get; set; }
    public string? Script { get; set; }
    public string? Record { get; set; }
    /// <summary>A saved show to load and fire once the start scene is up.</summary>
    public string? Show { get; set; }
    public string? LogFile { get; set; }
    public string? Screenshot { get; set; }
    public string? Config { get; set; }
    /// <summary>Content folder to use in place of the one beside the program.</summary>
    public string? Content { get; set; }
    public bool Help { get; set; }
    /// <summary>Every debug line goes to the console, not only warnings and errors.</summary>
    public bool Verbose { get; set; }
    /// <summary>After the first frame, one line on the console with the time of each start-up phase.</summary>
    public bool StartupTimes { get; set; }
    /// <summary>Load every scene and template, print what is wrong, and exit.</summary>
    public bool CheckContent { get; set; }
    /// <summary>"none" (the desktop) or "simulated" (a simulated phone host); null takes the settings file's choice.</summary>
    public string? Host { get; set; }
    /// <summary>The channel and age rating the simulated host answers, over the settings file's.</summary>
    public string? Channel { get; set; }
    public int? Age { get; set; }

    /// <summary>Whether the run uses the simulated host: asked for, implied by a channel or age, or the settings file's choice.</summary>
    public bool SimulatedHost(bool settingsChoice) =>
        Host is not null ? Host == "simulated" : Channel is not null || Age is not null || settingsChoice;
}
