using System.Numerics;
using Skyburst.Engine.Mathematics;

namespace Skyburst.Engine.Scene;

/// <summary>Position, rotation and scale of a scene object, relative to its parent, and the object's place in the hierarchy.</summary>
public sealed class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    // Read freely; change only through AddChild, InsertChild and RemoveChild, which count the change.
    internal readonly List<Transform> ChildList = new();
    private int _childrenVersion;

    public Transform? Parent => _parent;
    public int ChildCount => ChildList.Count;
    public IReadOnlyList<Transform> Children => ChildList;

    /// <summary>
    /// Grows whenever a child is added, removed or moved, or a child is renamed: a look-up of a child by name may keep
    /// its answer while this stays the same.
    /// </summary>
    public int ChildrenVersion => _childrenVersion;

    internal void AddChild(Transform child)
    {
        ChildList.Add(child);
        _childrenVersion++;
    }

    internal void InsertChild(int index, Transform child)
    {
        ChildList.Insert(index, child);
        _childrenVersion++;
    }

    internal void RemoveChild(Transform child)
    {
        if (ChildList.Remove(child)) _childrenVersion++;
    }

    /// <summary>A child's name changed.</summary>
    internal void ChildRenamed() => _childrenVersion++;
    public Transform Root => _parent is null ? this : _parent.Root;

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; Moved(); } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); Moved(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; Moved(); } }

    /// <summary>
    /// Pose watchers (colliders) registered on this object or below it. Only a transform with watchers below tells the
    /// world that it moved, so moves elsewhere cost nothing and a watcher never polls its chain.
    /// </summary>
    internal int WatchersBelow;
    /// <summary>In the world's list of moved transforms, not yet read by the watchers.</summary>
    internal bool MoveQueued;

    /// <summary>Adds <paramref name="n"/> watchers (negative: removes) here and on every transform above.</summary>
    internal void AddWatchers(int n)
    {
        for (var t = this; t is not null; t = t._parent) t.WatchersBelow += n;
    }

    private void Moved() => NoticeWatchers();

    /// <summary>The pose, parent or layer here changed: the watchers here and below look again at their next read.</summary>
    internal void NoticeWatchers()
    {
        if (WatchersBelow == 0 || MoveQueued || OwnerRef is not { } o) return;
        MoveQueued = true;
        o.World.WatchedMoves.Add(this);
    }

    // Every change of parent goes through here, so the watcher counts above stay true.
    private void ChangeParent(Transform? parent)
    {
        if (WatchersBelow != 0) _parent?.AddWatchers(-WatchersBelow);
        _parent = parent;
        if (WatchersBelow != 0) _parent?.AddWatchers(WatchersBelow);
        Moved();
    }

    public Vector3 LocalEulerAngles
    {
        get => Mathematics.Rotation.ToEuler(_localRotation);
        set { _localRotation = Mathematics.Rotation.FromEuler(value); Moved(); }
    }

    public Vector3 Position
    {
        get => _parent is null ? _localPosition : _parent.TransformPoint(_localPosition);
        set { _localPosition = _parent is null ? value : _parent.InverseTransformPoint(value); Moved(); }
    }

    public Quaternion Rotation
    {
        get => _parent is null ? _localRotation : Quaternion.Normalize(_parent.Rotation * _localRotation);
        set
        {
            _localRotation = _parent is null
                ? Quaternion.Normalize(value)
                : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * value);
            Moved();
        }
    }

    public Vector3 EulerAngles
    {
        get => Mathematics.Rotation.ToEuler(Rotation);
        set => Rotation = Mathematics.Rotation.FromEuler(value);
    }

    /// <summary>Product of the scales down the hierarchy (exact for unrotated or uniformly scaled parents).</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>
    /// Scale, then rotation, then translation (row-vector form). Written out: the rotation's rows times the scale and
    /// the position as the last row are what the three matrices multiplied give, without the multiplications.
    /// </summary>
    public Matrix4x4 LocalMatrix
    {
        get
        {
            var m = Matrix4x4.CreateFromQuaternion(_localRotation);
            var s = _localScale;
            m.M11 *= s.X; m.M12 *= s.X; m.M13 *= s.X;
            m.M21 *= s.Y; m.M22 *= s.Y; m.M23 *= s.Y;
            m.M31 *= s.Z; m.M32 *= s.Z; m.M33 *= s.Z;
            m.M41 = _localPosition.X; m.M42 = _localPosition.Y; m.M43 = _localPosition.Z;
            return m;
        }
    }

    /// <summary>Local-to-world matrix in System.Numerics row-vector form (v' = v * M).</summary>
    public Matrix4x4 LocalToWorld => _parent is null ? LocalMatrix : LocalMatrix * _parent.LocalToWorld;

    public Vector3 TransformPoint(Vector3 local)
    {
        Vector3 p = Vector3.Transform(local * _localScale, _localRotation) + _localPosition;
        return _parent is null ? p : _parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Vector3 p = _parent is null ? world : _parent.InverseTransformPoint(world);
        p = Vector3.Transform(p - _localPosition, Quaternion.Inverse(_localRotation));
        return new Vector3(Div(p.X, _localScale.X), Div(p.Y, _localScale.Y), Div(p.Z, _localScale.Z));
    }

    /// <summary>A direction in own axes turned into world axes (not scaled).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    private static float Div(float a, float b) => b == 0f ? 0f : a / b;

    /// <summary>Rotates by Euler angles relative to the object's own axes (z first, then x, then y).</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * Mathematics.Rotation.FromEuler(eulerDegrees);

    public void Rotate(float x, float y, float z) => Rotate(new Vector3(x, y, z));

    /// <summary>Rotates by Euler angles about the world axes.</summary>
    public void RotateWorld(Vector3 eulerDegrees) => Rotation = Mathematics.Rotation.FromEuler(eulerDegrees) * Rotation;

    /// <summary>Moves along the object's own axes.</summary>
    public void Translate(Vector3 localDelta) => Position += TransformDirection(localDelta);

    public void Translate(float x, float y, float z) => Translate(new Vector3(x, y, z));

    /// <summary>Moves along the world axes.</summary>
    public void TranslateWorld(Vector3 delta) => Position += delta;

    /// <summary>Turns the object about the line through <paramref name="point"/> along <paramref name="axis"/>: position and orientation alike.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        Quaternion q = Mathematics.Rotation.AngleAxis(degrees, axis);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    /// <summary>Points the forward axis at <paramref name="target"/> with the world up axis as the hint.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        Vector3 dir = target - Position;
        if (VectorMath.IsZero(dir)) return;
        Rotation = Mathematics.Rotation.LookRotation(dir, up);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Transform GetChild(int index) => ChildList[index];

    /// <summary>Direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        Transform? cur = this;
        foreach (var part in path.Split('/'))
        {
            if (cur is null) return null;
            Transform? next = null;
            foreach (var c in cur.ChildList)
            {
                if (!c.IsDestroyed && c.Owner.Name == part) { next = c; break; }
            }
            cur = next;
        }
        return cur;
    }

    public int GetSiblingIndex() => _parent?.ChildList.IndexOf(this) ?? Owner.World.RootIndexOf(Owner);

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) return;
        _parent.RemoveChild(this);
        _parent.InsertChild(Math.Clamp(index, 0, _parent.ChildList.Count), this);
        Owner.World.HierarchyReordered();
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    /// <summary>Changes the parent; with <paramref name="keepWorldPose"/> the world pose is kept, otherwise the local values are.</summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent '{Owner.Name}' under its own descendant '{parent.Owner.Name}'.");
        if (ReferenceEquals(parent, _parent)) return;
        Vector3 pos = Position;
        Quaternion rot = Rotation;
        Vector3 scale = LossyScale;
        bool wasActive = Owner.ActiveInHierarchy;
        _parent?.RemoveChild(this);
        if (_parent is null) Owner.World.RemoveRoot(Owner);
        ChangeParent(parent);
        if (parent is null) Owner.World.AddRoot(Owner);
        else parent.AddChild(this);
        if (keepWorldPose)
        {
            Position = pos;
            Rotation = rot;
            Vector3 ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        Owner.World.HierarchyReordered();
        Owner.OnHierarchyActivityMaybeChanged(wasActive);
    }

    internal void SetParentRaw(Transform? parent) => ChangeParent(parent);

    internal void DetachForDestroy()
    {
        _parent?.RemoveChild(this);
        ChangeParent(null);
    }
}
