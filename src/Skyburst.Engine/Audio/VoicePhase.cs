namespace Skyburst.Engine.Audio;

internal enum VoicePhase
{
    Stopped,
    /// <summary>Play was called; the sound has not reached the listener yet (or the frame has not ended).</summary>
    Pending,
    Playing,
}
