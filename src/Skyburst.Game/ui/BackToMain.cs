using Skyburst.Engine.Scene;

namespace Skyburst.Game.UI;

/// <summary>
/// The way back from a level to the "Main" scene: a button bound to <see cref="Load"/>, and the Esc key, unless that
/// Esc was for something else (closing a host page, leaving photo mode, giving up a text field's keyboard).
/// </summary>
internal sealed class BackToMain : Component
{
    public const string MainScene = "Main";

    private EscapeKey _escape;

    // After every frame call, so photo mode and the text fields have had this frame's Esc first.
    protected override void OnLateUpdate()
    {
        if (_escape.PressedAndFree(World)) Load();
    }

    public void Load()
    {
        World.Log.Info("Back to " + MainScene);
        World.Scenes.LoadScene(MainScene);
    }
}
