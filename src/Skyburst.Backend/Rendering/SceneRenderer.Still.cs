using System.Numerics;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;

namespace Skyburst.Backend.Rendering;

/// <summary>
/// Whether the scene would draw the same picture as in the last frame: the same camera, the same renderers at the same
/// poses with the same looks, the same lights and the same sky. The window then shows its last picture again instead
/// of drawing it (the software rasteriser's full-screen passes are most of a quiet frame).
/// </summary>
internal sealed partial class SceneRenderer
{
    private readonly record struct CameraKey(Matrix4x4 Pose, float FieldOfView, float Near, float Far, float Aspect);

    private readonly record struct LightKey(LightType Type, Color Color, float Intensity, float Range, float SpotAngle, Matrix4x4 Pose);

    // Every sky setting the sky, the lit shader and the look passes read.
    private readonly record struct SkyKey(
        bool Night, Color Zenith, Color Horizon, Color Ambient, float StarDensity, bool Fog, float FogDensity, Color FogColor,
        Color? BelowHorizon, float MoonHeading, float MoonElevation, float MoonSize, Color MoonColor, float CloudCover,
        Color NightHorizonGlow, float Exposure, float BloomThreshold, float BloomStrength)
    {
        public static SkyKey Of(SkySettings s) => new(s.Night, s.Zenith, s.Horizon, s.Ambient, s.StarDensity, s.Fog, s.FogDensity,
            s.FogColor, s.BelowHorizon, s.MoonHeading, s.MoonElevation, s.MoonSize, s.MoonColor, s.CloudCover, s.NightHorizonGlow,
            s.Exposure, s.BloomThreshold, s.BloomStrength);
    }

    private World? _keyWorld;
    private CameraKey? _cameraKey;
    private SkyKey? _skyKey;
    private readonly List<LightKey> _lightKeys = new();
    private int _lightKeysSeen;
    private bool _lightsDiffer;

    /// <summary>
    /// After <see cref="Collect"/>: nothing the scene draws differs from the last frame collected (of the same world).
    /// Water (which ripples with time) never counts as unchanged.
    /// </summary>
    public bool Unchanged { get; private set; }

    private void BeginKeys(World world)
    {
        Unchanged = false;
        _lightKeysSeen = 0;
        _lightsDiffer = false;
        if (!ReferenceEquals(_keyWorld, world))
        {
            _keyWorld = world;
            _cameraKey = null;
            _skyKey = null;
            _lightKeys.Clear();
        }
    }

    private void KeyLight(Light light)
    {
        var key = new LightKey(light.Type, light.Color, light.Intensity, light.Range, light.SpotAngle, light.Transform.LocalToWorld);
        int i = _lightKeysSeen++;
        if (i < _lightKeys.Count)
        {
            if (_lightKeys[i] == key) return;
            _lightKeys[i] = key;
        }
        else _lightKeys.Add(key);
        _lightsDiffer = true;
    }

    private void EndKeys()
    {
        if (_lightKeysSeen != _lightKeys.Count)
        {
            _lightKeys.RemoveRange(_lightKeysSeen, _lightKeys.Count - _lightKeysSeen);
            _lightsDiffer = true;
        }
        CameraKey? camera = _camera is null ? null
            : new CameraKey(_camera.Transform.LocalToWorld, _camera.FieldOfView, _camera.NearClip, _camera.FarClip, _camera.Aspect);
        SkyKey? sky = Sky is null ? null : SkyKey.Of(Sky);
        bool same = camera is not null && camera == _cameraKey && sky == _skyKey && !_lightsDiffer && !_static.Changed && !DrewWater;
        _cameraKey = camera;
        _skyKey = sky;
        Unchanged = same;
    }
}
