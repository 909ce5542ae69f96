/*
 * Plays short scripts into a world and checks what a game would read from its input after a step.
 * Play parses the text and installs the source on the test's world, with a screen of 200x100, and
 * Frame steps that world by 0.1 s, so an action starts in the first frame whose time has reached
 * it. Script points count from the top-left corner but the input's pointer counts from the
 * bottom-left, so an expected Y is the screen height minus the script's Y. Actions that are not
 * input end up as strings in Hooks.
 */
using System.Numerics;
using Skyburst.Engine.Input;
using Skyburst.Engine.Physics;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;
using Skyburst.Scripting;

namespace Skyburst.Tests.Scripting;

public class ScriptInputSourceTests
{
    private sealed class Hooks : IScriptHooks
    {
        /// <summary>
        /// Kept in the order of arrival, so a test can check the sequence as well as the arguments.
        /// </summary>
        public readonly List<string> Calls = new();
        public void Screenshot(string path) => Calls.Add("shot " + path);
        public void Select(int index) => Calls.Add("select " + index);
        public void Resize(int width, int height) => Calls.Add($"screen {width}x{height}");
    }

    private readonly World _world = new();
    private readonly Hooks _hooks = new();

    private ScriptInputSource Play(string script)
    {
        var source = new ScriptInputSource(ScriptParser.Parse(script), _world, _hooks, () => (200, 100));
        _world.Input.Source = source;
        return source;
    }

    private void Frame() => _world.Step(0.1);

    [Fact]
    public void TapIsHeldTwoFramesAtAPointMeasuredFromTheTopLeft()
    {
        // The frames are at 0.1, 0.2, 0.3 and 0.4 s, so a tap due at 0.15 starts in the second, is
        // held in the third and is released in the fourth. 25% of 200 is 50, and 10 from the top
        // of 100 is 90 from the bottom.
        Play("0.15 tap 25% 10");
        var input = _world.Input;
        Frame();
        Assert.False(input.GetMouseButton(MouseButton.Left));
        Frame();
        Assert.True(input.GetMouseButtonDown(MouseButton.Left));
        Assert.Equal(new Vector2(50, 90), input.PointerPosition);
        Frame();
        Assert.True(input.GetMouseButton(MouseButton.Left));
        Assert.False(input.GetMouseButtonDown(MouseButton.Left));
        Frame();
        Assert.True(input.GetMouseButtonUp(MouseButton.Left));
    }

    [Fact]
    public void DragMovesFromStartToEndAndThenReleases()
    {
        var source = Play("0 drag 0 50% 100% 50% 0.2");
        var input = _world.Input;
        var xs = new List<float>();
        while (!source.Finished)
        {
            Frame();
            if (input.GetMouseButton(MouseButton.Left)) xs.Add(input.PointerPosition.X);
            Assert.Equal(50f, input.PointerPosition.Y);
        }
        // The 0.2 s drag takes two steps after the press, so the button is held at the start,
        // halfway and at the full width of 200. The release comes one frame later and adds no
        // entry.
        Assert.Equal([0f, 100f, 200f], xs);
        Assert.True(input.GetMouseButtonUp(MouseButton.Left));
    }

    [Fact]
    public void PinchSpreadsTwoTouchesAboutTheCentre()
    {
        var source = Play("0 pinch 100 50 100 0.2");
        var gaps = new List<(float, TouchPhase)>();
        while (!source.Finished)
        {
            Frame();
            var t = _world.Input.Touches;
            Assert.Equal(2, t.Count);
            Assert.Equal(new Vector2(100, 50), (t[0].Position + t[1].Position) / 2);
            gaps.Add((t[1].Position.X - t[0].Position.X, t[0].Phase));
        }
        // The fingers start 200 apart and the spread of 100 is added over 0.2 s, giving 250
        // halfway and 300 at the end. The Ended frame repeats the last gap, and the touches are
        // gone a frame later.
        Assert.Equal([(200f, TouchPhase.Began), (250f, TouchPhase.Moved), (300f, TouchPhase.Moved), (300f, TouchPhase.Ended)], gaps);
        Frame();
        Assert.Empty(_world.Input.Touches);
    }

    [Fact]
    public void KeyAndWheelAndHooksAndQuit()
    {
        // The four lines at time 0 run in the first frame, in file order. The wheel lasts one
        // frame, the key is released in the third, and the quit due at 0.25 also falls there, at
        // 0.3 s.
        Play("0 key Delete\n0 wheel 2\n0 select 4\n0 screenshot x.png\n0.25 quit");
        Frame();
        Assert.True(_world.Input.GetKeyDown(Key.Delete));
        Assert.Equal(2f, _world.Input.ScrollDelta.Y);
        Assert.Equal(["select 4", "shot x.png"], _hooks.Calls);
        Frame();
        Assert.Equal(0f, _world.Input.ScrollDelta.Y);
        Assert.True(_world.Input.GetKey(Key.Delete));
        Assert.False(_world.Application.QuitRequested);
        Frame();
        Assert.True(_world.Input.GetKeyUp(Key.Delete));
        Assert.True(_world.Application.QuitRequested);
    }

    [Fact]
    public void ScreenSizeLineAppliesToThePointsAfterItInTheSameFrame()
    {
        Play("0 screen 100 40\n0 tap 50% 0");
        Frame();
        Assert.Equal(["screen 100x40"], _hooks.Calls);
        // Hooks leaves the size delegate at 200x100, so this size comes from the script line
        // itself. The tap's 50% is then 50 of 100, and its 0 from the top is 40 from the bottom.
        Assert.Equal((100, 40), (_world.Input.ScreenWidth, _world.Input.ScreenHeight));
        Assert.Equal(new Vector2(50, 40), _world.Input.PointerPosition);
    }

    /// <summary>
    /// The camera keeps its default place, from which a point on the positive Z axis falls in the
    /// middle of the screen, at 100, 50.
    /// </summary>
    private Camera AddCamera()
    {
        var cam = _world.CreateObject("cam");
        cam.Tag = Camera.MainCameraTag;
        return cam.AddComponent<Camera>();
    }

    [Fact]
    public void TapWorldTapsWhereTheCameraSeesThePointAndSkipsPointsBehindIt()
    {
        var log = new Engine.Logging.CaptureLogSink();
        _world.Log.AddSink(log);
        var camera = AddCamera();
        Play("0 tapworld 0 0 10\n0.5 tapworld 0 0 -10");
        Frame();
        Frame();
        var expected = camera.WorldToScreenPoint(new Vector3(0, 0, 10));
        Assert.Equal(new Vector2(expected.X, expected.Y), _world.Input.PointerPosition);
        Assert.Equal(new Vector2(100, 50), _world.Input.PointerPosition);
        // Five more frames bring the time to 0.7 s, past the second line's 0.5. Its point lies
        // behind the camera, so a logged message naming the line is expected.
        for (int i = 0; i < 5; i++) Frame();
        Assert.Contains(log.Entries, e => e.Message.Contains("line 2") && e.Message.Contains("not on screen"));
    }

    [Fact]
    public void TapTagTapsTheNewestTaggedObjectAtItsColliderCentre()
    {
        AddCamera();
        var older = _world.CreateObject("old");
        older.Tag = "Pyro";
        older.Transform.Position = new Vector3(-2, 0, 10);
        var newer = _world.CreateObject("new");
        newer.Tag = "Pyro";
        newer.Transform.Position = new Vector3(0, -1, 10);
        // The object is at y -1 and its box is centred 1 above it, so the box centre is (0, 0,
        // 10), straight ahead of the camera. The object's own position, or the older object at x
        // -2, would not give 100, 50.
        newer.AddComponent<BoxCollider>().Center = new Vector3(0, 1, 0);
        Play("0 taptag Pyro");
        Frame();
        Assert.True(_world.Input.GetMouseButtonDown(MouseButton.Left));
        Assert.Equal(new Vector2(100, 50), _world.Input.PointerPosition);
    }
}
