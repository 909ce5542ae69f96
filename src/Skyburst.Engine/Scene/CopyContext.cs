namespace Skyburst.Engine.Scene;

/// <summary>Maps references of a copied tree: objects inside it point to their copies, objects outside stay.</summary>
public sealed class CopyContext
{
    internal readonly Dictionary<EngineObject, EngineObject> Map = new(ReferenceEqualityComparer.Instance);

    public T? Remap<T>(T? reference) where T : EngineObject
    {
        if (reference is null) return null;
        return Map.TryGetValue(reference, out var copy) ? (T)copy : reference;
    }

    /// <summary>Remaps any field value: engine references, lists, arrays and copyable data.</summary>
    public object? RemapValue(object? value) => ObjectCopier.RemapValue(value, this);
}
