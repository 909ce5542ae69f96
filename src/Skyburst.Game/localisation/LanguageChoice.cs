using Skyburst.Engine.Platform;
using Skyburst.Engine.Scene;

namespace Skyburst.Game.Localisation;

/// <summary>
/// The desktop's language choice in the menu: its buttons pass "zh" or "en" to the localisation manager (which keeps
/// it in "lang"), and the mark of the language shown is lit. On a phone the host's channel decides the language
/// button instead, so the choice hides itself there when <see cref="desktopOnly"/> is set.
/// </summary>
internal sealed class LanguageChoice : Component
{
    public SceneObject? zhMark;
    public SceneObject? enMark;
    public bool desktopOnly = true;

    protected override void OnStart()
    {
        if (desktopOnly && World.Application.Platform == RuntimePlatform.Android) Owner.SetActive(false);
    }

    protected override void OnUpdate()
    {
        var language = LocalizationManager.Of(World)?.language;
        if (zhMark != null) zhMark.SetActive(language == LocalizationManager.chinese);
        if (enMark != null) enMark.SetActive(language != null && language != LocalizationManager.chinese);
    }

    /// <summary>Bound to the language buttons with "zh" or "en"; texts and pictures follow on the next frame.</summary>
    public void Choose(string language)
    {
        var manager = LocalizationManager.Of(World);
        if (manager is null) return;
        manager.setLang(language);
        World.Log.Info("Language chosen: " + language);
    }
}
