using System.Reflection;
using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Content;

/// <summary>Component classes that content files may name, by simple class name; a name two classes share is ambiguous.</summary>
public sealed class ComponentTypeRegistry
{
    private readonly Dictionary<string, List<Type>> _byName = new(StringComparer.Ordinal);
    private readonly HashSet<Assembly> _assemblies = new();

    /// <summary>A registry holding the engine's own components and those of the given assemblies.</summary>
    public ComponentTypeRegistry(params Assembly[] assemblies)
    {
        Add(typeof(Component).Assembly);
        foreach (var a in assemblies) Add(a);
    }

    /// <summary>The engine's components and those of every loaded assembly built on the engine, including the program's references.</summary>
    public static ComponentTypeRegistry FromLoadedAssemblies()
    {
        var registry = new ComponentTypeRegistry();
        var engineName = typeof(Component).Assembly.GetName().Name;
        var entry = Assembly.GetEntryAssembly();
        if (entry is not null)
        {
            foreach (var name in entry.GetReferencedAssemblies())
            {
                try { Assembly.Load(name); }
                catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException) { }
            }
        }
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (a.IsDynamic) continue;
            if (a == entry || a.GetReferencedAssemblies().Any(r => r.Name == engineName)) registry.Add(a);
        }
        return registry;
    }

    public void Add(Assembly assembly)
    {
        if (!_assemblies.Add(assembly)) return;
        Type?[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types; }
        foreach (var t in types)
            if (t is not null) Add(t);
    }

    /// <summary>Adds one class (a test's own component); classes that cannot be added from a file are ignored.</summary>
    public void Add(Type type)
    {
        if (type.IsAbstract || type.ContainsGenericParameters || type == typeof(Transform)) return;
        if (!typeof(Component).IsAssignableFrom(type) || type.GetConstructor(Type.EmptyTypes) is null) return;
        if (!_byName.TryGetValue(type.Name, out var list)) _byName[type.Name] = list = new List<Type>();
        if (!list.Contains(type)) list.Add(type);
    }

    public bool TryResolve(string name, out Type? type, out string error)
    {
        type = null;
        error = "";
        if (!_byName.TryGetValue(name, out var list))
        {
            error = $"unknown component type \"{name}\"";
            return false;
        }
        if (list.Count > 1)
        {
            error = $"component type \"{name}\" is ambiguous ({string.Join(", ", list.Select(t => t.FullName))})";
            return false;
        }
        type = list[0];
        return true;
    }
}
