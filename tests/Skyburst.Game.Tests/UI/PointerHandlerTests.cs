/*
 * Checks what a pointer handler announces when a scripted pointer enters, presses, releases,
 * clicks and leaves its control, and what a press sets off elsewhere in the game. The constructor
 * subscribes to the handler's static events and records each as a word and an object id in one
 * list, so tests compare the order as well as the content. Input goes through the scene's real
 * event system, so nothing is heard until frames are stepped.
 */
using System.Numerics;
using Skyburst.Engine.Events;
using Skyburst.Engine.Physics;
using Skyburst.Engine.UI;
using Skyburst.Game.Core;
using Skyburst.Game.UI;
using EngineCamera = Skyburst.Engine.Rendering.Camera;

namespace Skyburst.Game.Tests.UI;

public sealed class PointerHandlerTests : IDisposable
{
    private readonly UiScene _ui = new();
    private readonly List<string> _heard = new();
    /// <summary>
    /// Kept in fields because the events are static: Dispose must remove the same delegates, or
    /// handlers in later tests would still call into this instance.
    /// </summary>
    private readonly Action<PointerHandler> _down, _up, _click, _enter, _exit;

    public PointerHandlerTests()
    {
        _down = h => _heard.Add("down " + h.ObjectId);
        _up = h => _heard.Add("up " + h.ObjectId);
        _click = h => _heard.Add("click " + h.ObjectId);
        _enter = h => _heard.Add("enter " + h.ObjectId);
        _exit = h => _heard.Add("exit " + h.ObjectId);
        PointerHandler.OnDown += _down;
        PointerHandler.OnUp += _up;
        PointerHandler.OnClick += _click;
        PointerHandler.OnEnter += _enter;
        PointerHandler.OnExit += _exit;
    }

    public void Dispose()
    {
        PointerHandler.OnDown -= _down;
        PointerHandler.OnUp -= _up;
        PointerHandler.OnClick -= _click;
        PointerHandler.OnEnter -= _enter;
        PointerHandler.OnExit -= _exit;
        _ui.Dispose();
    }

    /// <summary>
    /// Builds a 200 × 200 control in the middle of a canvas of its own. The image gives the pointer
    /// something to hit even when the button is left out.
    /// </summary>
    private PointerHandler Handler(int objectId, bool withButton = true)
    {
        var canvas = _ui.World.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var rt = _ui.Element("Control", canvas.Transform, Vector2.Zero, new Vector2(200, 200));
        rt.Owner.AddComponent<Image>();
        if (withButton) rt.Owner.AddComponent<Button>();
        var handler = rt.Owner.AddComponent<PointerHandler>();
        handler._objectId = objectId;
        return handler;
    }

    [Fact]
    public void AHandlerOnANonInteractableControlAnnouncesNothingUntilTheFlagIsBack()
    {
        var handler = Handler(7);
        var button = handler.GetComponent<Button>()!;
        button.Interactable = false;
        _ui.Step();

        _ui.Tap(handler);
        // Moves off the control, so that a suppressed exit is covered too, and so that the next
        // tap has to enter it afresh.
        _ui.Pointer.MoveTo(new Vector2(5, 5));
        _ui.Step();
        Assert.Empty(_heard);
        Assert.Same(button, handler.GetSelectable());

        button.Interactable = true;
        _ui.Tap(handler);
        Assert.Equal(new[] { "enter 7", "down 7", "up 7", "click 7" }, _heard);
        _ui.Pointer.MoveTo(new Vector2(5, 5));
        _ui.Step();
        Assert.Equal("exit 7", _heard[^1]);
    }

    [Fact]
    public void AHandlerWithoutAControlAlwaysAnnounces()
    {
        var handler = Handler(3, withButton: false);
        _ui.Step();
        _ui.Tap(handler);
        Assert.Null(handler.GetSelectable());
        Assert.Equal(new[] { "enter 3", "down 3", "up 3", "click 3" }, _heard);
        // The type and its id still report a button, though no selectable was found.
        Assert.Equal(SelectableType.Button, handler.GetSelectableType());
        Assert.Equal(1, handler.GetObjectTypeId());
    }

    [Theory]
    [InlineData(1, true, true)]
    [InlineData(1, false, false)] // nothing selected: no ghost
    [InlineData(-1, true, false)] // the default id is not the layout button
    [InlineData(2, true, false)]
    public void OnlyAPressOnTheLayoutButtonMakesAGhostOfTheSelectedTemplate(int objectId, bool selected, bool ghost)
    {
        var catalogue = _ui.S.Controller(_ui.S.Template(1));
        var spawner = _ui.S.Spawner();
        // Selecting only marks the template and places nothing, so a ghost found later comes from
        // the press.
        if (selected) catalogue.SelectPyroPref(1);
        _ui.Controller();
        var handler = Handler(objectId);
        _ui.Step();

        var at = handler.GetComponent<RectTransform>()!.GetScreenRect().Center;
        // Pressed but not released: the ghost has to appear on the press, without a click.
        _ui.Pointer.MoveTo(at).Press(at);
        _ui.Step(2);

        Assert.Equal(ghost, spawner.LayoutActive != null);
        if (ghost) Assert.True(spawner.LayoutActive!.IsLayout);
    }

    [Fact]
    public void APressOnAButtonDoesNotReachTheArticleBehindIt()
    {
        var camObj = _ui.World.CreateObject("Main Camera");
        camObj.Tag = EngineCamera.MainCameraTag;
        // The camera looks from z = -10 at the origin, where the article stands, so the middle of
        // the 1334 × 750 screen, (667, 375), hits both the article's sphere and the button drawn
        // over it.
        camObj.Transform.Position = new Vector3(0, 0, -10);
        camObj.AddComponent<EngineCamera>();
        camObj.AddComponent<PhysicsRaycaster>();
        var article = _ui.S.Template(1);
        var placed = _ui.World.Copy(article, Vector3.Zero, System.Numerics.Quaternion.Identity);
        placed.Owner.AddComponent<SphereCollider>().Radius = 2f;
        var handler = Handler(5);
        int clicks = 0;
        handler.GetComponent<Button>()!.OnClick.AddListener(() => clicks++);
        _ui.Step();
        var centre = new Vector2(667, 375);

        _ui.Tap(centre);
        Assert.Equal(1, clicks);
        Assert.Contains("click 5", _heard);
        Assert.False(placed.activ);

        // With the button gone, the same tap lights the article. This shows that the button
        // stopped the first tap, and not that the ray had missed.
        handler.Owner.SetActive(false);
        _ui.Tap(centre);
        Assert.True(placed.activ);
    }
}
