/*
 * Steers the scene's camera through a separate pivot transform. Rotate, Zoom, SetZoomDistance,
 * SetMode and ResetCamPos move the pivot; OnUpdate then copies or eases its pose onto the
 * transform returned by Mount and applies the pitch limits. _viewCentr is the shared centre of
 * orbits, zooms and distances. SetMode saves position, angle, distance and zoom for the mode it
 * leaves and brings back the distance and zoom of the mode it enters. OnStart needs a camera,
 * since without one the rig switches its own object off.
 */
using Skyburst.Engine.Content;
using System.Globalization;
using System.Numerics;
using Skyburst.Engine.Mathematics;
using Skyburst.Engine.Scene;
using Skyburst.Game.Core;
using EngineCamera = Skyburst.Engine.Rendering.Camera;

namespace Skyburst.Game.Camera;

/// <summary>
/// The camera rig: every operation moves an invisible pivot, and each frame the main camera is brought to the pivot
/// and the current mode's angle rules are enforced. Object mode orbits the placed article; View mode stands far off.
/// </summary>
internal sealed class CamController : Component
{
    public static CamController? Instance { get => GameSlots.Current.CamController; internal set => GameSlots.Current.CamController = value; }

    /// <summary>
    /// Handlers are stored in the slots current at the time of subscribing, while SetMode raises
    /// the event from the slots of the rig's own World, so a subscriber must register while that
    /// world's slots are current.
    /// </summary>
    public static event Action? OnUpdateCameraMode
    {
        add => GameSlots.Current.UpdateCameraMode += value;
        remove => GameSlots.Current.UpdateCameraMode -= value;
    }

    internal EngineCamera? cam;
    /// <summary>
    /// Point that Object mode looks at and that orbits, zooms and saved distances are measured
    /// from. ResetCamPos and Rotate refresh it, so a newly placed article becomes the centre at the
    /// next of those calls.
    /// </summary>
    internal Vector3 _viewCentr;
    [SceneSetting] internal Vector3 _startAngle;
    [SceneSetting] internal Vector3 _startPosition;
    [SceneSetting] internal bool _autoUpdateTransformOnStart = true;
    internal CameraMode _mode = CameraMode.Object;
    internal Vector3 _objectModeLastPos;
    internal Vector3 _objectModeLastAngle;
    internal float _objectModeLastZoomDistance;
    internal Vector3 _viewModLastPos;
    internal Vector3 _viewModLastAngle;
    internal float _viewModLastZoomDistance;
    internal float _viewModLastDistance;
    internal float _objModLastDistance;
    internal Vector3 axisY = Vector3.UnitY;
    [SceneSetting] internal float _rotatePointDistance = 80f;
    [SceneSetting] internal float _objModAngleMin_x = -45f;
    [SceneSetting] internal float _objModAngleMax_x = 15f;
    /// <summary>
    /// Y is the height the pivot is held at in View mode; Z is the distance used for either mode
    /// while its saved distance is 0.
    /// </summary>
    public Vector3 _viewModeStartPosBehindTarget = new(0f, 30f, 300f);
    [SceneSetting] internal float _viewModeAngleMin_x;
    [SceneSetting] internal float _viewModeAngleMax_x = 75f;
    public float _viewModeZoomDistanceMin = -30f;
    public float _viewModeZoomDistanceMax = 10f;
    [SceneSetting] internal float _viewModeZoomSpeed = 1.3f;
    /// <summary>
    /// A running offset, not the real distance to the centre: Zoom lowers it when moving in and
    /// raises it when moving out. SetMode swaps it, because the two modes have different limits.
    /// </summary>
    internal float _currentZoomDistance;
    /// <summary>
    /// X shifts the pitch range of Object mode, so X = 10 turns the default -45..15 into -35..25.
    /// SetMode fills it from the pivot on entering View mode if it is still zero.
    /// </summary>
    [SceneSetting] internal Vector3 _objModeFixedAngle;
    public bool smoothTransform;
    [SceneSetting] internal float _moveSmoothSpeed = 3f;
    [SceneSetting] internal float _rotateSmoothSpeed = 3f;
    internal Transform? _pivot;

    /// <summary>The rig's camera, filled with the scene's main camera on first need; empty without a rig.</summary>
    public static EngineCamera? Camera
    {
        get
        {
            var rig = Instance;
            if (rig == null) return null;
            if (rig.cam == null) rig.cam = EngineCamera.GetMain(rig.World);
            return rig.cam;
        }
    }

    /// <summary>
    /// What the rig moves: its own object when the camera sits below it (so the camera can be tilted on that mount,
    /// as the rotation widget does), else the camera itself.
    /// </summary>
    private static Transform Mount(EngineCamera camera)
    {
        var rig = Instance;
        var ct = camera.Transform;
        return rig != null && !ReferenceEquals(ct, rig.Transform) && ct.IsChildOf(rig.Transform) ? rig.Transform : ct;
    }

    public Transform Pivot
    {
        get
        {
            if (_pivot == null) _pivot = World.CreateObject("CameraPivot").Transform;
            return _pivot;
        }
    }

    public Vector3 StartPos => _startPosition;
    public Vector3 StartAngle => _startAngle;
    public CameraMode Mode => _mode;
    public float ObjectModeAngleMin_X => _objModAngleMin_x + _objModeFixedAngle.X;
    public float ObjectModeAngleMax_X => _objModAngleMax_x + _objModeFixedAngle.X;
    public float ViewModeAngleMin_x => _viewModeAngleMin_x;
    public float ViewModeAngleMax_x => _viewModeAngleMax_x;
    public float ViewModLastDistance => _viewModLastDistance == 0f ? _viewModeStartPosBehindTarget.Z : _viewModLastDistance;
    public float ObjModLastDistance => _objModLastDistance == 0f ? _viewModeStartPosBehindTarget.Z : _objModLastDistance;

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroy()
    {
        // A newer rig may have taken the slot in its OnCreate; only the current holder empties it.
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void OnStart()
    {
        var camera = Camera;
        if (camera == null)
        {
            World.Log.Info("Main Camera is not found");
            Owner.SetActive(false);
            return;
        }
        if (_autoUpdateTransformOnStart)
        {
            // The mount is posed before ResetCamPos because, with no article placed, GetTargetPos
            // derives the centre from the mount's position and forward direction.
            Mount(camera).Position = _startPosition;
            Mount(camera).EulerAngles = _startAngle;
        }
        // Article clicks reach 3D colliders only through a raycaster on the camera.
        if (World.FindComponent<Skyburst.Engine.Events.PhysicsRaycaster>() is null) camera.Owner.AddComponent<Skyburst.Engine.Events.PhysicsRaycaster>();
        ResetCamPos();
    }

    protected override void OnUpdate()
    {
        var camera = Camera;
        if (camera == null) return;
        var ct = Mount(camera);
        var pivot = Pivot;
        if (smoothTransform)
        {
            // Real time: the camera keeps following at the same pace in slow motion and while paused.
            float dt = World.Time.UnscaledDeltaTime;
            // The clamp keeps a long frame from overshooting: at speed 3, a dt of 0.5 gives 1.5,
            // cut to 1, which lands on the pivot.
            ct.Position = VectorMath.Slerp(ct.Position, pivot.Position, Math.Clamp(dt * _moveSmoothSpeed, 0f, 1f));
            ct.Rotation = Rotation.Nlerp(ct.Rotation, pivot.Rotation, Math.Clamp(dt * _rotateSmoothSpeed, 0f, 1f));
        }
        else ct.SetPositionAndRotation(pivot.Position, pivot.Rotation);

        if (_mode == CameraMode.Object)
        {
            pivot.LookAt(_viewCentr);
            ct.LookAt(_viewCentr);
            float e = pivot.LocalEulerAngles.X;
            float a = Rotation.ClampAngle(e, _objModAngleMin_x + _objModeFixedAngle.X, _objModeFixedAngle.X + _objModAngleMax_x);
            // Turning about the centre corrects the pitch without changing the distance. With the
            // default limits a pitch of 20 is cut to 15 and the pivot turns by -5 degrees; the
            // camera, already placed above, takes this up in the next update.
            if (e != a) pivot.RotateAround(_viewCentr, pivot.Right, a - e);
        }
        else
        {
            float e = pivot.LocalEulerAngles.X;
            float a = Rotation.ClampAngle(e, _viewModeAngleMin_x, _viewModeAngleMax_x);
            // The turn is about the camera's position, not the centre, so correcting the pitch
            // does not swing the rig round the article; Rotate tilts the same way in this mode.
            if (e != a) pivot.RotateAround(ct.Position, pivot.Right, a - e);
            float heading = Rotation.Yaw(_viewCentr - ct.Position);
            ct.EulerAngles = new Vector3(ct.EulerAngles.X, heading, 0f);
            // Zoom moves the pivot along the line to the centre, which can change its height;
            // putting Y back leaves only the horizontal part of that move.
            var p = pivot.Position;
            pivot.Position = new Vector3(p.X, _viewModeStartPosBehindTarget.Y, p.Z);
        }
    }

    /// <summary>
    /// Prefers the spawn point of the placed article; with none, takes a point _rotatePointDistance
    /// ahead of the mount, and with no camera keeps the previous centre.
    /// </summary>
    public Vector3 GetTargetPos()
    {
        var controller = PyrotechnicsController.Instance;
        if (controller != null && controller.SpawnedPyro != null) return controller.SpawnPoint;
        var camera = Camera;
        if (camera == null) return _viewCentr;
        return Mount(camera).Position + Mount(camera).Forward * _rotatePointDistance;
    }

    /// <summary>
    /// Measured from the mount rather than the pivot, so with smoothTransform on it can trail the
    /// pivot's own distance.
    /// </summary>
    public float DistanceToTarget()
    {
        var camera = Camera;
        return camera == null ? 0f : Vector3.Distance(Mount(camera).Position, _viewCentr);
    }

    public static Vector3 GetMovePos(float x, float y)
    {
        var camera = Camera;
        if (camera == null) return Vector3.Zero;
        // The height parts are dropped without renormalising, so tilt shortens forward steps:
        // looking 60 degrees down, y = 1 moves 0.5 along the ground.
        var f = Mount(camera).Forward;
        var r = Mount(camera).Right;
        return new Vector3(f.X * y + r.X * x, 0f, f.Z * y + r.Z * x);
    }

    public static Vector3 GetMovePos(Vector2 move) => GetMovePos(move.X, move.Y);

    public void ResetCamPos()
    {
        // Goes first because leaving View mode saves that mode's pose, distance and zoom, which
        // the lines below then clear. Mode subscribers therefore run before the pivot is put back
        // at the start.
        SetMode(CameraMode.Object);
        _currentZoomDistance = 0f;
        _viewModLastZoomDistance = 0f;
        _viewModLastDistance = 0f;
        _objectModeLastZoomDistance = 0f;
        _viewModLastPos = Vector3.Zero;
        _viewModLastAngle = Vector3.Zero;
        Vector3 p = _startPosition;
        var controller = PyrotechnicsController.Instance;
        if (controller != null && controller.SelectedPyroPref != null) p.Y += controller.SelectedPyroPref.Height;
        Pivot.SetPositionAndRotation(p, Quaternion.Identity);
        _viewCentr = GetTargetPos();
    }

    public void SetZoomDistance(float zoomDistance, float min)
    {
        var pivot = Pivot;
        float m = Vector3.Distance(pivot.Position, _viewCentr);
        float d = Math.Max(zoomDistance, min);
        // Leaves the pivot d from the centre on the same line: 100 away, with zoomDistance 40 and
        // min 60, gives d = 60 and a move of 40 inwards. A negative m - d moves it outwards.
        pivot.Position += VectorMath.SafeNormalize(_viewCentr - pivot.Position) * (m - d);
        World.Log.Info("newDistance: " + Num(d));
        _currentZoomDistance = zoomDistance;
    }

    public void SetStartAngle()
    {
        var pivot = Pivot;
        Vector3 angles = pivot.LocalEulerAngles;
        // This call undoes the current heading and pitch; the next one pitches by _startAngle.X -
        // 90, because Rotate negates Y. A start pitch of 30 gives -60, before OnUpdate applies the
        // limits.
        Rotate(new Vector2(-angles.Y, angles.X));
        Rotate(new Vector2(0f, 90f - _startAngle.X));
        World.Log.Info("SetStartAngle: " + VectorMath.Format(pivot.LocalEulerAngles));
    }

    public void Rotate(Vector2 angles)
    {
        _viewCentr = GetTargetPos();
        var pivot = Pivot;
        if (_mode == CameraMode.Object)
        {
            pivot.RotateAround(_viewCentr, axisY, angles.X);
            // pivot.Right is read after the heading turn, so the pitch axis matches the new
            // heading. Limits are left to OnUpdate.
            pivot.RotateAround(_viewCentr, pivot.Right, -angles.Y);
        }
        else if (_mode == CameraMode.View)
        {
            pivot.RotateAround(_viewCentr, axisY, angles.X);
            var camera = Camera;
            var about = camera == null ? pivot.Position : Mount(camera).Position;
            pivot.RotateAround(about, pivot.Right, -angles.Y);
        }
    }

    public void Zoom(float zoomAdd, float minDistance, float maxDistance, float zoomSpeed)
    {
        float step, lo, hi;
        switch (_mode)
        {
            case CameraMode.Object: step = zoomAdd * zoomSpeed; lo = minDistance; hi = maxDistance; break;
            case CameraMode.View: step = zoomAdd * _viewModeZoomSpeed; lo = _viewModeZoomDistanceMin; hi = _viewModeZoomDistanceMax; break;
            default: step = zoomAdd; lo = 0f; hi = 0f; break;
        }
        float a = _currentZoomDistance - step;
        // With limits -30 and 10, a step of -8 from 5 gives a = 13, an overshoot of 3 and a stored
        // 10, so the pivot moves by -5, which is 5 away from the centre.
        float overshoot = a < lo ? a - lo : (a > hi ? a - hi : 0f);
        _currentZoomDistance = a < lo ? lo : (a > hi ? hi : a);
        var pivot = Pivot;
        // The pivot moves by exactly the old minus the new book distance.
        pivot.Position += VectorMath.SafeNormalize(_viewCentr - pivot.Position) * (step + overshoot);
        World.Log.Info("_currentZoomDistance: " + Num(_currentZoomDistance));
    }

    public void SetMode(CameraMode mode)
    {
        if (mode == _mode) return;
        _mode = mode;
        var pivot = Pivot;
        if (mode == CameraMode.View)
        {
            _objModLastDistance = VectorMath.HorizontalDistance(pivot.Position, _viewCentr);
            // Must be saved before GetViewModePos runs, which reads it to find the side of the
            // centre the pivot stood on.
            _objectModeLastPos = pivot.Position;
            _objectModeLastAngle = pivot.EulerAngles;
            _objectModeLastZoomDistance = _currentZoomDistance;
            pivot.Position = GetViewModePos();
            // Heading carries over from Object mode; pitch and roll come from the last stay in
            // View mode and are zero after a reset.
            pivot.EulerAngles = new Vector3(_viewModLastAngle.X, pivot.EulerAngles.Y, _viewModLastAngle.Z);
            _currentZoomDistance = _viewModLastZoomDistance;
            if (VectorMath.IsZero(_objModeFixedAngle)) _objModeFixedAngle = pivot.EulerAngles;
        }
        else if (mode == CameraMode.Object)
        {
            _viewModLastDistance = VectorMath.HorizontalDistance(pivot.Position, _viewCentr);
            _viewModLastPos = pivot.Position;
            _viewModLastAngle = pivot.EulerAngles;
            _viewModLastZoomDistance = _currentZoomDistance;
            pivot.Position = GetObjModePos();
            pivot.EulerAngles = _objectModeLastAngle;
            _currentZoomDistance = _objectModeLastZoomDistance;
        }
        GameSlots.Of(World).UpdateCameraMode?.Invoke();
    }

    private Vector3 GetViewModePos()
    {
        var c = new Vector3(_viewCentr.X, 0f, _viewCentr.Z);
        var p = new Vector3(_objectModeLastPos.X, 0f, _objectModeLastPos.Z);
        var fwd = Pivot.Forward;
        var f = new Vector3(fwd.X, 0f, fwd.Z);
        // One step back from the centre, so the direction is defined even when the pivot stands on it.
        var q = p - f;
        var d = VectorMath.SafeNormalize(q - c);
        // With the centre at (0, 0), the pivot at (0, -50) and a ground forward of (0, 1), q is
        // (0, -51) and d is (0, -1); at the default 300 the offset is (0, -300).
        var pos = d * ViewModLastDistance;
        World.Log.Info("correctedCentr: " + VectorMath.Format(c) + "; correctedLastPos: " + VectorMath.Format(q) + "; pos: " + VectorMath.Format(pos));
        // Measured from the place's launch area (the catalogue's spawn point), not from the world's origin: a level whose
        // launch area lies off the world's axis is framed as the home field, whose spawn point is the origin.
        var pad = LaunchArea;
        return new Vector3(pad.X + pos.X, _viewModeStartPosBehindTarget.Y, pad.Y + pos.Z);
    }

    /// <summary>
    /// Joins the height and distance saved from Object mode with the direction of the View position
    /// SetMode has just saved, so a heading changed in View mode carries over. From centre (0, 0),
    /// a View position of (300, 0) and a saved distance of 80 give an offset of (80, 0).
    /// </summary>
    private Vector3 GetObjModePos()
    {
        var a = new Vector3(_viewCentr.X, _objectModeLastPos.Y, _viewCentr.Z);
        var b = new Vector3(_viewModLastPos.X, _objectModeLastPos.Y, _viewModLastPos.Z);
        var d = VectorMath.SafeNormalize(b - a);
        var pos = d * ObjModLastDistance;
        // From the launch area, as the view position: back from the view, the follow camera stands at its distance.
        var pad = LaunchArea;
        return new Vector3(pad.X + pos.X, _objectModeLastPos.Y, pad.Y + pos.Z);
    }

    /// <summary>The ground position (x, z) of the catalogue's spawn point; the origin without a catalogue.</summary>
    private static Vector2 LaunchArea
    {
        get
        {
            var controller = PyrotechnicsController.Instance;
            return controller == null ? Vector2.Zero : new Vector2(controller._spawnPoint.X, controller._spawnPoint.Z);
        }
    }

    private static string Num(float v) => v.ToString(CultureInfo.InvariantCulture);
}
