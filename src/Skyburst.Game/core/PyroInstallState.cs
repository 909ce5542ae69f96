namespace Skyburst.Game.Core;

/// <summary>Placement state of an article, shown by its tint.</summary>
public enum PyroInstallState
{
    /// <summary>Layout ghost touching no other article (green).</summary>
    CanBeInstalled = 1,
    /// <summary>Layout ghost overlapping another article, and every fresh copy (red).</summary>
    NotCanBeInstalled = 2,
    /// <summary>Placed article (white).</summary>
    Installed = 3,
}
