using System.Collections.Concurrent;
using System.Reflection;
using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Particles;

/// <summary>
/// Base of emitter settings: plain data that a copied emitter gets its own copy of. Every reference field is copied
/// by the engine's copy rules (nested settings, curves, gradients and lists are copied; emitter references inside the
/// copied tree are pointed at the copies).
/// </summary>
public abstract class ParticleSettings : ICopyable
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> RefFields = new();

    public object CopyFor(CopyContext context)
    {
        var copy = MemberwiseClone();
        foreach (var f in RefFields.GetOrAdd(GetType(), static t =>
                     t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                         .Where(f => !f.FieldType.IsValueType).ToArray()))
        {
            var v = f.GetValue(this);
            if (v is not null) f.SetValue(copy, context.RemapValue(v));
        }
        return copy;
    }
}
