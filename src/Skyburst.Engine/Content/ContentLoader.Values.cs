/*
 * Turns JSON values from content files into the .NET values that fields and call arguments need.
 * TryRead picks a reader by the wanted type, and the readers of lists, plain data objects and
 * wired calls come back to it for their parts. A failure travels up as false with a message, and
 * each level puts its index or field name in front, so the final text leads to the faulty value.
 * References and call targets are looked up among the top objects of the BuildScope, so those
 * objects must be in it before their fields are read. Asset paths lead either to a template or to
 * the asset database.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Skyburst.Engine.Events;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Resources;
using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Content;

public sealed partial class ContentLoader
{
    /// <summary>
    /// MemberwiseClone is protected, hence the reflection. The copy is shallow: nested data objects
    /// are still shared with the source until TryReadPlain copies them in turn, which it does for
    /// those the file names.
    /// </summary>
    private static readonly MethodInfo CloneMethod = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    /// <summary>
    /// Converts a JSON value to <paramref name="type"/> completely or not at all. <paramref name="current"/> is the
    /// value the target holds now: a plain data object given in the file starts from a copy of it, so unnamed fields keep their values.
    /// </summary>
    private bool TryRead(JsonElement e, Type type, BuildScope scope, object? current, out object? value, out string error)
    {
        value = null;
        error = "";
        var under = Nullable.GetUnderlyingType(type);
        if (e.ValueKind == JsonValueKind.Null)
        {
            // Null is accepted for reference types and nullable values; a plain int or struct
            // refuses it.
            if (!type.IsValueType || under is not null) return true;
            return Fail($"null is not a {type.Name}", out error);
        }
        if (under is not null) type = under;

        if (type == typeof(string))
            return e.ValueKind == JsonValueKind.String ? Ok(e.GetString(), out value) : Expected("a text", e, out error);
        if (type == typeof(bool))
            return e.ValueKind is JsonValueKind.True or JsonValueKind.False ? Ok(e.GetBoolean(), out value) : Expected("true or false", e, out error);
        if (type.IsEnum) return TryReadEnum(e, type, out value, out error);
        // There are three outcomes: converted, a number type with an unfit value (numeric is true
        // and the error is set), or no number type at all, in which case the search for a reader
        // goes on.
        if (TryReadNumber(e, type, out value, out error, out bool numeric)) return true;
        if (numeric) return false;
        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion))
            return TryReadVector(e, type, out value, out error);
        if (type == typeof(Color)) return TryReadColor(e, out value, out error);
        if (type == typeof(SceneEvent)) return TryReadEvent(e, scope, current as SceneEvent, out value, out error);

        // Comes before the general {"asset": path} branch, which would take the same JSON and
        // treat the reference type itself as the asset's type.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(TemplateRef<>)) return TryReadTemplateRef(e, type, out value, out error);
        // Interfaces count as references because a component may implement one. A field declared
        // as IList<T> therefore expects a reference and does not accept a JSON list; an array or
        // List<T> does.
        bool objectRef = typeof(EngineObject).IsAssignableFrom(type) || type.IsInterface;
        if (e.ValueKind == JsonValueKind.Object && SingleKey(e, "ref") is { } refPath)
            return TryResolveRef(refPath, type, scope, out value, out error);
        if (e.ValueKind == JsonValueKind.Object && SingleKey(e, "asset") is { } assetPath)
            return TryLoadAsset(assetPath, type, out value, out error);
        // A bare text is taken as an asset path for types that can be referenced or loaded. With
        // AcceptAssetsWithoutLoader, other reference types get here too, so that TryLoadAsset can
        // at least check that the file exists.
        if (e.ValueKind == JsonValueKind.String && (objectRef || Assets.CanLoad(type) || (AcceptAssetsWithoutLoader && !type.IsValueType)))
            return TryLoadAsset(e.GetString()!, type, out value, out error);
        if (objectRef) return Expected("{\"ref\": path} or {\"asset\": path}", e, out error);

        if (type.IsArray) return TryReadArray(e, type.GetElementType()!, scope, out value, out error);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return TryReadList(e, type, scope, out value, out error);
        if (e.ValueKind == JsonValueKind.Object) return TryReadPlain(e, type, scope, current, out value, out error);
        return Expected(Assets.CanLoad(type) ? "an asset path" : $"a {type.Name}", e, out error);
    }

    private static bool Ok(object? v, out object? value)
    {
        value = v;
        return true;
    }

    /// <summary>
    /// Sets only the message. The caller must already have given its value output a result, which
    /// is why the readers begin by setting it to null.
    /// </summary>
    private static bool Fail(string message, out string error)
    {
        error = message;
        return false;
    }

    private static bool Expected(string what, JsonElement got, out string error) =>
        Fail($"expected {what}, got {Shorten(got)}", out error);

    /// <summary>
    /// Keeps messages to one short quote: a raw text of 41 characters or more becomes its first 37
    /// and three dots, 40 in all.
    /// </summary>
    private static string Shorten(JsonElement e)
    {
        var raw = e.GetRawText();
        return raw.Length <= 40 ? raw : raw[..37] + "...";
    }

    /// <summary>
    /// Returns the text under the key only if it is the sole property, so {"ref": "Pad", "x": 1}
    /// gives null and can still be read as plain data. The caller must have checked that the
    /// element is an object, as enumerating anything else throws.
    /// </summary>
    private static string? SingleKey(JsonElement e, string key)
    {
        string? found = null;
        int count = 0;
        foreach (var p in e.EnumerateObject())
        {
            count++;
            if (p.Name == key && p.Value.ValueKind == JsonValueKind.String) found = p.Value.GetString();
        }
        return count == 1 ? found : null;
    }

    /// <summary>
    /// Converts to one of the built-in number types. The numeric output tells the caller whether
    /// the type was one of these, since false alone could mean either a wrong type or a bad value.
    /// </summary>
    private static bool TryReadNumber(JsonElement e, Type t, out object? value, out string error, out bool numeric)
    {
        value = null;
        error = "";
        numeric = t == typeof(float) || t == typeof(double) || t == typeof(decimal) || t == typeof(int) || t == typeof(long)
                  || t == typeof(short) || t == typeof(byte) || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte);
        if (!numeric) return false;
        if (e.ValueKind != JsonValueKind.Number) return Expected("a number", e, out error);
        bool integral = t != typeof(float) && t != typeof(double) && t != typeof(decimal);
        // Numbers too large for decimal, such as 1e40, go through double instead. Whole-number
        // types skip this and are judged by the range test below.
        if (!e.TryGetDecimal(out var d) && !integral)
        {
            value = Convert.ChangeType(e.GetDouble(), t, CultureInfo.InvariantCulture);
            return true;
        }
        // Fractions fail at TryGetInt64 and values outside the type's range at FitsInteger: 2.5 is
        // refused for an int and 300 for a byte. As both work on a long, a ulong field takes
        // values only up to long.MaxValue.
        if (integral && (!e.TryGetInt64(out var whole) || !FitsInteger(whole, t)))
            return Expected($"a whole number that fits {t.Name}", e, out error);
        // Float and double are read from the text rather than from d, because decimal keeps at
        // most 28 decimal places and would lose 1e-30. The integer conversion cannot overflow
        // after the range test.
        value = t == typeof(float) ? (float)e.GetDouble() : t == typeof(double) ? e.GetDouble() : Convert.ChangeType(d, t, CultureInfo.InvariantCulture);
        return true;
    }

    private static bool FitsInteger(long v, Type t) =>
        t == typeof(long) || (t == typeof(int) && v is >= int.MinValue and <= int.MaxValue)
        || (t == typeof(short) && v is >= short.MinValue and <= short.MaxValue) || (t == typeof(byte) && v is >= 0 and <= byte.MaxValue)
        || (t == typeof(uint) && v is >= 0 and <= uint.MaxValue) || (t == typeof(ushort) && v is >= 0 and <= ushort.MaxValue)
        || (t == typeof(sbyte) && v is >= sbyte.MinValue and <= sbyte.MaxValue) || (t == typeof(ulong) && v >= 0);

    private static bool TryReadEnum(JsonElement e, Type t, out object? value, out string error)
    {
        value = null;
        error = "";
        // Enum.TryParse also accepts digits and comma lists, so IsDefined is needed to refuse a
        // text such as "99" when no member has that value.
        if (e.ValueKind == JsonValueKind.String && Enum.TryParse(t, e.GetString(), ignoreCase: false, out var named)
            && Enum.IsDefined(t, named!)) return Ok(named, out value);
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var n))
        {
            // A number may be an unnamed combination if the enum is marked as flags, such as 3 for
            // members 1 and 2. Other enums must have a member with that value.
            var v = Enum.ToObject(t, n);
            if (Enum.IsDefined(t, v) || t.IsDefined(typeof(FlagsAttribute), false)) return Ok(v, out value);
        }
        return Expected($"one of {string.Join(", ", Enum.GetNames(t))}", e, out error);
    }

    private static bool TryReadFloats(JsonElement e, int min, int max, out float[] values, out string error)
    {
        values = Array.Empty<float>();
        error = "";
        // Anything but an array gets length −1, which is below the minimums used here and so ends
        // in the same message as a wrong count.
        int len = e.ValueKind == JsonValueKind.Array ? e.GetArrayLength() : -1;
        string what = min == max ? $"a list of {min} numbers" : $"a list of {min} to {max} numbers";
        if (len < min || len > max) return Expected(what, e, out error);
        var result = new float[len];
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number) return Expected(what, e, out error);
            result[i++] = (float)item.GetDouble();
        }
        values = result;
        return true;
    }

    private static bool TryReadVector(JsonElement e, Type t, out object? value, out string error)
    {
        value = null;
        int n = t == typeof(Vector2) ? 2 : t == typeof(Vector3) ? 3 : 4;
        if (!TryReadFloats(e, n, n, out var f, out error)) return false;
        // Vector4 and Quaternion both have four numbers, so the type decides between them; a
        // quaternion is given as x, y, z, w.
        value = n switch
        {
            2 => new Vector2(f[0], f[1]),
            3 => new Vector3(f[0], f[1], f[2]),
            _ when t == typeof(Quaternion) => new Quaternion(f[0], f[1], f[2], f[3]),
            _ => (object)new Vector4(f[0], f[1], f[2], f[3]),
        };
        return true;
    }

    private static bool TryReadColor(JsonElement e, out object? value, out string error)
    {
        value = null;
        error = "";
        if (e.ValueKind == JsonValueKind.String)
            return Color.TryParseHex(e.GetString()!, out var hex) ? Ok(hex, out value) : Expected("\"#RRGGBB\" or \"#RRGGBBAA\"", e, out error);
        // The inner message is dropped because it would mention only the list form, not the hex
        // text that is allowed as well. Three numbers mean an alpha of 1.
        if (!TryReadFloats(e, 3, 4, out var f, out _)) return Expected("[r, g, b(, a)] or \"#RRGGBB(AA)\"", e, out error);
        return Ok(new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f), out value);
    }

    private bool TryReadArray(JsonElement e, Type elementType, BuildScope scope, out object? value, out string error)
    {
        value = null;
        if (!TryReadItems(e, elementType, scope, out var items, out error)) return false;
        var array = Array.CreateInstance(elementType, items.Count);
        for (int i = 0; i < items.Count; i++) array.SetValue(items[i], i);
        value = array;
        return true;
    }

    private bool TryReadList(JsonElement e, Type listType, BuildScope scope, out object? value, out string error)
    {
        value = null;
        if (!TryReadItems(e, listType.GetGenericArguments()[0], scope, out var items, out error)) return false;
        var list = (IList)Activator.CreateInstance(listType, items.Count)!;
        foreach (var item in items) list.Add(item);
        value = list;
        return true;
    }

    /// <summary>
    /// Reads all items before the caller makes its array or list, so one bad item refuses the whole
    /// value. Items get no current value: a data object in a list starts from its type's defaults,
    /// not from the item that stood there before.
    /// </summary>
    private bool TryReadItems(JsonElement e, Type elementType, BuildScope scope, out List<object?> items, out string error)
    {
        items = new List<object?>();
        error = "";
        if (e.ValueKind != JsonValueKind.Array) return Expected("a list", e, out error);
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            if (!TryRead(item, elementType, scope, null, out var v, out var inner))
                return Fail($"[{i}]: {inner}", out error);
            items.Add(v);
            i++;
        }
        return true;
    }

    /// <summary>A plain data object (emitter settings, gradient, curve) by its public fields and properties, recursively.</summary>
    private bool TryReadPlain(JsonElement e, Type type, BuildScope scope, object? current, out object? value, out string error)
    {
        value = null;
        error = "";
        object target;
        try
        {
            // An existing value is copied so that a later failure leaves the holder's object as it
            // was. Engine objects are never cloned this way, as a bare memory copy would be a
            // second object with the first one's identity.
            if (current is not null && type.IsInstanceOfType(current) && current is not EngineObject)
                target = CloneMethod.Invoke(current, null)!;
            else if (type.IsValueType || (!type.IsAbstract && type.GetConstructor(Type.EmptyTypes) is not null))
                target = Activator.CreateInstance(type)!;
            else return Fail($"{type.Name} cannot be made from a file (no public parameterless constructor)", out error);
        }
        catch (TargetInvocationException ex)
        {
            // An exception thrown by the type's constructor arrives wrapped; it becomes a content
            // problem with the inner message instead of ending the load.
            return Fail($"{type.Name} could not be created: {(ex.InnerException ?? ex).Message}", out error);
        }

        var members = SettableMember.Of(type);
        foreach (var p in e.EnumerateObject())
        {
            if (!members.TryGetValue(p.Name, out var member)) return Fail($"{p.Name}: unknown field of {type.Name}", out error);
            if (!member.Settable) return Fail($"{p.Name}: not settable from a file", out error);
            // The member's value in the copy is passed as current, so nested data keeps its
            // unnamed fields as well. A struct stays boxed in target throughout, so each set adds
            // to the earlier ones. Nested failures chain up, as in "curve: [1]: expected a number,
            // got true".
            if (!TryRead(p.Value, member.Type, scope, member.Get(target), out var v, out var inner) || !member.TrySet(target, v, out inner))
                return Fail($"{p.Name}: {inner}", out error);
        }
        value = target;
        return true;
    }

    /// <summary>An object of the file being built, by a path of names whose first names one of the file's top objects.</summary>
    private static SceneObject? FindInScope(string path, BuildScope scope)
    {
        // Only the first name is split off: "Pad/Arm/Light" looks for a top object "Pad" and
        // leaves "Arm/Light" to its transform. When a top object of that name lacks the child, the
        // search goes on to the next one with the same name.
        var parts = path.Split('/', 2);
        foreach (var top in scope.Tops)
        {
            if (top.Name != parts[0] || top.IsDestroyed) continue;
            if (parts.Length == 1) return top;
            var found = top.Transform.Find(parts[1]);
            if (found is not null) return found.Owner;
        }
        return null;
    }

    private static bool TryResolveRef(string path, Type type, BuildScope scope, out object? value, out string error)
    {
        value = null;
        var obj = FindInScope(path, scope);
        if (obj is null) return Fail($"reference \"{path}\" names no object in this file", out error);
        return TryFit(obj, type, path, out value, out error);
    }

    /// <summary>The object itself, its transform, or its first component of the wanted type.</summary>
    private static bool TryFit(SceneObject obj, Type type, string path, out object? value, out string error)
    {
        error = "";
        value = type.IsInstanceOfType(obj) ? obj : type == typeof(Transform) ? obj.Transform : obj.GetComponent(type);
        return value is not null || Fail($"\"{path}\" has no {type.Name}", out error);
    }

    /// <summary>
    /// Chooses the route by type: engine objects and interfaces come from a template and are fitted
    /// to the type, everything else from the asset database. The path is checked here first so that
    /// the message can give the reason, where the database would only return null.
    /// </summary>
    private bool TryLoadAsset(string path, Type type, out object? value, out string error)
    {
        value = null;
        error = "";
        if (!ResourceStore.IsSafe(path, out var reason)) return Fail($"asset path \"{path}\" refused ({reason})", out error);
        if (typeof(EngineObject).IsAssignableFrom(type) || type.IsInterface)
        {
            var template = TryLoadTemplate(path, out var why);
            if (template is null) return Fail(why ?? "", out error);
            return TryFit(template, type, path, out value, out error);
        }
        if (!Assets.CanLoad(type))
        {
            if (!AcceptAssetsWithoutLoader) return Fail($"no loader for {type.Name} assets", out error);
            // Success here leaves value null: the file exists, but nothing can be made from it.
            // Callers must not take true as proof of a value.
            return _world.Resources.Exists(path) || Fail($"asset \"{path}\" not found", out error);
        }
        value = LoadAssetNoting(type, path, out var cause);
        return value is not null || Fail($"{type.Name} asset \"{path}\" could not be loaded" + (cause is null ? "" : $" ({cause})"), out error);
    }

    /// <summary>Loads an asset; when it fails, <paramref name="why"/> is the first error its loader logged (kept for later uses of it).</summary>
    private object? LoadAssetNoting(Type type, string path, out string? why)
    {
        // The database remembers a failed load as null and does not run the loader again, so no
        // second error would be logged; the cause is kept here for the next user of the path. An
        // entry here is answered before the database is asked, so clearing the database alone does
        // not retry it.
        if (_assetFailures.TryGetValue((type, path), out why)) return null;
        var errors = new FirstErrorSink();
        _world.Log.AddSink(errors);
        object? value;
        // The sink must come off even when the loader throws, or it would stay on the world's log
        // and go on receiving messages.
        try { value = Assets.Load(type, path); }
        finally { _world.Log.RemoveSink(errors); }
        why = value is null ? errors.Message : null;
        if (value is null) _assetFailures[(type, path)] = why;
        return value;
    }

    private sealed class FirstErrorSink : Logging.ILogSink
    {
        public string? Message { get; private set; }

        public void Write(Logging.LogLevel level, string message)
        {
            // Keeps the first error only, as later ones often follow from it. The final dot goes
            // because the text is put in brackets inside a longer message.
            if (level == Logging.LogLevel.Error) Message ??= message.TrimEnd('.');
        }
    }

    /// <summary>Wired calls: each names a target object (and optionally its component), a public operation and an optional argument.</summary>
    private bool TryReadEvent(JsonElement e, BuildScope scope, SceneEvent? current, out object? value, out string error)
    {
        value = null;
        error = "";
        if (e.ValueKind != JsonValueKind.Array) return Expected("a list of calls", e, out error);
        var bindings = new List<EventBinding>();
        int i = 0;
        foreach (var call in e.EnumerateArray())
        {
            if (!TryReadBinding(call, scope, out var binding, out var inner)) return Fail($"[{i}]: {inner}", out error);
            bindings.Add(binding!);
            i++;
        }
        // An event the field already holds is kept and only its bindings are replaced, so others
        // holding it see the new calls. This happens after every call was read, so a bad call
        // leaves the old bindings in place.
        var ev = current ?? new SceneEvent();
        ev.Bindings = bindings;
        value = ev;
        return true;
    }

    /// <summary>
    /// Collects the keys first, as they may come in any order, then finds the target and searches
    /// it for a fitting method. The argument stays raw JSON until then, because only a method's
    /// parameter tells which type it should become.
    /// </summary>
    private bool TryReadBinding(JsonElement call, BuildScope scope, out EventBinding? binding, out string error)
    {
        binding = null;
        error = "";
        if (call.ValueKind != JsonValueKind.Object) return Expected("{\"target\", \"method\"}", call, out error);
        string? targetPath = null;
        string? componentName = null;
        string? method = null;
        JsonElement? arg = null;
        foreach (var p in call.EnumerateObject())
        {
            switch (p.Name)
            {
                case "target":
                    targetPath = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()
                        : p.Value.ValueKind == JsonValueKind.Object ? SingleKey(p.Value, "ref") : null;
                    if (targetPath is null) return Expected("a path or {\"ref\": path} as target", p.Value, out error);
                    break;
                case "component":
                    if (p.Value.ValueKind != JsonValueKind.String) return Expected("a component type name", p.Value, out error);
                    componentName = p.Value.GetString();
                    break;
                case "method":
                    if (p.Value.ValueKind != JsonValueKind.String) return Expected("an operation name", p.Value, out error);
                    method = p.Value.GetString();
                    break;
                case "arg":
                    arg = p.Value;
                    break;
                default:
                    return Fail($"unknown key \"{p.Name}\" in a call", out error);
            }
        }
        if (targetPath is null || method is null) return Fail("a call needs \"target\" and \"method\"", out error);
        var obj = FindInScope(targetPath, scope);
        if (obj is null) return Fail($"event target \"{targetPath}\" names no object in this file", out error);

        // Without a component name the object itself is tried first, then its components in order.
        // With one, only components whose own class has exactly that simple name qualify; a
        // derived class does not.
        var candidates = new List<EngineObject>();
        if (componentName is null) candidates.Add(obj);
        foreach (var c in obj.Components)
            if (componentName is null || c.GetType().Name == componentName) candidates.Add(c);
        if (candidates.Count == 0) return Fail($"\"{targetPath}\" has no {componentName}", out error);

        foreach (var target in candidates)
        {
            foreach (var m in target.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public))
            {
                if (m.Name != method || m.ContainsGenericParameters) continue;
                var ps = m.GetParameters();
                if (arg is null && ps.Length == 0)
                {
                    binding = new EventBinding(target, method);
                    return true;
                }
                // The argument picks the overload: for 5, a method taking a string is passed over
                // and one taking an int is bound. If several would accept it, the first one listed
                // wins. Conversion errors are dropped since another overload may still fit, and an
                // argument that converts to null binds nothing.
                if (arg is { } a && ps.Length == 1 && TryRead(a, ps[0].ParameterType, scope, null, out var argValue, out _) && argValue is not null)
                {
                    binding = new EventBinding(target, method, argValue);
                    return true;
                }
            }
        }
        // Reached when no candidate matched. Optional parameters count as parameters, so a call
        // without "arg" does not find a method whose only parameter has a default.
        var shape = arg is null ? "no argument" : $"the argument {Shorten(arg.Value)}";
        return Fail($"no public operation {method} taking {shape} on \"{targetPath}\"{(componentName is null ? "" : " " + componentName)}", out error);
    }
}
