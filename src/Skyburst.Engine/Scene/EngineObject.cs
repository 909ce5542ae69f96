using System.Diagnostics.CodeAnalysis;

namespace Skyburst.Engine.Scene;

/// <summary>
/// Base of everything the engine owns (scene objects and components). A destroyed object compares equal to null and
/// tests false, so a reference held elsewhere reads as empty once the engine has removed its target.
/// Use <c>== null</c>, <c>!= null</c> or a truth test; the <c>is null</c> pattern and <c>?.</c> see only the raw reference.
/// </summary>
public abstract class EngineObject
{
    private bool _destroyed;

    /// <summary>True once the engine has removed the object (end of the frame in which it was destroyed).</summary>
    public bool IsDestroyed => _destroyed;

    internal void MarkDestroyed() => _destroyed = true;

    /// <summary>True when <paramref name="o"/> refers to a live object.</summary>
    public static bool IsAlive([NotNullWhen(true)] EngineObject? o) => o is not null && !o._destroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aEmpty = a is null || a._destroyed;
        bool bEmpty = b is null || b._destroyed;
        if (aEmpty || bEmpty) return aEmpty && bEmpty;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => o is not null && !o._destroyed;

    public override bool Equals(object? obj) => obj is EngineObject other ? this == other : obj is null && _destroyed;

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
}
