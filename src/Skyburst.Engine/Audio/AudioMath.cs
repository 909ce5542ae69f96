using System.Numerics;

namespace Skyburst.Engine.Audio;

/// <summary>How far and where a source is heard: distance fall-off, stereo pan and the blend between 2D and 3D.</summary>
public static class AudioMath
{
    /// <summary>Lowest playback rate handed to a device; a rate of 0 would hold a voice forever.</summary>
    public const float MinPitch = 0.01f;

    /// <summary>
    /// 3D gain at a distance: 1 inside <paramref name="minDistance"/>, minDistance ÷ distance beyond it, and no further
    /// fall beyond <paramref name="maxDistance"/> (the gain stays at minDistance ÷ maxDistance).
    /// </summary>
    public static float Attenuation(float distance, float minDistance, float maxDistance)
    {
        float min = Math.Max(minDistance, 0f);
        float d = Math.Min(distance, maxDistance);
        return d <= min ? 1f : min / d;
    }

    /// <summary>3D pan: the cosine between the listener's right axis and the way to the source (−1 left, +1 right).</summary>
    public static float Pan(Vector3 listenerPosition, Vector3 listenerRight, Vector3 sourcePosition)
    {
        var to = sourcePosition - listenerPosition;
        float len = to.Length();
        float rightLen = listenerRight.Length();
        if (len <= 1e-5f || rightLen <= 1e-5f) return 0f;
        return Math.Clamp(Vector3.Dot(to, listenerRight) / (len * rightLen), -1f, 1f);
    }

    /// <summary>
    /// The mix of a voice: volume × global volume × (2D gain 1 blended toward the 3D gain by the spatial blend), pan
    /// blended from centre toward the 3D pan the same way, and the pitch (at least <see cref="MinPitch"/>).
    /// </summary>
    public static VoiceMix Mix(float volume, float pitch, float spatialBlend, float masterVolume, float attenuation, float pan3d)
    {
        float blend = Clamp01(spatialBlend);
        float gain = Clamp01(volume) * Clamp01(masterVolume) * (1f + (attenuation - 1f) * blend);
        return new VoiceMix(gain, pan3d * blend, float.IsNaN(pitch) ? 1f : Math.Max(pitch, MinPitch));
    }

    private static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
}
