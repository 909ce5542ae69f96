using Skyburst.Engine.Logging;
using Skyburst.Engine.Preferences;

namespace Skyburst.Engine.Scene;

public sealed class WorldOptions
{
    public int Seed { get; set; } = 1;
    public float FixedDeltaTime { get; set; } = 0.02f;
    public Log? Log { get; set; }
    public PreferenceStore? Preferences { get; set; }
    /// <summary>The content folder; defaults to the program's own folder.</summary>
    public string? ContentRoot { get; set; }
    public bool RethrowExceptions { get; set; }
}
