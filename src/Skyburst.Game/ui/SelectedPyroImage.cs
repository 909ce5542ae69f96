using Skyburst.Engine.Scene;
using Skyburst.Engine.UI;
using Skyburst.Game.Core;

namespace Skyburst.Game.UI;

/// <summary>
/// Keeps the image on its object showing the selected template's icon. The game panel's selected-article image
/// uses it because nothing calls the controller's selection refresh, and that refresh would place the article again.
/// </summary>
internal sealed class SelectedPyroImage : Component
{
    private readonly Action _refresh;

    public SelectedPyroImage() => _refresh = Refresh;

    protected override void OnCreate() => PyrotechnicsController.OnUpdateSelectedPyroPref += _refresh;

    protected override void OnEnable() => Refresh();

    protected override void OnDestroy() => PyrotechnicsController.OnUpdateSelectedPyroPref -= _refresh;

    /// <summary>With no template selected the image keeps what it shows; without a picture it is not drawn (no blank square).</summary>
    public void Refresh()
    {
        var image = GetComponent<Image>();
        if (image == null) return;
        var catalogue = PyrotechnicsController.Instance;
        var selected = catalogue != null ? catalogue.SelectedPyroPref : null;
        if (selected != null) image.Sprite = selected.Sprite;
        image.Enabled = image.Sprite != null;
    }
}
