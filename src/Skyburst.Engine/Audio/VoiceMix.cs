namespace Skyburst.Engine.Audio;

/// <summary>
/// What a device applies to one voice: volume (linear gain, 0–1), pan (−1 left only, 0 centre, +1 right only) and
/// pitch (playback rate, 1 = as recorded).
/// </summary>
public readonly record struct VoiceMix(float Volume, float Pan, float Pitch);
