/*
 * Drives the UI controller against a real catalogue, spawner and camera rig, and checks the grid
 * of article entries, the panels, the mode buttons and the state codes sent to the host. A test
 * usually fills the catalogue first, then creates the controller and steps a frame, after which
 * the grid is built and laid out and can be tapped. Codes add up over a whole test, so each
 * expected list covers all actions up to that point. Disposing the scene clears the static slots
 * the controllers occupy.
 */
using System.Numerics;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.UI;
using Skyburst.Game.Camera;
using Skyburst.Game.Core;
using Skyburst.Game.UI;

namespace Skyburst.Game.Tests.UI;

public sealed class UIControllerTests : IDisposable
{
    private readonly UiScene _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Gives the templates ids 1 to count and icons named after them, so a test can tell from a
    /// sprite's name which article it belongs to.
    /// </summary>
    private PyrotechnicsController Catalogue(int count)
    {
        var templates = new Pyrotechnics[count];
        for (int i = 0; i < count; i++)
        {
            templates[i] = _ui.S.Template(i + 1);
            templates[i]._sprite = new Sprite(new Texture("icon" + (i + 1), 64, 64));
        }
        return _ui.S.Controller(templates);
    }

    /// <summary>
    /// Filters by install state, so templates and layout ghosts are not counted as placed.
    /// </summary>
    private List<Pyrotechnics> Placed() =>
        _ui.World.FindComponents<Pyrotechnics>().Where(p => p.InstallState == PyroInstallState.Installed).ToList();

    /// <summary>
    /// Positions run down the columns while ids run along the rows. With 3 rows and 2 columns,
    /// position 2 is the second row's first cell, id 3, and position 4 tops the second column, id
    /// 2. Position 7 opens the next page with id 7.
    /// </summary>
    [Theory]
    [InlineData(3, 2, new[] { 1, 3, 5, 2, 4, 6, 7, 9, 11, 8, 10, 12 })]
    [InlineData(4, 2, new[] { 1, 3, 5, 7, 2, 4, 6, 6 })]
    public void GridPositionsNumberTheArticlesAlongTheRowsOfEachPage(int rows, int columns, int[] ids)
    {
        var ui = _ui.Controller(rows, columns);
        var got = Enumerable.Range(1, ids.Length).Select(p => ui.GetPyroIdByPosInList(p, ids.Length));
        Assert.Equal(ids, got);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(8)] // position 8 asks for id 9, so id 8 never gets an entry
    public void GridShowsIdsOneAndTwoInTheFirstRowOfAColumnFirstContainer(int templates)
    {
        Catalogue(templates);
        var ui = _ui.Controller();
        _ui.Step();

        Assert.Equal(new[] { 1, 3, 5, 2, 4, 6, 7 }, ui.ui_pyroList.Select(e => e.Id));
        var grid = ui.pyroListParent!.Transform;
        // The container lays out its children in sibling order, so that order must match the list.
        Assert.Equal(ui.ui_pyroList.Select(e => e.Transform), Enumerable.Range(0, grid.ChildCount).Select(grid.GetChild));
        Rect(ui, 1, out var one);
        Rect(ui, 2, out var two);
        Rect(ui, 3, out var three);
        // Screen y grows upwards: id 2 is right of id 1 in the same row, and id 3 is below id 1.
        Assert.Equal(one.Y, two.Y);
        Assert.True(two.X > one.X);
        Assert.Equal(one.X, three.X);
        Assert.True(three.Y < one.Y);
        // Index 2 holds id 5, so the icon follows the id and not the list position.
        Assert.Equal("icon5", ui.ui_pyroList[2].Image_icon!.Sprite!.Name);
    }

    private static void Rect(UIController ui, int id, out ScreenRect rect) =>
        rect = ui.ui_pyroList.Single(e => e.Id == id).GetComponent<RectTransform>()!.GetScreenRect();

    [Fact]
    public void RebuildingTheGridReplacesEveryEntryAndSkipsOnesAlreadyGone()
    {
        Catalogue(6);
        var ui = _ui.Controller();
        _ui.Step();
        var old = ui.ui_pyroList.ToList();
        // Leaves a destroyed entry in the controller's list, which the rebuild has to pass over.
        _ui.World.Destroy(old[0].Owner);

        ui.UpdatePyroList();
        _ui.Step();

        // The copied list still holds the references, so this relies on the engine's equality,
        // which treats a destroyed component as null. Assert.Null would compare the bare reference
        // and fail.
        Assert.All(old, e => Assert.True(e == null));
        Assert.Equal(new[] { 1, 3, 5, 2, 4, 6 }, ui.ui_pyroList.Select(e => e.Id));
        Assert.Equal(6, ui.pyroListParent!.Transform.ChildCount);
    }

    [Fact]
    public void FirstPlacementSwitchesToObjectModeSilentlyAndEveryLaterOneSendsFive()
    {
        var catalogue = Catalogue(2);
        _ui.S.Spawner();
        var rig = _ui.S.Rig();
        var ui = _ui.Controller();
        _ui.Step();
        // Starts from the other mode, so that the silent switch to object mode can be seen.
        rig._mode = CameraMode.View;

        catalogue.SelectAndSpawnPref(1);
        Assert.Empty(_ui.Codes);
        Assert.False(ui.isFirstEnter);
        Assert.Equal(CameraMode.Object, rig._mode);
        // The visible button is the one that leads to the other mode, so object mode shows the
        // view button.
        Assert.True(ui.btn_camModeView!.Owner.ActiveSelf);
        Assert.False(ui.btn_camModeObj!.Owner.ActiveSelf);

        catalogue.SelectAndSpawnPref(2);
        ui.SetCamViewMode();
        // Asking for the mode already set still sends a code: one 5 from the second placement and
        // one from each of these calls.
        ui.SetCamViewMode();
        Assert.Equal(new[] { 5, 5, 5 }, _ui.Codes);
        Assert.Equal(CameraMode.View, rig._mode);
        Assert.False(ui.btn_camModeView.Owner.ActiveSelf);
        Assert.True(ui.btn_camModeObj.Owner.ActiveSelf);
    }

    [Fact]
    public void TappingAnEntryTwicePlacesTwoArticlesAndEntersTheGameEachTime()
    {
        Catalogue(2);
        _ui.S.Spawner();
        var ui = _ui.Controller();
        _ui.Step();
        Assert.True(ui.panel_menu!.ActiveSelf);
        Assert.False(ui.panel_game!.ActiveSelf);
        var entry = ui.ui_pyroList[0];

        _ui.Tap(entry);
        Assert.True(ui.panel_game.ActiveSelf);
        Assert.False(ui.panel_menu.ActiveSelf);
        Assert.Equal(GameState.InGame, MainController.state);
        ui.ToMenu();
        Assert.Equal(GameState.InMenu, MainController.state);
        // The article stays placed after the return to the menu, so the second tap adds to it.
        Assert.Single(Placed());
        _ui.Tap(entry);

        // The second placement is not the first any more, so its camera switch sends 5 before the entry sends 2.
        Assert.Equal(new[] { 2, 4, 5, 2 }, _ui.Codes);
        Assert.Equal(2, Placed().Count);
        Assert.All(ui.ui_pyroList, e => Assert.False(e.Image_selected!.Owner.ActiveSelf));
    }

    [Fact]
    public void WithoutACatalogueATappedEntryStillEntersTheGame()
    {
        var ui = _ui.Controller();
        _ui.Step();
        // An entry can exist without an article. Tapping it places nothing, so only the code for
        // entering the game is sent.
        var entry = ui.CreateUIElement_pyro(4, null);
        _ui.Step();

        _ui.Tap(entry);

        Assert.Equal(4, entry.Id);
        Assert.Equal(new[] { 2 }, _ui.Codes);
        Assert.True(ui.panel_game!.ActiveSelf);
    }

    [Fact]
    public void SelectionMarksTheSelectedEntryAndPlacesItsArticleAgain()
    {
        var catalogue = Catalogue(6);
        _ui.S.Spawner();
        var ui = _ui.Controller();
        _ui.Step();
        catalogue.SelectAndSpawnPref(3);

        // Refreshing the selection also places the selected article: one from the call above and
        // one from here make two.
        ui.UpdatePyroSelection();

        // Sorted by id because the list itself runs 1, 3, 5, 2, 4, 6.
        Assert.Equal(new[] { false, false, true, false, false, false }, ui.ui_pyroList.OrderBy(e => e.Id).Select(e => e.Image_selected!.Owner.ActiveSelf));
        Assert.Equal("icon3", ui.img_selectedPyro!.Sprite!.Name);
        Assert.Equal(2, Placed().Count);

        var entry = ui.ui_pyroList.Single(e => e.Id == 1);
        // Without its marker image the entry must still select and place its article, which makes
        // the third.
        entry._img_selected = null;
        entry.Select(true);
        Assert.Same(catalogue.GetPyroPrefById(1), catalogue.SelectedPyroPref);
        Assert.Equal(3, Placed().Count);
        // Only the later placements' camera switches: selecting never enters the game panel.
        Assert.Equal(new[] { 5, 5 }, _ui.Codes);
    }

    [Fact]
    public void DayAndNightButtonsKeepSwitchingAfterTheMainControllerIsGone()
    {
        var ui = _ui.Controller();
        var main = _ui.World.CreateObject("Main").AddComponent<MainController>();
        main.spotLight = _ui.World.CreateObject("Spot").AddComponent<Light>();
        _ui.Step();

        ui.ChangleSkyboxToNight();
        Assert.False(main.spotLight.Owner.ActiveSelf);
        Assert.True(ui.btn_skyboxToDay!.Owner.ActiveSelf);
        Assert.False(ui.btn_skyboxToNight!.Owner.ActiveSelf);

        // Held in a local because its controller is about to go. The light sits on an object of
        // its own and survives.
        var light = main.spotLight;
        _ui.World.Destroy(main.Owner);
        ui.ChangleSkyboxToDay();
        Assert.False(ui.btn_skyboxToDay.Owner.ActiveSelf);
        Assert.True(ui.btn_skyboxToNight.Owner.ActiveSelf);
        // With no main controller nothing turns the light back on; only the buttons change places.
        Assert.False(light.Owner.ActiveSelf);
        ui.ChangleSkyboxToNight();
        Assert.True(ui.btn_skyboxToDay.Owner.ActiveSelf);
    }

    [Fact]
    public void MainMenuOverlayOpensWithOneAndClosesWithFour()
    {
        var ui = _ui.Controller();
        _ui.Step();
        ui.clickMain();
        Assert.True(ui.MainMenu!.ActiveSelf);
        ui.clickStart();
        Assert.False(ui.MainMenu.ActiveSelf);
        Assert.Equal(new[] { 1, 4 }, _ui.Codes);
        Assert.Equal(GameState.InMenu, MainController.state);
    }

    [Fact]
    public void ADestroyedControllerEmptiesItsSlotAndHearsNoMorePlacements()
    {
        var catalogue = Catalogue(1);
        _ui.S.Spawner();
        var ui = _ui.Controller();
        // The first placement is silent anyway. Clearing the flag means a controller that still
        // listened would send 5, so the empty list below proves that it no longer does.
        ui.isFirstEnter = false;
        _ui.Step();
        Assert.Same(ui, UIController.Instance);

        _ui.World.Destroy(ui);
        catalogue.SelectAndSpawnPref(1);

        // Assert.Null checks the reference itself, so the slot must be really cleared and not just
        // hold a destroyed component.
        Assert.Null(UIController.Instance);
        Assert.Empty(_ui.Codes);
    }
}
