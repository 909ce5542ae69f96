using Skyburst.Engine.Scene;
using Skyburst.Engine.UI;
using Skyburst.Game.Core;

namespace Skyburst.Game.Localisation;

/// <summary>Shows the table text of <see cref="key"/> in the text widget on its object, following the language every frame.</summary>
internal sealed class LocalizationText : Component
{
    public string key = " ";

    private Text? _text;
    // The last table text and its shown form, so an unchanged text costs a lookup and no new string each frame.
    private string? _raw;
    private string? _shown;

    // Filled as the object is shown, not at its first frame call: a page opened during a frame is drawn at the end
    // of that same frame, before any component on it has started. Only a manager that exists already is asked: the
    // first one is made at the starts of the first scene, once the channel has chosen the language.
    protected override void OnEnable()
    {
        _text ??= GetComponent<Text>();
        if (GameSlots.Of(World).Localization is not null) Apply();
    }

    protected override void OnStart()
    {
        _text ??= GetComponent<Text>();
        Apply();
    }

    protected override void OnUpdate() => Apply();

    /// <summary>Shows the text of another key at once (a row bound to a new article is drawn with its name).</summary>
    public void SetKey(string newKey)
    {
        key = newKey;
        _text ??= GetComponent<Text>();
        Apply();
    }

    private void Apply()
    {
        if (_text == null) return;
        var shown = Localised();
        if (shown is not null && shown != _text.text) _text.text = shown;
    }

    /// <summary>The table text with every "@@" shown as a line break; null when the key is missing or there is no table.</summary>
    private string? Localised()
    {
        var raw = LocalizationManager.Of(World)?.GetValue(key);
        if (raw is null) return null;
        if (!ReferenceEquals(raw, _raw))
        {
            _raw = raw;
            _shown = raw.Replace("@@", "\n", StringComparison.Ordinal);
        }
        return _shown;
    }
}
