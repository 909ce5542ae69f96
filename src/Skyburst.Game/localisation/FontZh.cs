using System.Collections;
using Skyburst.Engine.Content;
using Skyburst.Engine.Scene;
using Skyburst.Engine.UI;
using Skyburst.Game.Core;

namespace Skyburst.Game.Localisation;

/// <summary>
/// Puts <see cref="Alibb"/> on every active text widget of the loaded scenes, once a frame for the whole run, so
/// widgets made later get the font within a frame. The first one lives across scene loads; later ones remove themselves.
/// </summary>
internal sealed class FontZh : Component
{
    [SceneSetting] private Text[] text = Array.Empty<Text>();
    public Font? Alibb;

    internal static FontZh? _instance { get => GameSlots.Current.FontZh; set => GameSlots.Current.FontZh = value; }
    public static FontZh? Instance => _instance;


    protected override void OnCreate()
    {
        if (_instance != null && !ReferenceEquals(_instance, this))
        {
            Destroy(Owner);
            return;
        }
        _instance = this;
        Owner.KeepAcrossLoads();
    }

    protected override void OnStart()
    {
        Owner.KeepAcrossLoads();
        World.Preferences.SetString(LocalizationManager.LangKey, LocalizationManager.chinese);
        StartRoutine(FontPasses());
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    private IEnumerator FontPasses()
    {
        while (true)
        {
            Collect();
            for (int i = 0; i < text.Length; i++) text[i].Font = Alibb;
            yield return null;
        }
    }

    /// <summary>
    /// Fills <see cref="text"/> with every enabled text widget on an active object, as the UI registry lists them
    /// (no hierarchy walk); the array is replaced only when the count changes.
    /// </summary>
    private void Collect()
    {
        var texts = UiRegistry.Of(World).Texts;
        if (text.Length != texts.Count) text = new Text[texts.Count];
        for (int i = 0; i < texts.Count; i++) text[i] = texts[i];
    }
}
