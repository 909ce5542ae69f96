using Skyburst.Engine.Content;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;
using Skyburst.Engine.UI;
using Skyburst.Game.Core;

namespace Skyburst.Game.UI;

/// <summary>One entry of the catalogue grid: shows an article's icon, and a tap places that article and enters the game.</summary>
public sealed class UIelement_pyrotechnics : Component
{
    public int Id { get; set; }
    public Button? btn_select { get; private set; }
    [SceneSetting] internal Image? _img_icon;
    [SceneSetting] internal Image? _img_selected;

    public Image? Image_selected => _img_selected == null ? null : _img_selected;

    /// <summary>The icon image; without one from the scene, the image on this entry's own object, kept once found.</summary>
    public Image? Image_icon
    {
        get
        {
            if (_img_icon == null) _img_icon = GetComponent<Image>();
            return _img_icon == null ? null : _img_icon;
        }
    }

    public void SetId(int id) => Id = id;

    protected override void OnStart()
    {
        btn_select = GetComponent<Button>();
        if (btn_select != null) btn_select.OnClick.AddListener(OnClick);
    }

    public void SetSprite(Sprite? sprite)
    {
        var icon = Image_icon;
        if (icon != null) icon.Sprite = sprite;
    }

    /// <summary>Shows or hides the marker; selecting also places the article again.</summary>
    public void Select(bool select)
    {
        if (_img_selected != null) _img_selected.Owner.SetActive(select);
        var catalogue = PyrotechnicsController.Instance;
        if (select && catalogue != null) catalogue.SelectAndSpawnPref(Id);
    }

    /// <summary>A tap places a new article and enters the game panel; selection markers stay as they are.</summary>
    public void OnClick()
    {
        var catalogue = PyrotechnicsController.Instance;
        if (catalogue != null) catalogue.SelectAndSpawnPref(Id);
        var ui = UIController.Instance;
        if (ui != null) ui.ToGame();
    }
}
