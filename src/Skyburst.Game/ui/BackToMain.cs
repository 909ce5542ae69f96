using Skyburst.Engine.Input;
using Skyburst.Engine.Scene;
using Skyburst.Game.Platform;

namespace Skyburst.Game.UI;

/// <summary>The way back from a level to the "Main" scene: a button bound to <see cref="Load"/>, and the Esc key.</summary>
internal sealed class BackToMain : Component
{
    public const string MainScene = "Main";

    protected override void OnUpdate()
    {
        // Esc that closed a host page over the level is spent.
        if (World.Input.GetKeyDown(Key.Escape) && !SimulatedHost.TookEscape(World)) Load();
    }

    public void Load()
    {
        World.Log.Info("Back to " + MainScene);
        World.Scenes.LoadScene(MainScene);
    }
}
