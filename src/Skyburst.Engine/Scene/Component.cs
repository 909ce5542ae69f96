using System.Collections;
using Skyburst.Engine.Routines;

namespace Skyburst.Engine.Scene;

/// <summary>
/// Behaviour attached to a scene object. The engine calls the virtual steps in the order written in <see cref="World"/>:
/// OnCreate at creation (or first activation), OnEnable/OnDisable as the component becomes active or inactive,
/// OnStart once before its first frame, OnFixedUpdate every physics step, OnUpdate every frame, OnLateUpdate after the
/// frame's routines, OnDestroy when the engine removes it.
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;
    internal SceneObject? OwnerRef;
    internal bool Created;
    internal bool Started;
    internal bool StartQueued;
    internal bool EnabledCalled;
    internal bool Registered;
    internal ComponentPhases Phases;
    /// <summary>Set by <see cref="StopFrameCalls"/>: the frame lists skip it and drop it at the end of the frame.</summary>
    internal bool FrameCallsStopped;
    /// <summary>This component's routines still held by the scheduler, so stopping them costs only their number.</summary>
    internal List<Routine>? RoutineList;

    /// <summary>The scene object the component is attached to.</summary>
    public SceneObject Owner => OwnerRef ?? throw new InvalidOperationException("Component is not attached to a scene object.");

    public Transform Transform => Owner.Transform;
    public World World => Owner.World;
    public string Name => Owner.Name;

    /// <summary>The component's own enable flag; a disabled component gets no frame calls.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (OwnerRef is not null) World.Lifecycle.ComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && OwnerRef is not null && !IsDestroyed && OwnerRef.ActiveInHierarchy;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnFixedUpdate() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Called on the copy after <see cref="World.Copy(SceneObject, Transform?)"/> has remapped its fields, before OnCreate.</summary>
    protected internal virtual void OnCopied(Component source) { }

    /// <summary>A field-for-field copy with the engine's bookkeeping reset; references are remapped by the copier.</summary>
    internal Component CloneRaw()
    {
        var c = (Component)MemberwiseClone();
        c.OwnerRef = null;
        c.Created = c.Started = c.StartQueued = c.EnabledCalled = c.Registered = c.FrameCallsStopped = false;
        c.RoutineList = null;
        return c;
    }

    /// <summary>
    /// Tells the engine this component has nothing more to do in its frame steps (OnUpdate, OnLateUpdate,
    /// OnFixedUpdate): it leaves the frame lists at the end of this frame and costs nothing per frame from then on.
    /// Its other steps (enable, disable, destroy, routines, timed calls) go on as before.
    /// </summary>
    protected void StopFrameCalls()
    {
        if (FrameCallsStopped) return;
        FrameCallsStopped = true;
        if (OwnerRef is not null) World.Lifecycle.FrameCallsStopped();
    }

    /// <summary>Puts a component back into the frame lists from the next frame on (behind the others).</summary>
    protected void ResumeFrameCalls()
    {
        if (!FrameCallsStopped) return;
        FrameCallsStopped = false;
        if (OwnerRef is not null) World.Lifecycle.FrameCallsResumed(this);
    }

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => Owner.AddComponent<T>();
    public bool CompareTag(string tag) => Owner.CompareTag(tag);

    /// <summary>Starts a routine; it runs at once up to its first wait, and ends when the object is deactivated or destroyed.</summary>
    public Routine StartRoutine(IEnumerator body) => World.Routines.Start(this, body);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => World.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds of game time, unless the object is destroyed first.</summary>
    public TimedCall Invoke(Action action, float delay) => World.Routines.Schedule(this, action, delay);

    public void Destroy(EngineObject? target, float delay = 0f) => World.Destroy(target, delay);
}
