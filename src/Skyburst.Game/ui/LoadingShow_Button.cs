using Skyburst.Engine.Scene;

namespace Skyburst.Game.UI;

/// <summary>A button handler that shows the loading overlay.</summary>
internal sealed class LoadingShow_Button : Component
{
    /// <summary>Bound in the scene to a button's click.</summary>
    public void OpenLoding()
    {
        var overlay = LoadingShow.Instance;
        if (overlay != null) overlay.ActivateAndHideWithProgress();
    }
}
