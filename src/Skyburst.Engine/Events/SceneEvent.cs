using System.Collections.Concurrent;
using System.Reflection;
using Skyburst.Engine.Logging;
using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Events;

/// <summary>
/// An event a scene can wire (a button's click): calls bound by data, then listeners added by code, in that order.
/// Copying an object copies its wired calls (remapped into the copy) but not the listeners added by code.
/// </summary>
public sealed class SceneEvent : ICopyable
{
    private static readonly ConcurrentDictionary<(Type, string, Type?), MethodInfo?> MethodCache = new();
    private readonly List<Action> _listeners = new();

    public List<EventBinding> Bindings = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(Log? log = null)
    {
        foreach (var b in Bindings.ToArray())
        {
            if (b.Target is null || b.Target.IsDestroyed) continue;
            var m = Resolve(b.Target.GetType(), b.Method, b.Argument?.GetType());
            if (m is null)
            {
                log?.Error($"Event call {b.Target.GetType().Name}.{b.Method} not found.");
                continue;
            }
            m.Invoke(b.Target, m.GetParameters().Length == 0 ? null : new[] { b.Argument });
        }
        foreach (var l in _listeners.ToArray()) l();
    }

    /// <summary>The public operation of <paramref name="type"/> named <paramref name="method"/> that takes no argument or one of the given type.</summary>
    public static MethodInfo? Resolve(Type type, string method, Type? argType) =>
        MethodCache.GetOrAdd((type, method, argType), static key =>
        {
            var (t, name, arg) = key;
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public))
            {
                if (m.Name != name) continue;
                var ps = m.GetParameters();
                if (arg is null && ps.Length == 0) return m;
                if (arg is not null && ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(arg)) return m;
            }
            return null;
        });

    public object CopyFor(CopyContext context)
    {
        var copy = new SceneEvent();
        foreach (var b in Bindings)
            copy.Bindings.Add(new EventBinding { Target = context.Remap(b.Target), Method = b.Method, Argument = b.Argument });
        return copy;
    }
}
