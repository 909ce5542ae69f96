using System.Numerics;
using Skyburst.Engine.Input;
using Skyburst.Engine.Logging;
using Skyburst.Engine.Mathematics;
using Skyburst.Engine.Platform;
using Skyburst.Engine.Preferences;
using Skyburst.Engine.Resources;
using Skyburst.Engine.Routines;
using Skyburst.Engine.Scenes;
using Skyburst.Engine.Timing;

namespace Skyburst.Engine.Scene;

/// <summary>
/// The engine: scene objects, their components, and the services they use. <see cref="Step"/> runs one frame, always
/// in this order:
/// 1. input is read; systems' BeginFrame;
/// 2. components added since the last frame join the frame lists; pending OnStart calls run;
/// 3. physics steps, as many as the accumulated game time holds (capped): OnFixedUpdate, then systems' FixedStep;
/// 4. systems' BeforeUpdate (pointer events); OnUpdate;
/// 5. routines resume, then due timed calls run;
/// 6. OnLateUpdate; systems' EndFrame (particles, audio);
/// 7. objects destroyed this frame are removed (OnDisable, OnDestroy), then a requested scene is loaded.
/// Class-wide state of the game (its Instance slots and events) is kept in the world's <see cref="Services"/>, and
/// reached through <see cref="Current"/>, so two worlds never share it.
/// </summary>
public sealed class World : IDisposable
{
    // The world whose code runs on this thread: a thread steps one world at a time, and tests on other threads
    // have their own.
    [ThreadStatic] private static World? _current;

    private readonly List<SceneObject> _roots = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<EngineSystem> _systems = new();
    // Scene objects by tag (untagged ones are not listed), active or not, until they are queued for destruction;
    // and by name, until they are destroyed.
    private readonly ObjectIndex _tagged = new(static o => o.TagSlot, static (o, s) => o.TagSlot = s);
    private readonly ObjectIndex _named = new(static o => o.NameSlot, static (o, s) => o.NameSlot = s);
    private List<SceneObject>? _tagScratch;
    private double _fixedAccumulator;
    private bool _inFrame;
    private bool _destroying;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Log = options.Log ?? new Log();
        Time = new GameTime { FixedDeltaTime = options.FixedDeltaTime };
        Random = new GameRandom(options.Seed);
        Preferences = options.Preferences ?? new PreferenceStore(null, Log);
        Resources = new ResourceStore(options.ContentRoot ?? AppContext.BaseDirectory, Log);
        Application = new ApplicationInfo();
        Input = new InputState();
        RethrowExceptions = options.RethrowExceptions;
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        _current = this;
    }

    /// <summary>
    /// The world last created, stepped or made current on this thread (null once it is disposed). The world makes
    /// itself current whenever it runs component code (each step of a frame, each lifecycle call, each component
    /// it constructs), so class-wide slots read during that code are the running world's.
    /// </summary>
    public static World? Current => _current;

    /// <summary>Makes this the thread's <see cref="Current"/> world, for code that reads class-wide slots between frames.</summary>
    public void MakeCurrent() => _current = this;

    /// <summary>Typed services: looked up, never run in the frame. Cleared when the world is disposed.</summary>
    public ServiceRegistry Services { get; } = new();

    /// <summary>Drops the world's services (and with them the game's class-wide slots and their subscribers) and stops being current.</summary>
    public void Dispose()
    {
        Services.Clear();
        if (ReferenceEquals(_current, this)) _current = null;
    }

    public Log Log { get; }
    public GameTime Time { get; }
    public GameRandom Random { get; }
    public PreferenceStore Preferences { get; }
    public ResourceStore Resources { get; }
    public ApplicationInfo Application { get; }
    public InputState Input { get; }
    public SceneManager Scenes { get; }
    public RoutineScheduler Routines { get; }
    internal Lifecycle Lifecycle { get; }

    /// <summary>When true, an exception in a component step propagates (tests); otherwise it is logged and the frame goes on.</summary>
    public bool RethrowExceptions { get; set; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Changes whenever an object is moved to another parent or another place among its siblings.</summary>
    public int HierarchyVersion { get; private set; }

    internal void HierarchyReordered() => HierarchyVersion++;

    /// <summary>
    /// Grows with every removal of a scene object or a component: a holder of references to them needs to look for
    /// removed ones only when it changed.
    /// </summary>
    public long RemovalCount { get; internal set; }

    /// <summary>Transforms with pose watchers below them that moved since the watchers last read this list (they clear it).</summary>
    internal readonly List<Transform> WatchedMoves = new();

    /// <summary>True between the start and the end-of-frame systems of <see cref="Step"/>.</summary>
    internal bool IsInFrame => _inFrame;
    public IReadOnlyList<EngineSystem> Systems => _systems;

    public void AddSystem(EngineSystem system) => _systems.Add(system);

    public T? GetSystem<T>() where T : EngineSystem
    {
        foreach (var s in _systems) if (s is T t) return t;
        return null;
    }

    /// <summary>The world's system of type T, made by <paramref name="create"/> and added when there is none yet.</summary>
    public T GetOrAddSystem<T>(Func<World, T> create) where T : EngineSystem
    {
        var existing = GetSystem<T>();
        if (existing is not null) return existing;
        var made = create(this);
        AddSystem(made);
        return made;
    }

    // ---- objects ----

    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(this, name, isAsset: false);
        if (parent is null)
        {
            _roots.Add(obj);
            obj.SetActiveInHierarchyRaw(true);
        }
        else
        {
            parent.AddChild(obj.Transform);
            obj.Transform.SetParentRaw(parent);
            obj.SetActiveInHierarchyRaw(obj.ComputeActiveInHierarchy());
        }
        return obj;
    }

    /// <summary>An object not yet attached anywhere: the copier builds trees this way before placing them.</summary>
    internal SceneObject CreateDetached(string name) => new(this, name, isAsset: false);

    /// <summary>Creates a template object outside the scene: it never runs and is only copied.</summary>
    public SceneObject CreateAsset(string name, Transform? parent = null)
    {
        var obj = new SceneObject(this, name, isAsset: true);
        if (parent is not null)
        {
            parent.AddChild(obj.Transform);
            obj.Transform.SetParentRaw(parent);
        }
        return obj;
    }

    /// <summary>Copies an object with its children and components; the copy keeps the source's local pose under <paramref name="parent"/>.</summary>
    public SceneObject Copy(SceneObject source, Transform? parent = null) =>
        ObjectCopier.Copy(this, source, parent, null, null);

    /// <summary>Copies an object and places the copy at a world position and rotation.</summary>
    public SceneObject Copy(SceneObject source, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        ObjectCopier.Copy(this, source, parent, position, rotation);

    /// <summary>Copies a component's object and returns the copy's matching component.</summary>
    public T Copy<T>(T source, Transform? parent = null) where T : Component =>
        ObjectCopier.CopyComponent(this, source, parent, null, null);

    public T Copy<T>(T source, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component =>
        ObjectCopier.CopyComponent(this, source, parent, position, rotation);

    /// <summary>Destroys an object (with its children) or a component at the end of this frame, or after a delay.</summary>
    public void Destroy(EngineObject? target, float delay = 0f)
    {
        if (target is null || target.IsDestroyed) return;
        if (target is Transform t) target = t.Owner;
        if (delay > 0f)
        {
            Routines.Schedule(null, () => Destroy(target), delay);
            return;
        }
        if (target is SceneObject queued)
        {
            queued.DestroyQueued = true;
            _tagged.Remove(queued, queued.Tag);
        }
        _destroyQueue.Add(target);
        // Outside a frame the removal is immediate; inside one, or inside a removal pass, it joins the pass.
        if (!_inFrame) ProcessDestroyQueue();
    }

    /// <summary>Active object by name, or by a path of names from a root ("Canvas/Panel/Button").</summary>
    public SceneObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            var parts = nameOrPath.TrimStart('/').Split('/', 2);
            foreach (var r in _roots)
            {
                if (r.Name != parts[0] || !r.ActiveInHierarchy) continue;
                var t = r.Transform.Find(parts[1]);
                if (t is not null && t.Owner.ActiveInHierarchy) return t.Owner;
            }
            return null;
        }
        // From the name index: only the objects of that name are looked at, the first in hierarchy order wins.
        SceneObject? found = null;
        var named = _named.Get(nameOrPath);
        for (int i = 0; i < named.Count; i++)
        {
            var o = named[i];
            if (!o.ActiveInHierarchy || o.IsDestroyed) continue;
            if (found is null || HierarchyOrder.Compare(o.Transform, found.Transform) < 0) found = o;
        }
        return found;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in EnumerateObjects())
            if (o.ActiveInHierarchy && o.Tag == tag) return o;
        return null;
    }

    /// <summary>
    /// Destroys every scene object with the tag, active or not, at the end of this frame; costs only their number,
    /// so removing many articles that each clear a tag stays linear.
    /// </summary>
    public void DestroyAllWithTag(string tag)
    {
        var list = _tagged.Get(tag);
        if (list.Count == 0) return;
        // A copy: outside a frame destruction is immediate and takes objects off the list while it is walked.
        var batch = _tagScratch ?? new List<SceneObject>();
        _tagScratch = null;
        batch.AddRange(list);
        foreach (var o in batch) Destroy(o);
        batch.Clear();
        _tagScratch = batch;
    }

    internal void Retag(SceneObject o, string oldTag, string newTag)
    {
        _tagged.Remove(o, oldTag);
        if (newTag != SceneObject.Untagged && !o.DestroyQueued) _tagged.Add(o, newTag);
    }

    internal void Rename(SceneObject o, string? oldName, string newName)
    {
        if (oldName is not null) _named.Remove(o, oldName);
        _named.Add(o, newName);
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var o in EnumerateObjects())
            if (o.ActiveInHierarchy && o.Tag == tag) list.Add(o);
        return list;
    }

    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in EnumerateObjects())
        {
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in EnumerateObjects())
        {
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            foreach (var c in o.ComponentList)
                if (c is T t && !c.IsDestroyed) list.Add(t);
        }
        return list;
    }

    /// <summary>Every scene object, depth first in hierarchy order.</summary>
    public IEnumerable<SceneObject> EnumerateObjects()
    {
        var stack = new Stack<Transform>();
        for (int i = _roots.Count - 1; i >= 0; i--) stack.Push(_roots[i].Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            if (t.IsDestroyed) continue;
            yield return t.Owner;
            for (int i = t.ChildList.Count - 1; i >= 0; i--) stack.Push(t.ChildList[i]);
        }
    }

    internal bool IsRoot(SceneObject o) => _roots.Contains(o);
    internal int RootIndexOf(SceneObject o) => _roots.IndexOf(o);
    internal void AddRoot(SceneObject o) { if (!o.IsAsset && !_roots.Contains(o)) _roots.Add(o); }
    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);

    // ---- the frame ----

    /// <summary>Runs one frame of <paramref name="dt"/> real seconds.</summary>
    public void Step(double dt)
    {
        if (dt < 0 || double.IsNaN(dt)) dt = 0;
        var time = Time;
        float unscaled = (float)dt;
        float scaled = Math.Min(unscaled * time.TimeScale, time.MaximumDeltaTime);
        time.FrameCount++;
        time.FrameUnscaledDelta = unscaled;
        time.FrameDelta = scaled;
        time.RealSeconds += unscaled;
        time.GameSeconds += scaled;
        _current = this;
        _inFrame = true;
        try
        {
            Input.BeginFrame();
            for (int si = 0; si < _systems.Count; si++) _systems[si].BeginFrame(this);

            Lifecycle.RegisterPending();
            Lifecycle.RunStarts();

            _fixedAccumulator += scaled;
            int maxSteps = (int)MathF.Ceiling(time.MaximumDeltaTime / time.FixedDeltaTime);
            int steps = 0;
            time.InFixedStep = true;
            try
            {
                while (_fixedAccumulator >= time.FixedDeltaTime - 1e-9 && steps < maxSteps)
                {
                    _fixedAccumulator -= time.FixedDeltaTime;
                    time.FixedSeconds += time.FixedDeltaTime;
                    steps++;
                    Lifecycle.RunFixedUpdate();
                    for (int si = 0; si < _systems.Count; si++) _systems[si].FixedStep(this);
                }
            }
            finally { time.InFixedStep = false; }
            if (steps == maxSteps && _fixedAccumulator > time.FixedDeltaTime) _fixedAccumulator = 0;

            for (int si = 0; si < _systems.Count; si++) _systems[si].BeforeUpdate(this);
            Lifecycle.RunUpdate();
            Routines.Tick();
            Lifecycle.RunLateUpdate();
            for (int si = 0; si < _systems.Count; si++) _systems[si].EndFrame(this);
        }
        finally
        {
            _inFrame = false;
        }
        ProcessDestroyQueue();
        Scenes.ApplyPending();
        Lifecycle.CompactLists();
    }

    internal void Guard(Component c, string step, Action<Component> call)
    {
        _current = this;
        if (RethrowExceptions)
        {
            call(c);
            return;
        }
        try { call(c); }
        catch (Exception e)
        {
            Log.Error($"Exception in {c.GetType().Name}.{step} on '{c.OwnerRef?.Name}': {e.GetType().Name}: {e.Message}");
        }
    }

    private void ProcessDestroyQueue()
    {
        // OnDestroy may destroy more objects: they are appended and handled by this same loop, never by a nested pass.
        if (_destroying) return;
        _destroying = true;
        try
        {
            for (int i = 0; i < _destroyQueue.Count; i++)
            {
                var target = _destroyQueue[i];
                if (target.IsDestroyed) continue;
                if (target is SceneObject o) DestroyObjectNow(o);
                else if (target is Component c) Lifecycle.DestroyComponent(c);
            }
        }
        finally
        {
            _destroyQueue.Clear();
            _destroying = false;
            // Destroyed roots leave the list in one pass, so clearing many objects stays linear.
            if (_rootsHaveDestroyed)
            {
                _roots.RemoveAll(static r => r.IsDestroyed);
                _rootsHaveDestroyed = false;
            }
        }
    }

    private bool _rootsHaveDestroyed;

    private void DestroyObjectNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        if (obj.ActiveInHierarchy)
        {
            // Disable the subtree first so every component sees OnDisable before any OnDestroy.
            obj.SetActiveInHierarchyRaw(false);
            DeactivateSubtree(obj);
        }
        bool root = obj.Transform.Parent is null;
        DestroySubtree(obj);
        obj.Transform.DetachForDestroy();
        if (root) _rootsHaveDestroyed = true;
    }

    private void DeactivateSubtree(SceneObject obj)
    {
        Lifecycle.ObjectActivityChanged(obj, false);
        foreach (var child in obj.Transform.ChildList.ToArray())
        {
            if (!child.Owner.ActiveInHierarchy) continue;
            child.Owner.SetActiveInHierarchyRaw(false);
            DeactivateSubtree(child.Owner);
        }
    }

    private void DestroySubtree(SceneObject obj)
    {
        foreach (var c in obj.ComponentList.ToArray())
        {
            if (c is Transform || c.IsDestroyed) continue;
            if (c.Created) Guard(c, "OnDestroy", static x => x.OnDestroy());
            Routines.StopAll(c);
            Lifecycle.Forget(c);
        }
        foreach (var child in obj.Transform.ChildList.ToArray()) DestroySubtree(child.Owner);
        obj.Transform.MarkDestroyed();
        obj.MarkDestroyed();
        RemovalCount++;
        _tagged.Remove(obj, obj.Tag);
        _named.Remove(obj, obj.Name);
    }

    /// <summary>Scene switch: every object not kept across loads is removed at once.</summary>
    internal void DestroyAllNotKept()
    {
        foreach (var r in _roots.ToArray())
            if (!r.KeptAcrossLoads) _destroyQueue.Add(r);
        ProcessDestroyQueue();
    }
}
