namespace Skyburst.Engine.Scene;

/// <summary>A node of the scene: a name, a tag, an active flag, a transform, and ordered components.</summary>
public sealed class SceneObject : EngineObject
{
    public const string Untagged = "Untagged";

    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    internal readonly List<Component> ComponentList = new();
    internal bool KeptAcrossLoads;
    internal bool DestroyQueued;
    /// <summary>Place in the world's list of objects with this tag (−1 when not listed).</summary>
    internal int TagSlot = -1;
    internal int NameSlot = -1;
    private string _tag = Untagged;

    internal SceneObject(World world, string name, bool isAsset)
    {
        World = world;
        _name = name;
        if (!isAsset) world.Rename(this, null, name);
        IsAsset = isAsset;
        Transform = new Transform { OwnerRef = this, Created = true };
        ComponentList.Add(Transform);
    }

    public World World { get; }
    private string _name;

    public string Name
    {
        get => _name;
        set
        {
            if (_name == value) return;
            if (!IsAsset && !IsDestroyed) World.Rename(this, _name, value);
            _name = value;
            Transform.Parent?.ChildRenamed();
        }
    }
    public string Tag
    {
        get => _tag;
        set
        {
            if (_tag == value) return;
            if (!IsAsset && !IsDestroyed) World.Retag(this, _tag, value);
            _tag = value;
        }
    }
    private int _layer;

    /// <summary>Layer of the object (0 is the default layer that ray casts see).</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            Transform.NoticeWatchers();
        }
    }

    /// <summary>Templates are assets: they live outside the scene, never run, and are only copied.</summary>
    public bool IsAsset { get; }

    public Transform Transform { get; }
    public IReadOnlyList<Component> Components => ComponentList;

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;
    public bool KeepsAcrossLoads => Transform.Root.Owner.KeptAcrossLoads;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        bool was = _activeInHierarchy;
        _activeSelf = active;
        OnHierarchyActivityMaybeChanged(was);
    }

    /// <summary>Keeps this object's root when another scene is loaded.</summary>
    public void KeepAcrossLoads() => Transform.Root.Owner.KeptAcrossLoads = true;

    internal bool ComputeActiveInHierarchy()
    {
        if (IsAsset || IsDestroyed || !_activeSelf) return false;
        var p = Transform.Parent;
        return p is null ? World.IsRoot(this) : p.Owner._activeInHierarchy;
    }

    /// <summary>Recomputes the hierarchy flag of this subtree and runs enable/disable steps where it changed.</summary>
    internal void OnHierarchyActivityMaybeChanged(bool wasActive)
    {
        bool now = ComputeActiveInHierarchy();
        if (now == wasActive)
        {
            // Children may still differ if this object was just attached or detached.
            if (_activeInHierarchy != now) _activeInHierarchy = now;
            return;
        }
        _activeInHierarchy = now;
        World.Lifecycle.ObjectActivityChanged(this, now);
        foreach (var child in Transform.ChildList.ToArray())
        {
            var co = child.Owner;
            bool childWas = co._activeInHierarchy;
            co.OnHierarchyActivityMaybeChanged(childWas);
        }
    }

    internal void SetActiveInHierarchyRaw(bool value) => _activeInHierarchy = value;
    internal void SetActiveSelfRaw(bool value) => _activeSelf = value;

    public T AddComponent<T>() where T : Component, new()
    {
        // A constructor may touch class-wide slots: they are this object's world's.
        World.MakeCurrent();
        return (T)AddComponent(new T());
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} is not a component that can be added.", nameof(type));
        World.MakeCurrent();
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component c)
    {
        c.OwnerRef = this;
        ComponentList.Add(c);
        World.Lifecycle.ComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in ComponentList)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>First component of type T on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && !IsAsset) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.ChildList)
        {
            if (!includeInactive && !child.Owner._activeSelf) continue;
            var found = child.Owner.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in Transform.ChildList)
            child.Owner.CollectInChildren(list, includeInactive);
    }

    /// <summary>First component of type T on this object or its nearest ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.Owner.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Path of names from the root, separated by '/'.</summary>
    public string Path => Transform.Parent is null ? Name : Transform.Parent.Owner.Path + "/" + Name;

    public override string ToString() => Name;
}
