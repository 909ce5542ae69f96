using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;

namespace Skyburst.Game.Core;

/// <summary>The game scene's root controller: the run-wide game state, the spot light switch and quitting.</summary>
internal sealed class MainController : Component
{
    public static MainController? Instance { get => GameSlots.Current.MainController; internal set => GameSlots.Current.MainController = value; }

    /// <summary>Lives for the whole run of the world, apart from any controller: scene reloads keep the last value.</summary>
    public static GameState state { get => GameSlots.Current.State; set => GameSlots.Current.State = value; }

    public Light? spotLight;

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroy() => Instance = null;

    public void EnableLight(bool enable)
    {
        if (spotLight != null) spotLight.Owner.SetActive(enable);
    }

    public void Exit() => World.Application.Quit();
}
