using Skyburst.Engine.Scene;
using Skyburst.Engine.UI;

namespace Skyburst.Game.Localisation;

/// <summary>Shows the table text of <see cref="key"/> in the text widget on its object, following the language every frame.</summary>
internal sealed class LocalizationText : Component
{
    public string key = " ";

    private Text? _text;
    // The last table text and its shown form, so an unchanged text costs a lookup and no new string each frame.
    private string? _raw;
    private string? _shown;

    protected override void OnStart()
    {
        _text = GetComponent<Text>();
        Apply();
    }

    protected override void OnUpdate() => Apply();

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
