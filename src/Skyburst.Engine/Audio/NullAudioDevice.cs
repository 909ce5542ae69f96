namespace Skyburst.Engine.Audio;

/// <summary>
/// A device that plays nothing and remembers what it was told: the live voices with their current mix and, when
/// recording, every call in order. Used headless and by tests.
/// </summary>
public sealed class NullAudioDevice : IAudioDevice
{
    private readonly Dictionary<int, (AudioClip Clip, bool Loop, VoiceMix Mix)> _live = new();
    private readonly List<AudioDeviceCall> _calls = new();
    private readonly bool _record;
    private int _nextVoice = 1;

    /// <param name="record">Keep the list of calls; a long headless run may switch it off.</param>
    public NullAudioDevice(bool record = true) => _record = record;

    public IReadOnlyList<AudioDeviceCall> Calls => _calls;
    public int VoiceCount => _live.Count;

    /// <summary>Frames the device was updated (one per world frame with an audio system).</summary>
    public int UpdateCount { get; private set; }

    public bool IsLive(int voice) => _live.ContainsKey(voice);

    /// <summary>The current mix of a live voice; throws for a voice that is not live.</summary>
    public VoiceMix MixOf(int voice) => _live[voice].Mix;

    public AudioClip ClipOf(int voice) => _live[voice].Clip;

    public void ClearCalls() => _calls.Clear();

    public int StartVoice(AudioClip clip, bool loop, VoiceMix mix)
    {
        int id = _nextVoice++;
        _live[id] = (clip, loop, mix);
        Record(new AudioDeviceCall(AudioDeviceCallKind.Start, id, clip, loop, mix));
        return id;
    }

    public void UpdateVoice(int voice, VoiceMix mix)
    {
        if (!_live.TryGetValue(voice, out var v)) return;
        _live[voice] = (v.Clip, v.Loop, mix);
        Record(new AudioDeviceCall(AudioDeviceCallKind.Update, voice, null, v.Loop, mix));
    }

    public void StopVoice(int voice)
    {
        if (!_live.Remove(voice, out var v)) return;
        Record(new AudioDeviceCall(AudioDeviceCallKind.Stop, voice, null, v.Loop, v.Mix));
    }

    public void Update() => UpdateCount++;

    public void Dispose() => _live.Clear();

    private void Record(AudioDeviceCall call)
    {
        if (_record) _calls.Add(call);
    }
}
