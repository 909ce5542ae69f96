/*
 * Clones a scene subtree in two phases sharing one CopyContext. CloneTree first builds detached
 * objects and raw component clones, recording each source and its copy in the context's map. Only
 * when that map is complete does Copy walk it to redirect component fields, then walk it again to
 * call OnCopied. The finished tree is then attached, posed and activated, in that order.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Skyburst.Engine.Scene;

/// <summary>
/// Copies a tree of scene objects. Every component field is copied; references into the copied tree are pointed at
/// the copies, references outside it stay; lists and arrays are copied, not shared; delegates (run-time listeners)
/// are not carried over; <see cref="ICopyable"/> data is copied by its own rule.
/// </summary>
internal static class ObjectCopier
{
    /// <summary>
    /// Keyed by concrete component type, so the reflection walk is not repeated for each copy;
    /// concurrent because the cache is static and worlds may run on different threads.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject Copy(World world, SceneObject source, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        var ctx = new CopyContext();
        var copy = CloneTree(world, source, ctx);
        foreach (var (src, dst) in ctx.Map)
        {
            // A field may point to an object cloned later in the walk, so remapping inside
            // CloneTree would miss it. Transforms are skipped because CloneTree sets their pose
            // and links itself.
            if (dst is Component dc && dc is not Transform) RemapFields(dc, ctx);
        }
        foreach (var (src, dst) in ctx.Map)
        {
            // A separate loop, so OnCopied sees every component in the tree already remapped.
            if (dst is Component dc && dc is not Transform) dc.OnCopied((Component)src);
        }

        var t = copy.Transform;
        if (parent is null)
        {
            world.AddRoot(copy);
        }
        else
        {
            parent.AddChild(t);
            t.SetParentRaw(parent);
        }
        // The setters take world values and convert them through the parent, so the parent must be
        // linked first: under an unrotated, unscaled parent at x = 10, position x = 12 is stored
        // as local x = 2.
        if (position.HasValue) t.Position = position.Value;
        if (rotation.HasValue) t.Rotation = rotation.Value;
        // A detached copy starts inactive in the hierarchy, hence false; if it is now active, the
        // enable steps run down the tree, with links and pose already in place.
        copy.OnHierarchyActivityMaybeChanged(false);
        return copy;
    }

    public static T CopyComponent<T>(World world, T source, Transform? parent, Vector3? position, Quaternion? rotation) where T : Component
    {
        var srcObj = source.Owner;
        int index = srcObj.ComponentList.IndexOf(source);
        var copy = Copy(world, srcObj, parent, position, rotation);
        return (T)copy.ComponentList[index];
    }

    private static SceneObject CloneTree(World world, SceneObject src, CopyContext ctx)
    {
        var dst = world.CreateDetached(src.Name);
        dst.Tag = src.Tag;
        dst.Layer = src.Layer;
        // The raw setter changes the flag without running activity steps on a half-built object.
        if (!src.ActiveSelf) dst.SetActiveSelfRaw(false);
        ctx.Map[src] = dst;
        ctx.Map[src.Transform] = dst.Transform;
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        foreach (var c in src.ComponentList)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var clone = c.CloneRaw();
            ctx.Map[c] = clone;
            dst.AddComponent(clone);
        }
        foreach (var child in src.Transform.ChildList)
        {
            if (child.IsDestroyed) continue;
            var cc = CloneTree(world, child.Owner, ctx);
            dst.Transform.AddChild(cc.Transform);
            cc.Transform.SetParentRaw(dst.Transform);
        }
        return dst;
    }

    private static void RemapFields(Component c, CopyContext ctx)
    {
        foreach (var f in Fields(c.GetType()))
        {
            var v = f.GetValue(c);
            if (v is null) continue;
            var nv = RemapValue(v, ctx);
            // Unchanged references are not written back; a delegate maps to null, which clears the
            // field.
            if (!ReferenceEquals(v, nv)) f.SetValue(c, nv);
        }
    }

    /// <summary>
    /// Recurses through arrays and lists: [inside, null, outside] becomes [copy of inside, null,
    /// outside]. Other reference types fall to the default case and stay shared with the source.
    /// </summary>
    internal static object? RemapValue(object? v, CopyContext ctx)
    {
        switch (v)
        {
            case null: return null;
            case string: return v;
            case Delegate: return null;
            case EngineObject eo: return ctx.Map.TryGetValue(eo, out var m) ? m : eo;
            case ICopyable cp: return cp.CopyFor(ctx);
            case Array arr:
            {
                var copy = (Array)arr.Clone();
                if (!arr.GetType().GetElementType()!.IsValueType)
                    for (int i = 0; i < copy.Length; i++) copy.SetValue(RemapValue(copy.GetValue(i), ctx), i);
                return copy;
            }
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
                bool valueElems = v.GetType().GetGenericArguments()[0].IsValueType;
                foreach (var e in list) copy.Add(valueElems ? e : RemapValue(e, ctx));
                return copy;
            }
            default: return v;
        }
    }

    private static FieldInfo[] Fields(Type t) => FieldCache.GetOrAdd(t, static type =>
    {
        var list = new List<FieldInfo>();
        // Reflection on a derived type omits private fields of its bases, so each level is read
        // separately, stopping before Component's own fields.
        for (var cur = type; cur is not null && cur != typeof(Component); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.FieldType.IsValueType && !f.FieldType.IsGenericType) continue; // copied by the raw clone already
                if (f.IsInitOnly && !typeof(Delegate).IsAssignableFrom(f.FieldType) && f.FieldType.IsValueType) continue;
                list.Add(f);
            }
        }
        return list.ToArray();
    });
}
