using Skyburst.Engine.Scene;

namespace Skyburst.Game.Publisher;

/// <summary>
/// The healthy-gaming notice at start: shown for 3 seconds of game time, or skipped on the channels without it; when it
/// ends the start object hides, the loading overlay runs and the host hears state 1. Also sets the language by channel.
/// </summary>
internal sealed class Health : Component
{
    public const float NoticeSeconds = 3f;

    public SceneObject? health;
    public SceneObject? game;

    protected override void OnStart()
    {
        var bridge = Constant.Live;
        if (bridge is null) return;
        // Overwrites a language chosen earlier; the localisation manager reads it only when it is created, which may be
        // right below (the loading overlay's words), so it is stored first.
        World.Preferences.SetString("lang", bridge.getChannel() == "overseas" ? "en" : "zh");
        if (bridge.getChannel() == "none" || bridge.getChannel() == "overseas" || bridge.getChannel() == "hwedu")
        {
            if (health != null) health.SetActive(false);
            DownHealth();
        }
        else
        {
            if (health != null) health.SetActive(true);
            Invoke(DownHealth, NoticeSeconds);
        }
    }

    public void DownHealth()
    {
        if (game != null) game.SetActive(false);
        var links = ShellLinks.Of(World);
        if (links?.ShowLoading is { } show) show();
        else if (UI.LoadingShow.Instance is { } loading && loading != null) loading.ActivateAndHideWithProgress();
        Constant.Live?.changeState(1);
    }
}
