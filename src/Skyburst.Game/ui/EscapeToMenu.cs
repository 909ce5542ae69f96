using Skyburst.Engine.Scene;
using Skyburst.Game.Core;

namespace Skyburst.Game.UI;

/// <summary>
/// Esc in the "Main" scene goes one step back toward the main menu, as the panels' own buttons do: from the game to
/// the catalogue, from the catalogue to the menu. (A level's way back is <see cref="BackToMain"/>.)
/// </summary>
internal sealed class EscapeToMenu : Component
{
    private EscapeKey _escape;

    protected override void OnLateUpdate()
    {
        if (!_escape.PressedAndFree(World)) return;
        var ui = UIController.Instance;
        if (ui == null) return;
        if (MainController.state == GameState.InGame) ui.ToMenu();
        else if (ui.MainMenu != null && !ui.MainMenu.ActiveSelf) ui.clickMain();
    }
}
