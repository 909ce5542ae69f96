namespace Skyburst.Engine.Audio;

/// <summary>One instruction a <see cref="NullAudioDevice"/> received; Clip is set for starts only.</summary>
public readonly record struct AudioDeviceCall(AudioDeviceCallKind Kind, int Voice, AudioClip? Clip, bool Loop, VoiceMix Mix);
