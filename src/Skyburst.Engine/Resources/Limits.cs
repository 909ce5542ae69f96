namespace Skyburst.Engine.Resources;

/// <summary>
/// Every cap on what the program reads or builds from files it is given, in one place with its reason. Each is far
/// above anything the shipped content or a real user's files need, and low enough that a damaged or hostile file ends
/// in one clear message instead of a frozen machine or a crash.
/// </summary>
public static class Limits
{
    /// <summary>A preference file holds a few dozen keys, a few hundred bytes.</summary>
    public const long PreferenceFileBytes = 1 << 20;

    /// <summary>A settings file is well under a kilobyte.</summary>
    public const long SettingsFileBytes = 1 << 20;

    /// <summary>An input script or recording: an hour of recorded play is about 7 MB.</summary>
    public const long ScriptFileBytes = 64L << 20;

    /// <summary>A font: a full Chinese font is about 20 MB; the shipped subset is 1.5 MB.</summary>
    public const long FontFileBytes = 64L << 20;
}
