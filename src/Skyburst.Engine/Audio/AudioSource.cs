using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Audio;

/// <summary>
/// A sound emitter on a scene object. Settings are plain fields (a template loader sets them); <see cref="Play"/> and
/// <see cref="Stop"/> take effect through the world's <see cref="AudioSystem"/>, which starts, mixes and ends the voice
/// at the end of each frame. Changing a setting while playing changes the voice from that frame on.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;

    /// <summary>Gain, 0–1.</summary>
    public float Volume = 1f;

    /// <summary>Playback rate: 2 plays an octave higher and twice as fast.</summary>
    public float Pitch = 1f;

    /// <summary>
    /// 0 heard the same everywhere (2D). Above 0 the sound comes from its place: it arrives late, falls off with distance
    /// and is muffled by the air; the blend sets how far its stereo image moves from the centre toward its side (1 fully).
    /// </summary>
    public float SpatialBlend;

    /// <summary>Within this distance a 3D source is heard at full volume.</summary>
    public float MinDistance = 1f;

    /// <summary>Beyond this distance a 3D source gets no quieter.</summary>
    public float MaxDistance = 500f;

    public bool Loop;

    /// <summary>Play once when the component first becomes active; off so that copied articles stay silent until lit.</summary>
    public bool PlayOnStart;

    internal VoicePhase Phase;
    internal double RequestedAt;
    internal double StartsAt = double.NaN;
    internal double Position;
    internal int Voice;
    internal AudioClip? VoiceClip;
    internal bool VoiceLoop;
    internal VoiceMix AppliedMix;
    internal bool Tracked;

    /// <summary>True from <see cref="Play"/> (including the wait while the sound travels) until Stop or the clip's end.</summary>
    public bool IsPlaying => Phase != VoicePhase.Stopped;

    /// <summary>True while the sound is still travelling to the listener.</summary>
    public bool IsDelayed => Phase == VoicePhase.Pending;

    /// <summary>Seconds into the clip the voice has played (0 until it starts).</summary>
    public float PlaybackTime => (float)Position;

    /// <summary>Starts the clip from its beginning, restarting a voice that is already playing. Does nothing without a clip or while inactive.</summary>
    public void Play()
    {
        if (Clip is null || !IsActiveAndEnabled) return;
        var system = World.GetSystem<AudioSystem>();
        system?.Release(this);
        Phase = VoicePhase.Pending;
        RequestedAt = World.Time.RealTimeAsDouble;
        StartsAt = double.NaN;
        Position = 0;
        system?.Track(this);
    }

    /// <summary>Silences the voice, or cancels a start that is still on its way.</summary>
    public void Stop()
    {
        if (Phase == VoicePhase.Stopped) return;
        World.GetSystem<AudioSystem>()?.Release(this);
        Phase = VoicePhase.Stopped;
        Position = 0;
    }

    protected internal override void OnStart()
    {
        if (PlayOnStart) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    // A copy of a playing source starts silent: the voice belongs to the original.
    protected internal override void OnCopied(Component source)
    {
        Phase = VoicePhase.Stopped;
        Voice = 0;
        VoiceClip = null;
        Tracked = false;
        Position = 0;
        StartsAt = double.NaN;
    }
}
