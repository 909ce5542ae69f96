using System.Collections.Concurrent;
using System.Reflection;

namespace Skyburst.Engine.Scene;

/// <summary>
/// Calls components' lifecycle steps. Components added during a frame join the per-frame lists at the start of the
/// next frame; destroyed ones leave them at the end of the frame in which they were removed.
/// </summary>
internal sealed class Lifecycle
{
    private static readonly ConcurrentDictionary<Type, ComponentPhases> PhaseCache = new();

    private readonly World _world;
    private readonly List<Component> _update = new();
    private readonly List<Component> _fixedUpdate = new();
    private readonly List<Component> _lateUpdate = new();
    private readonly List<Component> _pendingRegister = new();
    private readonly List<Component> _pendingStart = new();
    private bool _listsHaveDestroyed;

    public Lifecycle(World world) => _world = world;

    public int UpdateCount => _update.Count;
    internal IReadOnlyList<Component> UpdateList => _update;

    public void ComponentAdded(Component c)
    {
        c.Phases = PhaseCache.GetOrAdd(c.GetType(), DetectPhases);
        _pendingRegister.Add(c);
        if (c.Owner.ActiveInHierarchy) Activate(c);
    }

    public void ComponentEnabledChanged(Component c)
    {
        if (!c.Owner.ActiveInHierarchy || c.IsDestroyed) return;
        if (c.Enabled) Activate(c);
        else Deactivate(c);
    }

    public void ObjectActivityChanged(SceneObject obj, bool active)
    {
        var snapshot = obj.ComponentList.ToArray();
        foreach (var c in snapshot)
        {
            if (c is Transform || c.IsDestroyed) continue;
            // A step of an earlier component may have flipped the object again.
            if (obj.ActiveInHierarchy != active) break;
            if (active) Activate(c);
            else Deactivate(c);
        }
        if (!active) _world.Routines.StopAllOfObject(obj);
    }

    private void Activate(Component c)
    {
        if (!c.Created)
        {
            c.Created = true;
            _world.Guard(c, "OnCreate", static x => x.OnCreate());
        }
        if (c.IsDestroyed || !c.Enabled || !c.Owner.ActiveInHierarchy) return;
        if (!c.EnabledCalled)
        {
            c.EnabledCalled = true;
            _world.Guard(c, "OnEnable", static x => x.OnEnable());
        }
        if (!c.Started && !c.StartQueued && c.IsActiveAndEnabled)
        {
            c.StartQueued = true;
            _pendingStart.Add(c);
        }
    }

    private void Deactivate(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        _world.Guard(c, "OnDisable", static x => x.OnDisable());
    }

    /// <summary>Frame start: components added since the last frame join the per-frame lists.</summary>
    public void RegisterPending()
    {
        if (_pendingRegister.Count == 0) return;
        foreach (var c in _pendingRegister)
        {
            if (c.IsDestroyed || c.Registered || c.FrameCallsStopped) continue;
            c.Registered = true;
            if ((c.Phases & ComponentPhases.Update) != 0) _update.Add(c);
            if ((c.Phases & ComponentPhases.FixedUpdate) != 0) _fixedUpdate.Add(c);
            if ((c.Phases & ComponentPhases.LateUpdate) != 0) _lateUpdate.Add(c);
        }
        _pendingRegister.Clear();
    }

    /// <summary>Runs OnStart of every component that became active since; those started here may queue more.</summary>
    public void RunStarts()
    {
        int guard = 0;
        while (_pendingStart.Count > 0 && guard++ < 64)
        {
            var batch = _pendingStart.ToArray();
            _pendingStart.Clear();
            foreach (var c in batch)
            {
                c.StartQueued = false;
                if (c.Started || !c.IsActiveAndEnabled) continue;
                c.Started = true;
                _world.Guard(c, "OnStart", static x => x.OnStart());
            }
        }
    }

    public void RunFixedUpdate() => RunList(_fixedUpdate, "OnFixedUpdate", static c => c.OnFixedUpdate());
    public void RunUpdate() => RunList(_update, "OnUpdate", static c => c.OnUpdate());
    public void RunLateUpdate() => RunList(_lateUpdate, "OnLateUpdate", static c => c.OnLateUpdate());

    private void RunList(List<Component> list, string step, Action<Component> call)
    {
        // The list does not change during the loop: additions wait for the next frame, removals for the frame's end.
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.Started || c.FrameCallsStopped || !c.IsActiveAndEnabled) continue;
            _world.Guard(c, step, call);
        }
    }

    /// <summary>Removes the engine's last hold on a destroyed component.</summary>
    public void Forget(Component c)
    {
        c.MarkDestroyed();
        _listsHaveDestroyed = true;
    }

    public void CompactLists()
    {
        if (!_listsHaveDestroyed) return;
        _update.RemoveAll(Leaves);
        _fixedUpdate.RemoveAll(Leaves);
        _lateUpdate.RemoveAll(Leaves);
        _pendingRegister.RemoveAll(static c => c.IsDestroyed);
        _listsHaveDestroyed = false;
    }

    // A stopped component leaves the frame lists for good; resuming registers it again.
    private static readonly Predicate<Component> Leaves = static c =>
    {
        if (c.IsDestroyed) return true;
        if (!c.FrameCallsStopped) return false;
        c.Registered = false;
        return true;
    };

    public void FrameCallsStopped() => _listsHaveDestroyed = true;

    public void FrameCallsResumed(Component c)
    {
        if (c.IsDestroyed) return;
        // Still in the lists when stopped and resumed within one frame.
        if (c.Registered && (_update.Contains(c) || _fixedUpdate.Contains(c) || _lateUpdate.Contains(c))) return;
        c.Registered = false;
        _pendingRegister.Add(c);
    }

    public void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        Deactivate(c);
        if (c.Created) _world.Guard(c, "OnDestroy", static x => x.OnDestroy());
        _world.Routines.StopAll(c);
        c.Owner.ComponentList.Remove(c);
        Forget(c);
        _world.RemovalCount++;
    }

    private static ComponentPhases DetectPhases(Type t)
    {
        var phases = ComponentPhases.None;
        if (Overrides(t, nameof(Component.OnUpdate))) phases |= ComponentPhases.Update;
        if (Overrides(t, nameof(Component.OnFixedUpdate))) phases |= ComponentPhases.FixedUpdate;
        if (Overrides(t, nameof(Component.OnLateUpdate))) phases |= ComponentPhases.LateUpdate;
        return phases;
    }

    private static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m is not null && m.GetBaseDefinition().DeclaringType != m.DeclaringType;
    }
}
