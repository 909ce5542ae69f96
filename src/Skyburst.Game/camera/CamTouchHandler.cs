using System.Numerics;
using Skyburst.Engine.Input;
using Skyburst.Game.Core;

namespace Skyburst.Game.Camera;

/// <summary>Maps gestures onto the camera rig while the game is played: drags turn it, pinches zoom it, a double tap lets go of the layout ghost.</summary>
internal sealed class CamTouchHandler : TouchHandler
{
    public static new CamTouchHandler? Instance { get => GameSlots.Current.CamTouchHandler; internal set => GameSlots.Current.CamTouchHandler = value; }

    public float touchZoomSpeed = 1f;
    public float touchRotateSpeed;

    protected override void OnCreate()
    {
        base.OnCreate();
        Instance = this;
    }

    // The base destruction step is not run: TouchHandler.Instance keeps this handler.
    protected override void OnDestroy() => Instance = null;

    private static bool InGame => MainController.state == GameState.InGame;

    private static bool NoLayoutGhost
    {
        get
        {
            var spawner = PyroSpawner.Instance;
            return spawner == null || spawner.LayoutActive == null;
        }
    }

    /// <summary>A firing-board control (a timeline mark, the fuse tool) is dragging with the pointer.</summary>
    private static bool ShowHoldsPointer => Skyburst.Game.Show.ShowController.Instance is { } show && show.PointerHeld;

    /// <summary>The rig to turn, when the game is played, no layout ghost is being placed and no board control drags.</summary>
    private static CamController? TurnTarget => InGame && NoLayoutGhost && !ShowHoldsPointer ? CamController.Instance : null;

    protected override void OnMove(Touch touch)
    {
        var rig = TurnTarget;
        if (rig != null) rig.Rotate(touchRotateSpeed * touch.DeltaPosition);
    }

    protected override void OnMouseMove(Vector2 deltaPos)
    {
        var rig = TurnTarget;
        if (rig != null) rig.Rotate(touchRotateSpeed * deltaPos);
    }

    protected override void OnSwap(Touch[] touches, float deltaDistance)
    {
        if (!InGame || !NoLayoutGhost) return;
        World.Log.Info("ONSWAP");
        var controller = PyrotechnicsController.Instance;
        var article = controller != null ? controller.SpawnedPyro : null;
        float min = 1f, max = 1f, speed = 1f;
        if (article != null)
        {
            min = article.MinDistance;
            max = article.MaxDistance;
            speed = article.ZoomSpeed;
        }
        var rig = CamController.Instance;
        if (rig != null) rig.Zoom(touchZoomSpeed * deltaDistance, min, max, speed);
    }

    protected override void OnDoubleClick(Touch touch)
    {
        if (!InGame) return;
        var spawner = PyroSpawner.Instance;
        // Only the reference is dropped: the ghost stays where it stands.
        if (spawner != null) spawner.LayoutActive = null;
    }

    protected override void OnDoubleMove(Touch[] touches, Vector2 deltaPos) { }

    protected override void OnMouseRotate(Vector2 deltaPos) => World.Log.Info("OnMouseRotate");

    protected override void OnMouseScroll() { }

    protected override void OnMouseDoubleClick() { }
}
