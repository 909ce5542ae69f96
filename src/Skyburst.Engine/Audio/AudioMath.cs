using System.Numerics;

namespace Skyburst.Engine.Audio;

/// <summary>
/// How far and where a source is heard: distance fall-off, the air's muffling of distant sound, stereo pan and the
/// blend between a centred (2D) and a placed (3D) image.
/// </summary>
internal static class AudioMath
{
    /// <summary>Lowest playback rate handed to a device; a rate of 0 would hold a voice forever.</summary>
    public const float MinPitch = 0.01f;

    /// <summary>
    /// Air absorption as a low-pass whose cut-off falls in inverse proportion to distance: this many hertz at 1 m. Air
    /// takes about 6 dB off 4 kHz and 30 dB off 10 kHz over 300 m; a two-pole low-pass at 4 kHz there (1.2 MHz·m ÷ 300 m)
    /// loses 6 dB at 4 kHz and 17 dB at 10 kHz — close enough to turn a distant crack into a boom.
    /// </summary>
    public const float AirCutoffAtOneMetre = 1_200_000f;

    /// <summary>Cut-offs above this are inaudible as muffling: nearer than 75 m nothing is filtered.</summary>
    public const float MaxAirCutoff = 16_000f;

    /// <summary>The air absorption low-pass cut-off in hertz for a sound <paramref name="distance"/> away, or 0 for none.</summary>
    public static float AirCutoff(float distance)
    {
        if (!(distance > 0f)) return 0f;
        float cutoff = AirCutoffAtOneMetre / distance;
        return cutoff >= MaxAirCutoff ? 0f : cutoff;
    }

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
    /// The mix of a voice: volume × global volume, times the full distance gain for any source with a spatial blend
    /// above 0 (a sound that comes from a place falls off with its distance however wide its stereo image); the pan
    /// blended from centre toward the 3D pan by the spatial blend; the air cut-off for placed sources; and the pitch (at
    /// least <see cref="MinPitch"/>).
    /// </summary>
    public static VoiceMix Mix(float volume, float pitch, float spatialBlend, float masterVolume, float attenuation, float pan3d, float cutoff = 0f)
    {
        float blend = Clamp01(spatialBlend);
        bool placed = blend > 0f;
        float gain = Clamp01(volume) * Clamp01(masterVolume) * (placed ? Clamp01(attenuation) : 1f);
        return new VoiceMix(gain, pan3d * blend, float.IsNaN(pitch) ? 1f : Math.Max(pitch, MinPitch), placed && cutoff > 0f ? cutoff : 0f);
    }

    private static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
}
