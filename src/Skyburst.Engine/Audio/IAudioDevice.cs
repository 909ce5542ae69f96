namespace Skyburst.Engine.Audio;

/// <summary>
/// Plays voices as the audio system tells it; it decides nothing (when to start, how loud, when a clip has ended).
/// Voice ids are positive and unique for the device's lifetime.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>Starts a clip from its beginning; a looping voice plays until stopped.</summary>
    int StartVoice(AudioClip clip, bool loop, VoiceMix mix);

    void UpdateVoice(int voice, VoiceMix mix);

    /// <summary>Silences a voice and frees it; unknown or already stopped ids are ignored.</summary>
    void StopVoice(int voice);

    /// <summary>Once per frame, after the system's calls: device housekeeping.</summary>
    void Update();

    /// <summary>Voices started and not yet stopped.</summary>
    int VoiceCount { get; }
}
