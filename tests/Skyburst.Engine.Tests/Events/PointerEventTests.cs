/*
 * Drives the pointer event system with scripted input and checks which objects get enter, down,
 * up, click and exit, and in what order. The constructor sets up a world with a main camera that
 * can hit colliders; a test adds objects with Article, queues input frames on the script, and
 * steps the world with Run. Recorder components all append to one shared list, so the order of
 * events across different objects shows as well. Queue the input before calling Run, because each
 * step uses up one scripted frame.
 */
using System.Numerics;
using Skyburst.Engine.Events;
using Skyburst.Engine.Input;
using Skyburst.Engine.Physics;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Tests.Events;

public class PointerEventTests
{
    /// <summary>
    /// Half of 1280 by 720. The camera sits at x = y = 0, so an object at the origin lies under
    /// this point.
    /// </summary>
    private static readonly Vector2 Centre = new(640, 360);
    private readonly World _world = new(new WorldOptions { RethrowExceptions = true });
    private readonly ScriptedInputSource _script = new();
    private readonly List<string> _events = new();
    private readonly PointerEventSystem _pointer;
    private readonly Camera _camera;

    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
    {
        /// <summary>
        /// Null until the test assigns the shared list, which must happen before the first step
        /// that can raise an event.
        /// </summary>
        public List<string> Events = null!;
        public void OnPointerDown(PointerEventData d) => Events.Add($"{Name}:down");
        public void OnPointerUp(PointerEventData d) => Events.Add($"{Name}:up");
        public void OnPointerClick(PointerEventData d) => Events.Add($"{Name}:click");
        public void OnPointerEnter(PointerEventData d) => Events.Add($"{Name}:enter");
        public void OnPointerExit(PointerEventData d) => Events.Add($"{Name}:exit");
    }

    private sealed class FakeUi : IUiHitTester
    {
        public SceneObject? Element;
        public float MaxX;
        /// <summary>
        /// Looks at x alone: a MaxX of 2000 covers Centre at x = 640, while a MaxX of 0 leaves it
        /// out and gives null, which lets the 3D view have the pointer.
        /// </summary>
        public SceneObject? HitTest(Vector2 p) => p.X <= MaxX ? Element : null;
    }

    public PointerEventTests()
    {
        _world.Input.Source = _script;
        _pointer = PointerEventSystem.Of(_world);
        var cam = _world.CreateObject("camera");
        // The pointer system works through the main camera, found by this tag, and reaches
        // colliders only while that camera has an enabled PhysicsRaycaster.
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.Position = new Vector3(0, 0, -10);
        _camera = cam.AddComponent<Camera>();
        cam.AddComponent<PhysicsRaycaster>();
    }

    private SceneObject Article(string name, Vector3 position, bool recorder = true)
    {
        var o = _world.CreateObject(name);
        o.Transform.Position = position;
        o.AddComponent<SphereCollider>().IsTrigger = true;
        if (recorder) o.AddComponent<Recorder>().Events = _events;
        return o;
    }

    private Vector2 ScreenOf(SceneObject o)
    {
        var s = _camera.WorldToScreenPoint(o.Transform.Position);
        return new Vector2(s.X, s.Y);
    }

    private List<string> Run(int frames)
    {
        // Clearing first means a result holds only the events of these frames, and returning a
        // copy keeps an earlier result intact when Run is called again.
        _events.Clear();
        for (int i = 0; i < frames; i++) _world.Step(1 / 60.0);
        return _events.ToList();
    }

    [Fact]
    public void PressAndReleaseOnAColliderGiveEnterDownUpClick()
    {
        Article("rocket", Vector3.Zero);
        // The release is about 5.7 pixels from the press, little enough to still count as a click.
        _script.MoveTo(Centre).Press(Centre).Release(Centre + new Vector2(4, 4));

        Assert.Equal(new[] { "rocket:enter", "rocket:down", "rocket:up", "rocket:click" }, Run(3));
        Assert.False(_pointer.IsPointerOverUi);
    }

    [Fact]
    public void ADragThatEndsOverTheColliderIsNotAClick()
    {
        var rocket = Article("rocket", Vector3.Zero);
        // Starts 30 pixels from the rocket's centre, still over its collider, so the press lands
        // on it and only the distance dragged can rule out the click.
        var start = ScreenOf(rocket) + new Vector2(0, 30);
        _script.Press(start).Drag(start, Centre, 4).Release(Centre);

        // One frame for the press, four for the drag and one for the release.
        var events = Run(6);
        Assert.Equal(new[] { "rocket:enter", "rocket:down", "rocket:up" }, events.Where(e => e != "rocket:exit"));
        Assert.DoesNotContain("rocket:click", events);
    }

    [Fact]
    public void ReleaseGoesToThePressedObjectAndNoClickWhenReleasedOverAnother()
    {
        var left = Article("left", new Vector3(-2, 0, 0));
        var right = Article("right", new Vector3(2, 0, 0));
        // The threshold is far above the distance between the two objects, so the missing click
        // can only come from releasing over a different object.
        _pointer.DragThreshold = 1000f;
        _script.Press(ScreenOf(left)).MoveTo(ScreenOf(right)).Release(ScreenOf(right));

        Assert.Equal(new[] { "left:enter", "left:down", "left:exit", "right:enter", "left:up" }, Run(3));
    }

    [Fact]
    public void HandlersAreFoundOnTheNearestAncestorThatHasOne()
    {
        var root = _world.CreateObject("article");
        root.AddComponent<Recorder>().Events = _events;
        // The collider is on part, which has no handler. The search goes up to article; inner has
        // a handler but lies below the hit object, so it must stay silent.
        var part = Article("part", Vector3.Zero, recorder: false);
        part.Transform.SetParent(root.Transform);
        var inner = _world.CreateObject("inner", part.Transform);
        inner.AddComponent<Recorder>().Events = _events;
        _script.Press(Centre).Release(Centre);

        Assert.Equal(new[] { "article:enter", "article:down", "article:up", "article:click" }, Run(2));
    }

    [Fact]
    public void UiUnderThePointerBlocksThe3DView()
    {
        Article("rocket", Vector3.Zero);
        var button = _world.CreateObject("button");
        button.AddComponent<Recorder>().Events = _events;
        var ui = new FakeUi { Element = button, MaxX = 2000 };
        // The button has no collider, so only this hit tester can make it a target, and it must
        // win over the rocket at the same point.
        _pointer.UiHitTester = ui;
        _script.Press(Centre).Release(Centre);

        Assert.Equal(new[] { "button:enter", "button:down", "button:up", "button:click" }, Run(2));
        Assert.True(_pointer.IsPointerOverUi);

        // The UI no longer covers the pointer, so the next frame leaves the button before it
        // enters the rocket behind it.
        ui.MaxX = 0;
        _script.MoveTo(Centre + Vector2.UnitX);
        Assert.Equal(new[] { "button:exit", "rocket:enter" }, Run(1));
        Assert.False(_pointer.IsPointerOverUi);
    }

    [Fact]
    public void WithoutAPhysicsRaycasterOnTheMainCameraCollidersGetNothing()
    {
        Article("rocket", Vector3.Zero);
        _camera.GetComponent<PhysicsRaycaster>()!.Enabled = false;
        _script.Press(Centre).Release(Centre);
        Assert.Empty(Run(2));
        Assert.Null(_pointer.CurrentTarget);
    }

    [Fact]
    public void ARealTouchIsThePointerWhenTouchesAreNotMirroredToTheMouse()
    {
        Article("rocket", Vector3.Zero);
        _script.Touches(new Touch(0, Centre, Vector2.Zero, TouchPhase.Began))
            .Touches(new Touch(0, Centre, Vector2.Zero, TouchPhase.Ended));
        Assert.Equal(new[] { "rocket:enter", "rocket:down", "rocket:up", "rocket:click" }, Run(2));
    }

    [Theory]
    [InlineData(false, InputMode.Touch)]
    [InlineData(true, InputMode.Touch)]
    [InlineData(false, InputMode.Mouse)]
    [InlineData(true, InputMode.Mouse)]
    public void AFingerIsThePointerWhateverTheInputModeAndTheMouseMirror(bool touchesAsMouse, InputMode mode)
    {
        _world.Input.TouchesAsMouse = touchesAsMouse;
        _world.Input.Mode = mode;
        Article("rocket", Vector3.Zero);
        // A tap, then a finger that vanishes without an end phase: it lifts where it was last seen.
        _script.Touches(new Touch(0, Centre, Vector2.Zero, TouchPhase.Began))
            .Touches(new Touch(0, Centre, Vector2.Zero, TouchPhase.Ended))
            .Touches(new Touch(3, Centre, Vector2.Zero, TouchPhase.Began))
            .Idle();
        // The second tap brings no new enter, since the pointer never left the rocket. Its up and
        // click come in the idle fourth frame, when finger 3 is missing from the input.
        Assert.Equal(new[] { "rocket:enter", "rocket:down", "rocket:up", "rocket:click", "rocket:down", "rocket:up", "rocket:click" }, Run(4));
    }

    [Fact]
    public void InMouseModeThePressThatDrivesTheEmulatedFingerIsThePointerEventsPress()
    {
        _world.Input.Mode = InputMode.Mouse;
        var rocket = Article("rocket", Vector3.Zero);
        var at = ScreenOf(rocket);
        _script.Press(at);
        // Stops after one frame, because Began and Pressed describe only the frame in which the
        // press happens.
        Run(1);
        var input = _world.Input;
        var finger = Assert.Single(input.Touches);
        Assert.Equal((TouchPhase.Began, at), (finger.Phase, finger.Position));
        // The same press appears as an emulated finger in Touches and as a mouse press here, so
        // IsTouch is false although a touch exists.
        Assert.Equal(new PointerSample(at, Pressed: true, Held: true, Released: false, IsTouch: false), input.Pointer);
        Assert.Same(rocket, _pointer.PressedObject);
    }

    [Fact]
    public void ATargetDestroyedUnderThePointerGetsNoExitOrUp()
    {
        var rocket = Article("rocket", Vector3.Zero);
        _script.Press(Centre).Idle().Release(Centre);
        Run(1);
        _world.Destroy(rocket);
        // Run clears the enter and down of the first frame, so an empty list proves that the
        // release after the destruction reached nobody.
        Assert.Empty(Run(2));
        Assert.Null(_pointer.PressedObject);
    }
}
