using System.Reflection;

namespace Skyburst.Bench.Harness;

/// <summary>
/// The game's class-wide slots and events (every writable static field of the game's and the program's assemblies),
/// captured after a session's world is built and put back before each of its frames, so two sessions in one process
/// each see their own managers.
/// </summary>
internal sealed class ClassWideState
{
    private static readonly FieldInfo[] Fields = typeof(Game.Core.Pyrotechnics).Assembly.GetTypes()
        .Concat(typeof(GameWiring).Assembly.GetTypes())
        .Where(t => !t.ContainsGenericParameters)
        .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
        .Where(f => !f.IsLiteral && !f.IsInitOnly)
        .ToArray();

    private readonly object?[] _values = new object?[Fields.Length];

    public static ClassWideState Capture()
    {
        var s = new ClassWideState();
        for (int i = 0; i < Fields.Length; i++) s._values[i] = Fields[i].GetValue(null);
        return s;
    }

    public void Restore()
    {
        for (int i = 0; i < Fields.Length; i++) Fields[i].SetValue(null, _values[i]);
    }
}
