using System.Numerics;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;

namespace Skyburst.Backend.Particles;

/// <summary>
/// Light falling on lit particles (smoke), per colour channel: a little ambient, the directional lights, and the
/// <see cref="MaxLights"/> point and spot lights nearest the camera, each fading to nothing at its range as on meshes.
/// Particles face the camera and scatter light, so there is no surface angle. Gathered once a frame without allocating.
/// </summary>
internal sealed class ParticleLighting
{
    public const int MaxLights = 8;
    public const float Ambient = 0.3f;
    /// <summary>Share of a directional light's colour times intensity that reaches a particle.</summary>
    public const float DirectionalShare = 0.7f;
    /// <summary>Cap per channel, so a flash right beside the smoke brightens it without blowing it out to white.</summary>
    public const float MaxLevel = 2f;

    private readonly Vector3[] _position = new Vector3[MaxLights];
    private readonly Vector3[] _direction = new Vector3[MaxLights];
    private readonly Vector3[] _color = new Vector3[MaxLights];
    private readonly float[] _range = new float[MaxLights];
    /// <summary>Cosine of a spot light's half cone; below −1 for a point light.</summary>
    private readonly float[] _cosOuter = new float[MaxLights];
    private readonly float[] _eyeDistance = new float[MaxLights];

    /// <summary>Ambient plus the directional lights: the level away from every point and spot light.</summary>
    public Vector3 BaseLevel { get; private set; } = new(Ambient);

    /// <summary>Point and spot lights kept by the last <see cref="Gather"/>.</summary>
    public int LocalLights { get; private set; }

    /// <summary>Takes the enabled lights on active objects from the world's registry; <paramref name="eye"/> picks the nearest local lights.</summary>
    public void Gather(World world, Vector3 eye)
    {
        var level = new Vector3(Ambient);
        LocalLights = 0;
        var lights = world.Services.Get<RenderRegistry>()?.Lights;
        for (int i = 0; lights is not null && i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Intensity <= 0f) continue;
            var color = new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity;
            if (l.Type == LightType.Directional) level += DirectionalShare * color;
            else AddLocal(l, color, eye);
        }
        BaseLevel = level;
    }

    private void AddLocal(Light l, Vector3 color, Vector3 eye)
    {
        if (l.Range <= 0f) return;
        var pos = l.Transform.Position;
        float dist = Vector3.DistanceSquared(pos, eye);
        int slot = LocalLights < MaxLights ? LocalLights++ : FarthestSlot(dist);
        if (slot < 0) return;
        _position[slot] = pos;
        _direction[slot] = l.Transform.Forward;
        _color[slot] = color;
        _range[slot] = l.Range;
        _cosOuter[slot] = l.Type == LightType.Spot ? MathF.Cos(l.SpotAngle * 0.5f * MathF.PI / 180f) : -2f;
        _eyeDistance[slot] = dist;
    }

    private int FarthestSlot(float dist)
    {
        int far = -1;
        for (int i = 0; i < MaxLights; i++)
            if (_eyeDistance[i] > dist) { dist = _eyeDistance[i]; far = i; }
        return far;
    }

    /// <summary>Light level at a world point, each channel in [0, <see cref="MaxLevel"/>].</summary>
    public Vector3 LightAt(Vector3 position)
    {
        var level = BaseLevel;
        for (int i = 0; i < LocalLights; i++)
        {
            var d = position - _position[i];
            float dist = d.Length();
            float att = Math.Clamp(1f - dist / _range[i], 0f, 1f);
            if (att <= 0f) continue;
            att *= att;
            float cosOuter = _cosOuter[i];
            if (cosOuter >= -1f)
            {
                // Soft cone edge over the outer quarter, as the mesh shader does.
                float cos = dist > 1e-4f ? Vector3.Dot(d / dist, _direction[i]) : 1f;
                float inner = cosOuter + (1f - cosOuter) * 0.25f;
                att *= SmoothStep(cosOuter, inner, cos);
            }
            level += _color[i] * att;
        }
        return Vector3.Clamp(level, Vector3.Zero, new Vector3(MaxLevel));
    }

    private static float SmoothStep(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
