using Skyburst.Engine.Content;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;
using Skyburst.Engine.UI;
using Skyburst.Game.Core;
using Skyburst.Game.Localisation;

namespace Skyburst.Game.UI;

/// <summary>One entry of the catalogue grid: shows an article's icon, and a tap places that article and enters the game.</summary>
public sealed class UIelement_pyrotechnics : Component
{
    public const string NamePrefix = "PyroEntry";
    public const string NameKeyPrefix = "pyro_";

    private int _id;

    /// <summary>
    /// The article this entry places. Setting it names the entry's object after the id ("PyroEntry7", so a script or a
    /// test can find the entry) and points the name label at the article's string "pyro_7".
    /// </summary>
    public int Id
    {
        get => _id;
        set
        {
            _id = value;
            Owner.Name = NamePrefix + value.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (_txt_name != null) _txt_name.key = NameKeyPrefix + value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    public Button? btn_select { get; private set; }
    [SceneSetting] internal Image? _img_icon;
    [SceneSetting] internal Image? _img_selected;
    /// <summary>The localised name under the icon; its key follows <see cref="Id"/>.</summary>
    [SceneSetting] internal LocalizationText? _txt_name;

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
