namespace Skyburst.Engine.Audio;

/// <summary>
/// What a device applies to one voice: volume (linear gain, 0–1), pan (−1 left only, 0 centre, +1 right only), pitch
/// (playback rate, 1 = as recorded) and the cut-off in hertz of the low-pass that stands for the air between source
/// and listener (0 for none). A device may fix the cut-off when the voice starts.
/// </summary>
public readonly record struct VoiceMix(float Volume, float Pan, float Pitch, float Cutoff = 0f);
