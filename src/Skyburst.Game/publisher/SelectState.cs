namespace Skyburst.Game.Publisher;

/// <summary>What makes a state-change group entry send its code.</summary>
internal enum SelectState
{
    None = 0,
    openScene = 1,
    openFind = 2,
    openTag = 3,
}
