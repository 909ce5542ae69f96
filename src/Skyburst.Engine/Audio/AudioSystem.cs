using System.Numerics;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Audio;

/// <summary>
/// Turns playing <see cref="AudioSource"/>s into device voices at the end of every frame, after everything has moved.
/// The listener is the <see cref="AudioListener"/> on the main camera (else any active listener); without one, 3D
/// sources are heard as 2D. A 3D source starts to sound distance ÷ <see cref="SpeedOfSound"/> seconds after Play,
/// falls off with distance and is muffled by the air (<see cref="AudioMath"/>).
/// Audio runs in real time: the time scale does not slow or pause it.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    // Frame times are summed in float steps; this keeps a start or end due "exactly now" from slipping a frame.
    private const double StartTolerance = 1e-6;

    private readonly List<AudioSource> _tracked = new();
    private float _masterVolume = 1f;
    private float _gameVolume = 1f;
    private AudioListener? _listener;

    public AudioSystem(IAudioDevice device) => Device = device ?? throw new ArgumentNullException(nameof(device));

    public IAudioDevice Device { get; }

    /// <summary>The player's volume setting, 0–1, applied to every voice.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The game's global volume, 0–1, over the player's setting (the menu's sound switch sets 0 or 1).</summary>
    public float GameVolume
    {
        get => _gameVolume;
        set => _gameVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Delay 3D sounds by their travel time to the listener.</summary>
    public bool SoundDelay { get; set; } = true;

    /// <summary>Metres per second.</summary>
    public float SpeedOfSound { get; set; } = 343f;

    /// <summary>Sources whose voice is sounding now.</summary>
    public int VoiceCount { get; private set; }

    /// <summary>Sources played whose sound is still on its way to the listener.</summary>
    public int PendingCount { get; private set; }

    internal void Track(AudioSource source)
    {
        if (source.Tracked) return;
        source.Tracked = true;
        _tracked.Add(source);
    }

    /// <summary>Frees the source's voice at once (Stop, restart, disable).</summary>
    internal void Release(AudioSource source)
    {
        if (source.Phase == VoicePhase.Playing && source.Voice != 0) Device.StopVoice(source.Voice);
        source.Voice = 0;
        source.VoiceClip = null;
    }

    public override void EndFrame(World world)
    {
        if (_tracked.Count > 0) MixSources(world);
        Device.Update();
    }

    /// <summary>Largest sample value the mix of all voices may reach: −1 dBFS, so a finale never clips.</summary>
    public const float Ceiling = 0.89f;

    /// <summary>Seconds over which the bus gain comes back up once loud voices have passed.</summary>
    public const float BusRelease = 0.35f;

    // How far the device's playback may be from the position the system counts: its buffers run ahead or behind.
    private const double PeakBefore = 0.1, PeakAfter = 0.15;

    private float _busGain = 1f;
    private readonly List<VoiceMix> _raw = new();

    /// <summary>
    /// The master bus gain applied to every voice this frame, 1 when nothing is held down. It is the bus's limiter: the
    /// system knows each voice's gain and its clip's loudest sample around where it plays, so the sum of those bounds the
    /// mix's peak; when the bound would pass <see cref="Ceiling"/> every voice is turned down at once, in the frame the
    /// loud voices start, and comes back up over <see cref="BusRelease"/>. Nothing runs on the sound thread.
    /// </summary>
    public float BusGain => _busGain;

    private void MixSources(World world)
    {
        bool hasListener = FindListener(world, out var ears, out var right);
        double now = world.Time.RealTimeAsDouble;
        double dt = world.Time.UnscaledDeltaTime;
        int keep = 0, voices = 0, pending = 0;
        for (int i = 0; i < _tracked.Count; i++)
        {
            var s = _tracked[i];
            if (s.Phase == VoicePhase.Playing) AdvancePlaying(s, dt);
            else if (s.Phase == VoicePhase.Pending) StartIfDue(s, now, hasListener, ears);
            if (s.Phase == VoicePhase.Stopped || s.IsDestroyed)
            {
                Release(s);
                s.Tracked = false;
                continue;
            }
            _tracked[keep++] = s;
        }
        _tracked.RemoveRange(keep, _tracked.Count - keep);

        // The mix of every sounding voice before the bus, and the bound of their sum.
        _raw.Clear();
        float bound = 0f;
        for (int i = 0; i < _tracked.Count; i++)
        {
            var s = _tracked[i];
            var mix = s.Phase == VoicePhase.Playing ? MixFor(s, hasListener, ears, right) : default;
            _raw.Add(mix);
            if (s.Phase != VoicePhase.Playing) continue;
            var clip = s.Voice == 0 ? s.Clip! : s.VoiceClip!;
            bool loop = s.Voice == 0 ? s.Loop : s.VoiceLoop;
            bound += mix.Volume * (loop ? clip.Peak : clip.PeakNear(s.Position, PeakBefore, PeakAfter));
        }
        float target = bound > Ceiling ? Ceiling / bound : 1f;
        _busGain = target < _busGain ? target : _busGain + (target - _busGain) * (1f - MathF.Exp(-(float)dt / BusRelease));
        if (_busGain > 1f - 1e-4f && target >= 1f) _busGain = 1f;

        for (int i = 0; i < _tracked.Count; i++)
        {
            var s = _tracked[i];
            if (s.Phase != VoicePhase.Playing)
            {
                pending++;
                continue;
            }
            voices++;
            var mix = _raw[i] with { Volume = _raw[i].Volume * _busGain };
            if (s.Voice == 0)
            {
                s.VoiceClip = s.Clip;
                s.VoiceLoop = s.Loop;
                s.Voice = Device.StartVoice(s.Clip!, s.Loop, mix);
                s.AppliedMix = mix;
            }
            else if (mix != s.AppliedMix)
            {
                Device.UpdateVoice(s.Voice, mix);
                s.AppliedMix = mix;
            }
        }
        VoiceCount = voices;
        PendingCount = pending;
    }

    private void AdvancePlaying(AudioSource s, double dt)
    {
        // The voice played the last frame at the pitch it was last given.
        s.Position += dt * s.AppliedMix.Pitch;
        double length = s.VoiceClip!.Length;
        if (s.Position < length - StartTolerance) return;
        if (s.VoiceLoop && length > 0)
        {
            s.Position %= length;
            return;
        }
        Device.StopVoice(s.Voice);
        s.Voice = 0;
        s.VoiceClip = null;
        s.Phase = VoicePhase.Stopped;
        s.Position = 0;
    }

    /// <summary>Makes a source whose sound has arrived a sounding one; its voice starts once the bus gain is known.</summary>
    private void StartIfDue(AudioSource s, double now, bool hasListener, Vector3 ears)
    {
        if (s.Clip is null)
        {
            s.Phase = VoicePhase.Stopped;
            return;
        }
        if (double.IsNaN(s.StartsAt))
        {
            double delay = 0;
            if (SoundDelay && hasListener && s.SpatialBlend > 0f && SpeedOfSound > 0f)
                delay = Vector3.Distance(s.Transform.Position, ears) / SpeedOfSound;
            s.StartsAt = s.RequestedAt + delay;
        }
        if (now < s.StartsAt - StartTolerance) return;
        s.Voice = 0;
        s.Position = 0;
        s.Phase = VoicePhase.Playing;
    }

    private VoiceMix MixFor(AudioSource s, bool hasListener, Vector3 ears, Vector3 right)
    {
        float attenuation = 1f, pan = 0f, cutoff = 0f;
        if (hasListener && s.SpatialBlend > 0f)
        {
            var at = s.Transform.Position;
            float distance = Vector3.Distance(at, ears);
            attenuation = AudioMath.Attenuation(distance, s.MinDistance, s.MaxDistance);
            pan = AudioMath.Pan(ears, right, at);
            cutoff = AudioMath.AirCutoff(distance);
        }
        return AudioMath.Mix(s.Volume, s.Pitch, s.SpatialBlend, _masterVolume * _gameVolume, attenuation, pan, cutoff);
    }

    private bool FindListener(World world, out Vector3 position, out Vector3 right)
    {
        var listener = _listener;
        if (!StillOnMainCamera(listener))
        {
            // Searching the scene allocates, so the main camera's listener is kept while it stays valid.
            var cam = Camera.GetMain(world);
            listener = cam != null ? cam.GetComponent<AudioListener>() : null;
            _listener = StillOnMainCamera(listener) ? listener : null;
            if (_listener == null) listener = world.FindComponent<AudioListener>();
        }
        if (listener == null || !listener.IsActiveAndEnabled)
        {
            position = default;
            right = Vector3.UnitX;
            return false;
        }
        position = listener.Transform.Position;
        right = listener.Transform.Right;
        return true;
    }

    private static bool StillOnMainCamera(AudioListener? listener)
    {
        if (listener == null || !listener.IsActiveAndEnabled || !listener.Owner.CompareTag(Camera.MainCameraTag)) return false;
        var cam = listener.GetComponent<Camera>();
        return cam != null && cam.Enabled;
    }
}
