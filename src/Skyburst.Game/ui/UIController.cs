using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;
using Skyburst.Engine.UI;
using Skyburst.Game.Camera;
using Skyburst.Game.Core;
using Skyburst.Game.Platform;
using Skyburst.Game.Publisher;

namespace Skyburst.Game.UI;

/// <summary>
/// The game scene's UI: builds the catalogue grid, switches between the menu and game panels, and carries the
/// operations the scene's buttons call (day/night, camera modes, the main-menu overlay). Which button calls which
/// operation is scene data.
/// </summary>
public sealed class UIController : Component
{
    public static UIController? Instance { get => GameSlots.Current.UIController; internal set => GameSlots.Current.UIController = value; }

    public bool isFirstEnter = true;
    public UIelement_pyrotechnics? ui_pyroPref;
    public RectTransform? pyroListParent;
    public List<UIelement_pyrotechnics> ui_pyroList { get; private set; } = new();
    public SceneObject? panel_game;
    public SceneObject? panel_menu;
    public int rows_pyroList = 3;
    public int columns_pyroList = 2;
    public Button? btn_camModeView;
    public Button? btn_camModeObj;
    public Button? btn_skyboxToNight;
    public Button? btn_skyboxToDay;
    public Image? img_selectedPyro;
    public const int _layoutButtonId = 1;
    /// <summary>The interstitial advert prepared last for the menu's ad unit, or none.</summary>
    internal IInterstitialAd? interstitial;
    public SceneObject? MainMenu;

    private readonly Action<Pyrotechnics> _onSpawn;

    public UIController() => _onSpawn = _ => SetCamObjectMode();

    protected override void OnCreate()
    {
        Instance = this;
        PointerHandler.OnDown += CheckPointerDown;
        PyroSpawner.OnSpawnNewPyroObject += _onSpawn;
    }

    protected override void OnStart()
    {
        UpdatePyroList();
        EnablePanel_Game(false);
        EnablePanel_Menu(true);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
        PointerHandler.OnDown -= CheckPointerDown;
        PyroSpawner.OnSpawnNewPyroObject -= _onSpawn;
    }

    public void UpdatePyroList()
    {
        foreach (var entry in ui_pyroList)
            if (entry != null) World.Destroy(entry.Owner);
        ui_pyroList = new List<UIelement_pyrotechnics>();
        var catalogue = PyrotechnicsController.Instance;
        if (ui_pyroPref == null || pyroListParent == null || catalogue == null) return;
        int count = catalogue.PyroPrefCount;
        for (int pos = 1; pos <= count; pos++)
        {
            // The entry needs only the id and the icon: the template itself is built when the player picks it.
            var pref = catalogue.PeekPyroPrefById(GetPyroIdByPosInList(pos, count));
            if (pref != null) ui_pyroList.Add(CreateUIElement_pyro(pref.Id, pref.Sprite));
        }
    }

    /// <summary>
    /// The article id shown at grid position <paramref name="pos"/> (from 1) when the container fills each column
    /// top to bottom: ids run along the rows of a page. <paramref name="count"/> takes no part.
    /// </summary>
    public int GetPyroIdByPosInList(int pos, int count)
    {
        // A page shape below 1 would divide by zero; such a shape counts as 1.
        int rows = Math.Max(1, rows_pyroList);
        int columns = Math.Max(1, columns_pyroList);
        int perPage = rows * columns;
        int p = pos;
        int page = 0;
        if (p > perPage)
        {
            int q = p / perPage;
            page = p % perPage == 0 ? q - 1 : q;
            p -= page * perPage;
        }
        int column, row;
        if (p <= rows)
        {
            column = 1;
            row = p;
        }
        else
        {
            int q = p / rows, r = p % rows;
            if (r != 0)
            {
                row = r;
                column = q + 1;
            }
            else
            {
                // q + 1 rather than rows: the catalogue's established numbering, kept as it is.
                row = q + 1;
                column = q;
            }
        }
        return column + columns * (row - 1) + perPage * page;
    }

    public UIelement_pyrotechnics CreateUIElement_pyro(int id, Sprite? sprite)
    {
        var entry = World.Copy(ui_pyroPref!, pyroListParent!.Transform);
        entry.Id = id;
        entry.SetSprite(sprite);
        return entry;
    }

    public void UpdatePyroSelection()
    {
        var catalogue = PyrotechnicsController.Instance;
        if (catalogue == null) return;
        var selected = catalogue.SelectedPyroPref;
        int sel = selected != null ? selected.Id : 0;
        foreach (var entry in ui_pyroList)
            if (entry != null) entry.Select(entry.Id == sel);
        if (selected != null && img_selectedPyro != null) img_selectedPyro.Sprite = selected.Sprite;
    }

    /// <summary>A press on the layout button (object id 1) makes a layout ghost of the selected template.</summary>
    public void CheckPointerDown(PointerHandler pointer)
    {
        var catalogue = PyrotechnicsController.Instance;
        if (pointer.ObjectId == _layoutButtonId && catalogue != null) catalogue.CreateLayout();
    }

    public void EnablePanel_Game(bool enable) => Show(panel_game, enable);

    public void EnablePanel_Menu(bool enable) => Show(panel_menu, enable);

    /// <summary>Back to the catalogue; the placed article stays in the scene.</summary>
    public void ToMenu()
    {
        EnablePanel_Game(false);
        EnablePanel_Menu(true);
        MainController.state = GameState.InMenu;
        SendState(4);
    }

    public void ToGame()
    {
        EnablePanel_Game(true);
        EnablePanel_Menu(false);
        MainController.state = GameState.InGame;
        SendState(2);
    }

    /// <summary>Switches the buttons and the spot light only; the sky picture follows the scene's own wiring.</summary>
    public void ChangleSkyboxToDay()
    {
        Show(btn_skyboxToDay, false);
        Show(btn_skyboxToNight, true);
        var main = MainController.Instance;
        if (main != null) main.EnableLight(true);
    }

    public void ChangleSkyboxToNight()
    {
        Show(btn_skyboxToDay, true);
        Show(btn_skyboxToNight, false);
        var main = MainController.Instance;
        if (main != null) main.EnableLight(false);
    }

    public void SetCamViewMode()
    {
        SendState(5);
        Show(btn_camModeView, false);
        Show(btn_camModeObj, true);
        var rig = CamController.Instance;
        if (rig != null) rig.SetMode(CameraMode.View);
    }

    /// <summary>The first call after creation (normally from the first placed article) sends no state change.</summary>
    public void SetCamObjectMode()
    {
        if (isFirstEnter) isFirstEnter = false;
        else SendState(5);
        Show(btn_camModeView, true);
        Show(btn_camModeObj, false);
        var rig = CamController.Instance;
        if (rig != null) rig.SetMode(CameraMode.Object);
    }

    public void clickMain()
    {
        Show(MainMenu, true);
        SendState(1);
    }

    public void clickStart()
    {
        Show(MainMenu, false);
        SendState(4);
    }

    /// <summary>Prepares (never loads or shows) an advert of the menu's configured ad unit, replacing the earlier one.</summary>
    public void RequestInterstitialAds()
    {
        var ads = Advertising.Of(World);
        interstitial = ads.CreateInterstitial(ads.Settings.MenuInterstitialUnitId);
    }

    private static void SendState(int code)
    {
        var host = Constant.instance;
        if (host != null) host.changeState(code);
    }

    private static void Show(SceneObject? obj, bool show)
    {
        if (obj != null) obj.SetActive(show);
    }

    private static void Show(Component? control, bool show)
    {
        if (control != null) control.Owner.SetActive(show);
    }
}
