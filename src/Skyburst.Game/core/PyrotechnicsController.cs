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
    /// <summary>The catalogue's templates in order, each built when first chosen (or, a few a frame, after the first frame).</summary>
    [SceneSetting] internal List<TemplateRef<Pyrotechnics>?> _pyroPrefList = new();

    /// <summary>How long building the templates not chosen yet may take of one frame (at least one is built per frame).</summary>
    internal const double LoadAheadMillisecondsPerFrame = 4;
    private int _framesSeen;
    private int _nextToLoad;

    public int PyroPrefCount => _pyroPrefList.Count;

    /// <summary>Every template of the catalogue, building those not built yet.</summary>
    public List<Pyrotechnics?> PyroPrefList => _pyroPrefList.Select(r => r?.Value).ToList();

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

    /// <summary>
    /// After the first frame has been shown, builds the templates nobody has chosen yet, a few a frame, so the first
    /// pick of each costs no more than it would had they been built with the scene.
    /// </summary>
    protected override void OnUpdate()
    {
        if (_framesSeen++ == 0) return;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        do
        {
            if (_nextToLoad >= _pyroPrefList.Count)
            {
                StopFrameCalls();
                return;
            }
            _ = _pyroPrefList[_nextToLoad++]?.Value;
        } while (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds < LoadAheadMillisecondsPerFrame);
    }

    protected override void OnDestroy() => Instance = null;

    /// <summary>The template with article id <paramref name="id"/>, built if it was not yet; null when there is none.</summary>
    public Pyrotechnics? GetPyroPrefById(int id) => FindById(id)?.Value;

    /// <summary>
    /// The root component of the template with article id <paramref name="id"/> as its file sets it (id, icon,
    /// distances), without building the template; null when there is none.
    /// </summary>
    public Pyrotechnics? PeekPyroPrefById(int id) => FindById(id)?.Preview;

    private TemplateRef<Pyrotechnics>? FindById(int id)
    {
        foreach (var p in _pyroPrefList)
            if (p != null && p.Preview != null && p.Preview.Id == id) return p;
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
