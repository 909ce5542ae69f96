/*
 * Maps the names a content file may use to the fields and properties of a type, found by
 * reflection. Of builds one name table per type and caches it; each entry wraps either a field or
 * a property, and Get and TrySet go to whichever is present. Members that may not be set are
 * listed too, so callers must check Settable themselves: TrySet does not.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Content;

/// <summary>A field or property a content file names: settable when public or marked as a scene setting.</summary>
internal sealed class SettableMember
{
    /// <summary>
    /// Of hands out the cached dictionary itself, shared between threads, so callers must only read
    /// it.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Dictionary<string, SettableMember>> Cache = new();

    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    private SettableMember(FieldInfo f)
    {
        _field = f;
        Type = f.FieldType;
        Settable = f.IsPublic || f.IsDefined(typeof(SceneSettingAttribute), true);
    }

    private SettableMember(PropertyInfo p)
    {
        _property = p;
        Type = p.PropertyType;
        var set = p.SetMethod;
        // The attribute opens a non-public setter but cannot replace a missing one.
        Settable = set is not null && (set.IsPublic || p.IsDefined(typeof(SceneSettingAttribute), true));
    }

    public Type Type { get; }
    public bool Settable { get; }

    public object? Get(object target) => _field is not null ? _field.GetValue(target) : _property!.GetMethod is null ? null : _property.GetValue(target);

    /// <summary>Sets the value; a property setter that refuses it gives the reason instead of throwing.</summary>
    public bool TrySet(object target, object? value, out string error)
    {
        error = "";
        try
        {
            if (_field is not null) _field.SetValue(target, value);
            else _property!.SetValue(target, value);
            return true;
        }
        catch (TargetInvocationException e)
        {
            // Reflection wraps what a setter throws, so the inner message holds the reason. A
            // value of the wrong type raises ArgumentException instead, which is not caught here.
            error = "rejected: " + (e.InnerException ?? e).Message;
            return false;
        }
    }

    /// <summary>Instance members by name, the most derived declaration first; the engine's own bookkeeping is left out.</summary>
    public static Dictionary<string, SettableMember> Of(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var map = new Dictionary<string, SettableMember>(StringComparer.Ordinal);
        // DeclaredOnly with the walk up BaseType also reaches private members of base classes,
        // which a single lookup on the derived type would omit.
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var cur = t; cur is not null && cur != typeof(object) && cur != typeof(EngineObject); cur = cur.BaseType)
        {
            bool engineBase = cur == typeof(Component);
            foreach (var f in cur.GetFields(flags))
            {
                // Skips auto-property backing fields, named like "<Speed>k__BackingField".
                if (f.Name.Contains('<') || (engineBase && !f.IsPublic)) continue;
                // TryAdd keeps the first entry, so a derived member hides a base one of the same
                // name, even when only the base one is settable.
                map.TryAdd(f.Name, new SettableMember(f));
            }
            foreach (var p in cur.GetProperties(flags))
            {
                if (p.GetIndexParameters().Length > 0 || (engineBase && p.GetMethod?.IsPublic != true)) continue;
                map.TryAdd(p.Name, new SettableMember(p));
            }
        }
        return map;
    });
}
