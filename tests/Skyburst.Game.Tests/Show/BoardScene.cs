using System.Numerics;
using Skyburst.Engine.Events;
using Skyburst.Engine.Input;
using Skyburst.Engine.Scene;
using Skyburst.Engine.UI;
using Skyburst.Game.Show;
using Skyburst.Game.Tests.Content;
using Skyburst.Game.Tests.Support;
using Skyburst.Game.UI;

namespace Skyburst.Game.Tests.Show;

/// <summary>The shipped Main scene with its interface hit by the pointer, in the game with the firing board's controls at hand.</summary>
internal sealed class BoardScene
{
    public const string Root = "UI/GamePanel/ShowUI";

    public BoardScene(int seed = 1)
    {
        Main = new MainScene(seed);
        var ui = new UiSystem(World);
        World.AddSystem(ui);
        PointerEventSystem.Of(World).UiHitTester = ui.HitTester;
        World.Input.Source = _events;
        // The start notice and the loading overlay cover the screen first.
        Main.Step(240);
        UIController.Instance!.clickStart();
        UIController.Instance!.ToGame();
        Main.Step();
    }

    private readonly FrameEventSource _events = new();

    public MainScene Main { get; }
    public World World => Main.World;
    public FiringBoard Board => World.Find(Root)!.GetComponent<FiringBoard>()!;
    public SavedShowsPanel Shows => World.Find(Root)!.GetComponent<SavedShowsPanel>()!;
    public ShowController Show => ShowController.Instance!;

    public SceneObject Object(string path) =>
        World.Find(Root + "/" + path) ?? throw new InvalidOperationException($"no active object {Root}/{path}");

    public Vector2 Centre(string path) => Object(path).GetComponent<RectTransform>()!.GetScreenRect().Center;

    /// <summary>A key pressed and released within the next frame, which is stepped.</summary>
    public void Key(Key key)
    {
        _events.Next = raw => raw.KeysPressed.Add(key);
        Main.Step();
    }

    /// <summary>Text typed during the next frame, which is stepped.</summary>
    public void Type(string text)
    {
        _events.Next = raw => raw.TypedText.Append(text);
        Main.Step();
    }

    /// <summary>Taps a control of the board with the pointer, as a player does.</summary>
    public void Tap(string path)
    {
        var at = Centre(path);
        Main.Press(at);
        Main.Step();
    }
}
