using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;
using Skyburst.Engine.UI;

namespace Skyburst.Game.Localisation;

/// <summary>Shows the picture of the current language in the image widget on its object; any other language code leaves the picture.</summary>
internal sealed class LocalizationImage : Component
{
    /// <summary>The language code last applied (not a table key).</summary>
    public string key = "";
    public Sprite? zh;
    public Sprite? en;

    private Image? _image;

    protected override void OnStart()
    {
        _image = GetComponent<Image>();
        Apply();
    }

    protected override void OnUpdate()
    {
        var m = LocalizationManager.Of(World);
        if (m is not null && key != m.language) Apply();
    }

    private void Apply()
    {
        if (_image == null) return;
        var m = LocalizationManager.Of(World);
        if (m is null) return;
        key = m.language;
        if (key == LocalizationManager.chinese) _image.Sprite = zh;
        else if (key == LocalizationManager.english) _image.Sprite = en;
    }
}
