using Skyburst.Engine.Scene;

namespace Skyburst.Game.Publisher;

/// <summary>
/// How the publisher shell reaches the loading overlay and the localisation manager, which live outside this folder:
/// the program fills in the two calls; an empty one is skipped.
/// </summary>
public sealed class ShellLinks
{
    /// <summary>Runs the loading overlay's progress display, when an overlay is registered.</summary>
    public Action? ShowLoading;

    /// <summary>Passes a language code ("zh", "en") to the localisation manager.</summary>
    public Action<string>? SetLanguage;

    /// <summary>The links the program installed in <paramref name="world"/>'s services, or null.</summary>
    public static ShellLinks? Of(World world) => world.Services.Get<ShellLinks>();
}
