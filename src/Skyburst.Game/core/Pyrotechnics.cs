/*
 * Holds an article's layout flag and install state and announces a change of either. Both setters
 * ignore a value already held; otherwise they store it first and raise the event last, in the
 * article's own world, so subscribers read the new value. Trigger callbacks switch a ghost between
 * red and green, and PyroSpawner reads the result when the drag ends. The distances, height and
 * view values are data that PyrotechnicsController reads when it spawns the selected template.
 */
using Skyburst.Engine.Content;
using System.Numerics;
using Skyburst.Engine.Events;
using Skyburst.Engine.Physics;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;

namespace Skyburst.Game.Core;

/// <summary>
/// One firework article, in one of three roles: a catalogue template (only copied), a placed article, or a layout
/// ghost tinted by whether it overlaps another article.
/// </summary>
public sealed class Pyrotechnics : Component, ITriggerHandler, IPointerClickHandler
{
    public const string PyroTag = "Pyro";
    public const string ExpTag = "Exp";

    [SceneSetting] internal int _id;
    [SceneSetting] internal Sprite? _sprite;
    [SceneSetting] internal bool _isLayout;
    [SceneSetting] internal float _minDistance = 5f;
    [SceneSetting] internal float _maxDistance = 30f;
    [SceneSetting] internal float _startDistance = 15f;
    [SceneSetting] internal float _zoomSpeed = 3f;
    /// <summary>
    /// Replaces the Y of PyrotechnicsController.SpawnPoint while this template is selected: with
    /// 10, a stored point (2, 0, 5) becomes (2, 10, 5).
    /// </summary>
    [SceneSetting] internal float _height = 10f;
    private PyroInstallState _installState = PyroInstallState.NotCanBeInstalled;

    /// <summary>
    /// SelectAndSpawnPref copies this and the two zoom limits into the camera controller after
    /// spawning, so a later change here does not reach the camera by itself.
    /// </summary>
    public Vector3 ViewPos = new(0f, 25f, 120f);
    public float ZoomMin = -30f;
    public float ZoomMax = 10f;
    /// <summary>Set when the player clicks the article; the effects wait for it. Never cleared.</summary>
    public bool activ;

    public static event Action<Pyrotechnics>? OnUpdateInstallState
    {
        // Subscribing goes to the world current on this thread and throws when there is none,
        // while raising uses the article's own world.
        add => GameSlots.Current.UpdateInstallState += value;
        remove => GameSlots.Current.UpdateInstallState -= value;
    }
    public static event Action<Pyrotechnics>? OnPyroInstalled
    {
        add => GameSlots.Current.PyroInstalled += value;
        remove => GameSlots.Current.PyroInstalled -= value;
    }
    public static event Action<Pyrotechnics>? OnUpdateLayoutState
    {
        add => GameSlots.Current.UpdateLayoutState += value;
        remove => GameSlots.Current.UpdateLayoutState -= value;
    }

    public PyroInstallState InstallState => _installState;
    public int Id => _id;
    public bool IsLayout => _isLayout;
    public Sprite? Sprite => _sprite;
    public float MinDistance => _minDistance;
    public float MaxDistance => _maxDistance;
    public float StartDistance => _startDistance;
    public float ZoomSpeed => _zoomSpeed;
    public float Height => _height;

    protected override void OnCopied(Component source)
    {
        // Every fresh copy starts red, whatever state its source was in.
        _installState = PyroInstallState.NotCanBeInstalled;
    }

    public void UpdateInstallState(PyroInstallState newState)
    {
        // OnTriggerStay repeats its call for as long as an overlap lasts; this check keeps the
        // repeats from logging, tinting and raising the event again.
        if (newState == _installState) return;
        _installState = newState;
        World.Log.Info("UpdateInstallState: " + newState);
        UpdateColor();
        GameSlots.Of(World).UpdateInstallState?.Invoke(this);
    }

    public void SetIsLayout(bool layout)
    {
        if (layout == _isLayout) return;
        _isLayout = layout;
        World.Log.Info("SetIsLayout: " + (layout ? "True" : "False"));
        GameSlots.Of(World).UpdateLayoutState?.Invoke(this);
    }

    public void Install()
    {
        // Only a green ghost passes. The layout event goes out before the installed event, so
        // subscribers to the latter already see IsLayout as false.
        if (!_isLayout || _installState != PyroInstallState.CanBeInstalled) return;
        SetIsLayout(false);
        World.Log.Info("pyro installed");
        GameSlots.Of(World).PyroInstalled?.Invoke(this);
    }

    public void UpdateColor()
    {
        World.Log.Info("Update install state indicator");
        // The renderer's own copy of its material: tinting this article leaves others sharing it untouched.
        var material = GetComponent<MeshRenderer>()?.Material;
        // An article without a mesh renderer still changes state and raises its event, just
        // without a tint.
        if (material is null) return;
        switch (_installState)
        {
            case PyroInstallState.CanBeInstalled: material.MainColor = Color.Green; break;
            case PyroInstallState.NotCanBeInstalled: material.MainColor = Color.Red; break;
            case PyroInstallState.Installed: material.MainColor = Color.White; break;
        }
    }

    public void OnTriggerStay(Collider other)
    {
        // Placed articles skip this, so a ghost dragged against one turns red while the placed one
        // stays white.
        if (_isLayout && other.CompareTag(PyroTag)) UpdateInstallState(PyroInstallState.NotCanBeInstalled);
    }

    public void OnTriggerExit(Collider other)
    {
        // Leaving one article turns the ghost green even if it still touches another; the next
        // stay callback for that other one turns it red again.
        if (_isLayout && other.CompareTag(PyroTag)) UpdateInstallState(PyroInstallState.CanBeInstalled);
    }

    public void OnPointerClick(PointerEventData data) => activ = true;

    /// <summary>
    /// Works by tag across the whole world, so destroying any article, a removed ghost included,
    /// also clears the tagged objects other articles left.
    /// </summary>
    protected override void OnDestroy() => World.DestroyAllWithTag(ExpTag);
}
