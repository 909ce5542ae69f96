using Raylib_cs;
using Skyburst.Engine.Audio;
using Skyburst.Engine.Logging;

namespace Skyburst.Backend.Audio;

/// <summary>
/// Plays voices through raylib's mixer. Each clip is loaded once as a sound (from a WAV built in memory) and each voice
/// plays an alias of it, so one clip can sound several times at once; aliases are pooled per clip. Raylib sounds do not
/// loop, so a looping clip is loaded repeated to at least <see cref="LoopBufferSeconds"/> and restarted when that runs
/// out (a gap of up to a frame, that rarely). A voice's air cut-off is fixed when it starts: the voice plays a copy of
/// the clip low-passed at the cut-off's band (<see cref="AirFilter"/>), made once per clip and band. The audio system
/// keeps the sum of the voices under full scale (<see cref="AudioSystem.BusGain"/>), so nothing here runs on the sound
/// thread. Without a working output device it logs one warning and behaves like <see cref="NullAudioDevice"/>.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{

    private sealed class ClipSound
    {
        public Sound Sound;
        public readonly Stack<Sound> FreeAliases = new();
    }

    private struct Voice
    {
        public ClipSound Owner;
        public Sound Alias;
        public bool Loop;
    }

    /// <summary>Shortest buffer a looping clip is loaded as; restarts (and their short gap) come this far apart.</summary>
    public const float LoopBufferSeconds = 20f;

    private readonly Log _log;
    private readonly NullAudioDevice? _fallback;
    private readonly Dictionary<(AudioClip Clip, bool Loop, float Band), ClipSound> _clips = new();
    private readonly Dictionary<int, Voice> _voices = new();
    private int _nextVoice = 1;
    private bool _disposed;

    /// <summary>Opens the default output device.</summary>
    public RaylibAudioDevice(Log log)
    {
        _log = log;
        Raylib.InitAudioDevice();
        IsReady = Raylib.IsAudioDeviceReady();
        if (!IsReady)
        {
            _log.Warning("No audio output device: the game runs without sound.");
            _fallback = new NullAudioDevice(record: false);
        }
    }

    /// <summary>True when sound really reaches an output device.</summary>
    public bool IsReady { get; }

    public int VoiceCount => _fallback?.VoiceCount ?? _voices.Count;

    /// <summary>Clips loaded into the mixer so far (a clip played looping and not, or at two air bands, counts twice).</summary>
    public int LoadedClipCount => _clips.Count;

    public int StartVoice(AudioClip clip, bool loop, VoiceMix mix)
    {
        if (_fallback is not null) return _fallback.StartVoice(clip, loop, mix);
        var owner = SoundFor(clip, loop, AirFilter.Band(mix.Cutoff));
        Sound alias = default;
        if (owner.FreeAliases.Count > 0) alias = owner.FreeAliases.Pop();
        else if (Raylib.IsSoundValid(owner.Sound)) alias = Raylib.LoadSoundAlias(owner.Sound); // an alias of an invalid sound crashes
        int id = _nextVoice++;
        _voices[id] = new Voice { Owner = owner, Alias = alias, Loop = loop };
        if (Raylib.IsSoundValid(alias))
        {
            Apply(alias, mix);
            Raylib.PlaySound(alias);
        }
        return id;
    }

    public void UpdateVoice(int voice, VoiceMix mix)
    {
        if (_fallback is not null)
        {
            _fallback.UpdateVoice(voice, mix);
            return;
        }
        if (_voices.TryGetValue(voice, out var v) && Raylib.IsSoundValid(v.Alias)) Apply(v.Alias, mix);
    }

    public void StopVoice(int voice)
    {
        if (_fallback is not null)
        {
            _fallback.StopVoice(voice);
            return;
        }
        if (!_voices.Remove(voice, out var v) || !Raylib.IsSoundValid(v.Alias)) return;
        Raylib.StopSound(v.Alias);
        v.Owner.FreeAliases.Push(v.Alias);
    }

    /// <summary>Restarts looping voices whose pass through the clip has ended.</summary>
    public void Update()
    {
        if (_fallback is not null) return;
        foreach (var v in _voices.Values)
            if (v.Loop && Raylib.IsSoundValid(v.Alias) && !Raylib.IsSoundPlaying(v.Alias)) Raylib.PlaySound(v.Alias);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_fallback is not null)
        {
            _fallback.Dispose();
            Raylib.CloseAudioDevice();
            return;
        }
        foreach (var v in _voices.Values)
        {
            if (!Raylib.IsSoundValid(v.Alias)) continue;
            Raylib.StopSound(v.Alias);
            v.Owner.FreeAliases.Push(v.Alias);
        }
        _voices.Clear();
        foreach (var c in _clips.Values)
        {
            while (c.FreeAliases.Count > 0) Raylib.UnloadSoundAlias(c.FreeAliases.Pop());
            if (Raylib.IsSoundValid(c.Sound)) Raylib.UnloadSound(c.Sound);
        }
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }

    private ClipSound SoundFor(AudioClip clip, bool loop, float band)
    {
        if (_clips.TryGetValue((clip, loop, band), out var existing)) return existing;
        var entry = new ClipSound();
        if (clip.FrameCount > 0)
        {
            var samples = AirFilter.Apply(loop ? Repeated(clip) : clip.Samples, clip.Channels, clip.SampleRate, band);
            var wav = WavFile.Write(samples, clip.Channels, clip.SampleRate);
            var wave = Raylib.LoadWaveFromMemory(".wav", wav);
            if (Raylib.IsWaveValid(wave))
            {
                entry.Sound = Raylib.LoadSoundFromWave(wave); // copies the samples
                Raylib.UnloadWave(wave);
            }
        }
        if (!Raylib.IsSoundValid(entry.Sound)) _log.Warning($"Sound clip '{clip.Name}' could not be loaded; it stays silent.");
        _clips[(clip, loop, band)] = entry;
        return entry;
    }

    private static float[] Repeated(AudioClip clip)
    {
        int times = Math.Max(1, (int)MathF.Ceiling(LoopBufferSeconds / clip.Length));
        var samples = new float[clip.Samples.Length * times];
        for (int i = 0; i < times; i++) clip.Samples.CopyTo(samples, i * clip.Samples.Length);
        return samples;
    }

    // Raylib's pan runs from 1 (left only) through 0.5 (centre) to 0 (right only).
    private static void Apply(Sound s, VoiceMix mix)
    {
        Raylib.SetSoundVolume(s, mix.Volume);
        Raylib.SetSoundPan(s, 0.5f - 0.5f * Math.Clamp(mix.Pan, -1f, 1f));
        Raylib.SetSoundPitch(s, mix.Pitch);
    }
}
