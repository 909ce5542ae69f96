using System.Globalization;
using System.Numerics;
using Skyburst.Engine.Events;
using Skyburst.Engine.Input;
using Skyburst.Engine.Scene;
using Skyburst.Engine.UI;
using Skyburst.Game.Publisher;
using Skyburst.Game.Tests.Support;
using Skyburst.Game.UI;

namespace Skyburst.Game.Tests.UI;

/// <summary>
/// A game scene with a 1334 × 750 screen, the UI system feeding the real pointer events, a host bridge whose
/// state-change codes are read back from the log, and a scripted pointer.
/// </summary>
internal sealed class UiScene : IDisposable
{
    public readonly GameScene S;
    public readonly ScriptedInputSource Pointer = new();
    public readonly Constant Host;

    public UiScene(string? contentRoot = null)
    {
        S = new GameScene(contentRoot);
        S.Raw.ScreenWidth = 1334;
        S.Raw.ScreenHeight = 750;
        World.Input.Source = Pointer;
        var ui = new UiSystem(World);
        World.AddSystem(ui);
        PointerEventSystem.Of(World).UiHitTester = ui.HitTester;
        Host = World.CreateObject("Constant").AddComponent<Constant>();
    }

    public World World => S.World;

    /// <summary>Disposes the world, and with it the class-wide slots and subscriptions of its controllers.</summary>
    public void Dispose() => World.Dispose();

    /// <summary>The state-change codes sent to the host so far, in order.</summary>
    public List<int> Codes => S.Log.Messages
        .Where(m => m.StartsWith("changeState", StringComparison.Ordinal))
        .Select(m => int.Parse(m["changeState".Length..], CultureInfo.InvariantCulture)).ToList();

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) S.Step();
    }

    /// <summary>Presses and releases the pointer at a screen point, one frame each, through the pointer event system.</summary>
    public void Tap(Vector2 at)
    {
        Pointer.MoveTo(at).Press(at).Release(at);
        Step(3);
    }

    public void Tap(Component control) => Tap(control.GetComponent<RectTransform>()!.GetScreenRect().Center);

    public RectTransform Element(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var rt = World.CreateObject(name, parent).AddComponent<RectTransform>();
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    public Button ButtonAt(string name, Transform parent, Vector2 position)
    {
        var rt = Element(name, parent, position, new Vector2(100, 100));
        rt.Owner.AddComponent<Image>();
        return rt.Owner.AddComponent<Button>();
    }

    /// <summary>
    /// A canvas with a menu panel holding a 3-row grid, a game panel with the four mode buttons, a selected-article
    /// image and a controller wired to them; the grid entry template is an asset with a card, icon and marker.
    /// </summary>
    public UIController Controller(int rows = 3, int columns = 2)
    {
        var canvas = World.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var menu = Element("Menu", canvas.Transform, Vector2.Zero, new Vector2(1334, 750));
        var grid = Element("Grid", menu.Transform, Vector2.Zero, new Vector2(600, 600));
        var layout = grid.Owner.AddComponent<GridLayout>();
        layout.StartAxis = GridAxis.Vertical;
        layout.Constraint = GridConstraint.FixedRowCount;
        layout.ConstraintCount = rows;
        layout.CellSize = new Vector2(100, 100);
        layout.Spacing = new Vector2(10, 10);
        var game = Element("Game", canvas.Transform, Vector2.Zero, new Vector2(1334, 750));

        var ui = canvas.AddComponent<UIController>();
        ui.ui_pyroPref = EntryTemplate();
        ui.pyroListParent = grid;
        ui.panel_menu = menu.Owner;
        ui.panel_game = game.Owner;
        ui.rows_pyroList = rows;
        ui.columns_pyroList = columns;
        ui.btn_camModeView = ButtonAt("CamView", game.Transform, new Vector2(500, 300));
        ui.btn_camModeObj = ButtonAt("CamObj", game.Transform, new Vector2(500, 300));
        ui.btn_skyboxToNight = ButtonAt("Night", game.Transform, new Vector2(500, 150));
        ui.btn_skyboxToDay = ButtonAt("Day", game.Transform, new Vector2(500, 150));
        ui.img_selectedPyro = Element("Selected", game.Transform, new Vector2(-500, -250), new Vector2(100, 100)).Owner.AddComponent<Image>();
        ui.MainMenu = Element("MainMenu", canvas.Transform, Vector2.Zero, new Vector2(1334, 750)).Owner;
        ui.MainMenu.SetActive(false);
        return ui;
    }

    private UIelement_pyrotechnics EntryTemplate()
    {
        var card = World.CreateAsset("Entry");
        card.AddComponent<RectTransform>();
        card.AddComponent<Image>();
        card.AddComponent<Button>();
        var entry = card.AddComponent<UIelement_pyrotechnics>();
        var icon = World.CreateAsset("Icon", card.Transform);
        icon.AddComponent<RectTransform>();
        entry._img_icon = icon.AddComponent<Image>();
        var marker = World.CreateAsset("Marker", card.Transform);
        marker.AddComponent<RectTransform>();
        entry._img_selected = marker.AddComponent<Image>();
        marker.SetActive(false);
        return entry;
    }
}
