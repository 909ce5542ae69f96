using System.Numerics;
using Skyburst.Engine.Input;
using Skyburst.Engine.Physics;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Events;

/// <summary>
/// Pointer events for the input's one pointer (<see cref="InputState.Pointer"/>: the first finger on a touch screen,
/// else the mouse), run before the components' frame calls. The target under the pointer is the topmost UI element from
/// <see cref="UiHitTester"/>; only when no UI element is there, the nearest collider on the main camera's ray, and
/// only when the camera's object carries an enabled <see cref="PhysicsRaycaster"/>.
///
/// Within a frame: exit (old target) and enter (new target) when the target changes, then down on press, then up on
/// release (to the object pressed), then click when the release is over the pressed object and the pointer never moved
/// more than <see cref="DragThreshold"/> pixels from the press position.
///
/// Handler rule: an event goes to the target object, or, when that object has no enabled handler of the event's kind,
/// to its nearest ancestor that has one; every enabled handler of that kind on that object receives it.
/// </summary>
public sealed class PointerEventSystem : EngineSystem
{
    private readonly World _world;
    private SceneObject? _hovered;
    private SceneObject? _pressed;
    private Vector2 _pressPosition;
    private bool _dragged;

    private PointerEventSystem(World world) => _world = world;

    /// <summary>The UI's hit test; without one only 3D colliders are targets.</summary>
    public IUiHitTester? UiHitTester { get; set; }

    /// <summary>Largest distance in pixels the pointer may move from its press position for the release to count as a click.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>A UI element was under the pointer this frame (3D targets were not looked for).</summary>
    public bool IsPointerOverUi { get; private set; }

    /// <summary>The object under the pointer this frame (UI element or collider's object), or null.</summary>
    public SceneObject? CurrentTarget => _hovered == null ? null : _hovered;

    /// <summary>The object the current press went down on, or null when no press is under way.</summary>
    public SceneObject? PressedObject => _pressed == null ? null : _pressed;

    public Vector2 PointerPosition { get; private set; }

    /// <summary>The world's pointer events, added to its systems on first use.</summary>
    public static PointerEventSystem Of(World world) => world.GetOrAddSystem(static w => new PointerEventSystem(w));

    public override void BeforeUpdate(World world)
    {
        // The input's one pointer: the first finger on a touch screen, else the mouse (whose press also drives the
        // emulated finger the gestures read).
        var pointer = world.Input.Pointer;
        var pos = pointer.Position;
        bool pressed = pointer.Pressed, released = pointer.Released;
        PointerPosition = pos;
        var target = FindTarget(world, pos, out var worldPoint);

        // A hovered object destroyed since the last frame gets no exit.
        if (_hovered == null) _hovered = null;
        if (!ReferenceEquals(target, _hovered))
        {
            var old = _hovered;
            _hovered = target;
            if (old != null) Dispatch<IPointerExitHandler>(old, Data(pos, worldPoint), static (h, d) => h.OnPointerExit(d));
            if (target != null) Dispatch<IPointerEnterHandler>(target, Data(pos, worldPoint), static (h, d) => h.OnPointerEnter(d));
        }

        if (pressed)
        {
            _pressed = target;
            _pressPosition = pos;
            _dragged = false;
            if (target != null) Dispatch<IPointerDownHandler>(target, Data(pos, worldPoint), static (h, d) => h.OnPointerDown(d));
        }
        if (_pressed != null && Vector2.Distance(pos, _pressPosition) > DragThreshold) _dragged = true;
        if (released)
        {
            var pressedObj = _pressed;
            _pressed = null;
            if (pressedObj != null)
            {
                Dispatch<IPointerUpHandler>(pressedObj, Data(pos, worldPoint, pressedObj), static (h, d) => h.OnPointerUp(d));
                if (!_dragged && target != null)
                {
                    var clickTarget = Resolve<IPointerClickHandler>(pressedObj);
                    if (clickTarget != null && ReferenceEquals(clickTarget, Resolve<IPointerClickHandler>(target)))
                        Dispatch<IPointerClickHandler>(clickTarget, Data(pos, worldPoint, pressedObj), static (h, d) => h.OnPointerClick(d));
                }
            }
        }
    }

    private SceneObject? FindTarget(World world, Vector2 pos, out Vector3? worldPoint)
    {
        worldPoint = null;
        var ui = UiHitTester?.HitTest(pos);
        IsPointerOverUi = ui != null;
        if (ui != null) return ui;
        var cam = Camera.GetMain(world);
        if (cam == null) return null;
        var raycaster = cam.GetComponent<PhysicsRaycaster>();
        if (raycaster == null || !raycaster.IsActiveAndEnabled) return null;
        var physics = world.GetSystem<PhysicsWorld>();
        if (physics is null) return null;
        if (!physics.Raycast(cam.ScreenPointToRay(pos), out var hit, cam.FarClip, raycaster.EventMask)) return null;
        worldPoint = hit.Point;
        return hit.SceneObject;
    }

    private PointerEventData Data(Vector2 pos, Vector3? worldPoint, SceneObject? pressed = null) => new()
    {
        Position = pos,
        PressPosition = _pressPosition,
        PressedObject = pressed ?? (_pressed == null ? null : _pressed),
        WorldPosition = worldPoint,
        Dragged = _dragged,
    };

    /// <summary>The target itself or its nearest ancestor with an enabled handler of kind <typeparamref name="T"/>.</summary>
    public static SceneObject? Resolve<T>(SceneObject target) where T : class
    {
        for (var t = target.Transform; t != null; t = t.Parent)
        {
            var list = t.Owner.Components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is T && list[i].IsActiveAndEnabled) return t.Owner;
        }
        return null;
    }

    private void Dispatch<T>(SceneObject target, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        var obj = Resolve<T>(target);
        if (obj == null) return;
        var list = obj.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not T h || !list[i].IsActiveAndEnabled) continue;
            if (_world.RethrowExceptions) { call(h, data); continue; }
            try { call(h, data); }
            catch (Exception e)
            {
                _world.Log.Error($"Exception in {list[i].GetType().Name}.{typeof(T).Name} on '{obj.Name}': {e.GetType().Name}: {e.Message}");
            }
        }
    }
}
