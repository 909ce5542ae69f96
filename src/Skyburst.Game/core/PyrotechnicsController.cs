using Skyburst.Engine.Content;
using System.Numerics;
using Skyburst.Engine.Scene;
using Skyburst.Game.Camera;

namespace Skyburst.Game.Core;

/// <summary>The catalogue of article templates, the selection, and the road on which a chosen article enters the scene.</summary>
public sealed class PyrotechnicsController : Component
{
    public static PyrotechnicsController? Instance { get => GameSlots.Current.PyrotechnicsController; internal set => GameSlots.Current.PyrotechnicsController = value; }

    public Pyrotechnics? SelectedPyroPref;
    public Pyrotechnics? SpawnedPyro;

    public static event Action? OnUpdateSelectedPyroPref
    {
        add => GameSlots.Current.UpdateSelectedPyroPref += value;
        remove => GameSlots.Current.UpdateSelectedPyroPref -= value;
    }
    public static event Action? OnDestroySpawnedPyro
    {
        add => GameSlots.Current.DestroySpawnedPyro += value;
        remove => GameSlots.Current.DestroySpawnedPyro -= value;
    }

    public SceneObject? CamContr;
    [SceneSetting] internal Vector3 _spawnPoint;
    [SceneSetting] internal List<Pyrotechnics?> _pyroPrefList = new();

    public List<Pyrotechnics?> PyroPrefList => _pyroPrefList;

    /// <summary>The spawn point, whose stored height follows the selected template's height on every read.</summary>
    public Vector3 SpawnPoint
    {
        get
        {
            if (SelectedPyroPref != null) _spawnPoint = new Vector3(_spawnPoint.X, SelectedPyroPref.Height, _spawnPoint.Z);
            return _spawnPoint;
        }
    }

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroy() => Instance = null;

    public Pyrotechnics? GetPyroPrefById(int id)
    {
        foreach (var p in _pyroPrefList)
            if (p != null && p.Id == id) return p;
        return null;
    }

    public void SelectPyroPref(int id)
    {
        var found = GetPyroPrefById(id);
        if (found == SelectedPyroPref) return;
        SelectedPyroPref = found;
        GameSlots.Of(World).UpdateSelectedPyroPref?.Invoke();
    }

    public void SelectAndSpawnPref(int id)
    {
        SelectPyroPref(id);
        var rig = CamController.Instance;
        Pyrotechnics? spawned = null;
        var spawner = PyroSpawner.Instance;
        if (spawner != null && SelectedPyroPref != null)
            spawned = spawner.CreateObject(SelectedPyroPref, SpawnPoint);
        SpawnedPyro = spawned;

        if (rig == null) return;
        rig.ResetCamPos();
        if (spawned == null) return;
        rig.SetZoomDistance(spawned.StartDistance, spawned.MinDistance);
        rig.SetStartAngle();
        var target = CamContr != null ? CamContr.GetComponent<CamController>() : null;
        if (target == null) return;
        target._viewModeStartPosBehindTarget = spawned.ViewPos;
        target._viewModeZoomDistanceMin = spawned.ZoomMin;
        target._viewModeZoomDistanceMax = spawned.ZoomMax;
    }

    public void CreateLayout()
    {
        var spawner = PyroSpawner.Instance;
        if (SelectedPyroPref != null && spawner != null) spawner.CreateLayout(SelectedPyroPref);
    }

    public void DestroySpawnedPyro()
    {
        if (SpawnedPyro == null) return;
        World.Destroy(SpawnedPyro.Owner);
        GameSlots.Of(World).DestroySpawnedPyro?.Invoke();
    }
}
