namespace Skyburst.Settings;

/// <summary>The user's settings file: window, picture, sound and the host section for the publisher code.</summary>
internal sealed class AppSettings
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool Fullscreen { get; set; }
    public bool Bloom { get; set; } = true;
    /// <summary>Distant sounds arrive late, as sound travels at 343 m/s while light is instant.</summary>
    public bool SoundDelay { get; set; } = true;
    /// <summary>Master volume, 0 to 1.</summary>
    public float MasterVolume { get; set; } = 1f;
    public HostSettings Host { get; set; } = new();

    /// <summary>The first out-of-range value, or null when all are usable.</summary>
    public string? Problem()
    {
        if (Width is < 64 or > 16384) return $"width {Width} is outside 64 to 16384";
        if (Height is < 64 or > 16384) return $"height {Height} is outside 64 to 16384";
        if (!(MasterVolume >= 0 && MasterVolume <= 1)) return $"masterVolume {MasterVolume} is outside 0 to 1";
        if (Host is null) return "host section is missing";
        if (Host.Channel is null) return "host.channel is missing";
        if (Host.Age is < 0 or > 99) return $"host.age {Host.Age} is outside 0 to 99";
        if (!(Host.VideoSeconds >= 0.1 && Host.VideoSeconds <= 60)) return $"host.videoSeconds {Host.VideoSeconds} is outside 0.1 to 60";
        return null;
    }
}
