using Skyburst.Engine.Scene;
using Skyburst.Game.Core;

namespace Skyburst.Game.UI;

/// <summary>
/// Shows a catalogue entry's selection marker while its article is the selected one, and hides it otherwise. Only
/// the marker changes: selecting through the entry (which places the article again) stays the entry's own business.
/// </summary>
internal sealed class PyroSelectionMarker : Component
{
    /// <summary>The marker shown round the card; the entry's own selected image when not set.</summary>
    public SceneObject? marker;

    private UIelement_pyrotechnics? _entry;

    protected override void OnStart()
    {
        _entry = GetComponent<UIelement_pyrotechnics>();
        if (marker == null && _entry?.Image_selected is { } image) marker = image.Owner;
    }

    protected override void OnLateUpdate()
    {
        if (marker == null || _entry == null) return;
        var selected = PyrotechnicsController.Instance?.SelectedPyroPref;
        bool on = selected != null && selected.Id == _entry.Id;
        if (marker.ActiveSelf != on) marker.SetActive(on);
    }
}
