using Skyburst.Engine.Scene;
using Skyburst.Game.Core;

namespace Skyburst.Game.UI;

/// <summary>
/// The clear-field button's operation: every article placed in the scene is removed (with what each leaves tagged
/// "Exp"), the last placed one through the catalogue so its listeners hear of it. The catalogue's templates and a
/// layout ghost being dragged stay.
/// </summary>
internal sealed class FieldClearer : Component
{
    private readonly List<SceneObject> _found = new();

    /// <summary>Articles removed by the last <see cref="ClearField"/>.</summary>
    public int LastCleared { get; private set; }

    public void ClearField()
    {
        var catalogue = PyrotechnicsController.Instance;
        var spawned = catalogue?.SpawnedPyro;
        _found.Clear();
        foreach (var p in World.FindComponents<Pyrotechnics>())
        {
            if (p.IsLayout || p.InstallState != PyroInstallState.Installed || p == spawned) continue;
            _found.Add(p.Owner);
        }
        foreach (var o in _found) World.Destroy(o);
        LastCleared = _found.Count;
        if (catalogue != null && spawned != null)
        {
            catalogue.DestroySpawnedPyro();
            catalogue.SpawnedPyro = null;
            LastCleared++;
        }
        _found.Clear();
    }
}
