namespace Skyburst.Engine.Platform;

/// <summary>What the game may know of the application around it: the platform it runs on, and a quit request.</summary>
public sealed class ApplicationInfo
{
    /// <summary>The platform reported to the game; the desktop unless a simulated host says otherwise.</summary>
    public RuntimePlatform Platform { get; set; } = RuntimePlatform.Desktop;

    public bool QuitRequested { get; private set; }

    public event Action? QuitRequestedEvent;

    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        QuitRequestedEvent?.Invoke();
    }
}
