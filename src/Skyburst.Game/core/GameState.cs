namespace Skyburst.Game.Core;

/// <summary>Whether the player is in the catalogue menu or in the 3D game.</summary>
internal enum GameState
{
    InMenu = 1,
    InGame = 2,
}
