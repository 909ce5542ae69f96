using Skyburst.Engine.Audio;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;

namespace Skyburst.Game.UI;

/// <summary>
/// A place's quiet sound bed: a looping clip for the night (crickets, wind, water) and one for the day, following the
/// scene's sky, heard the same everywhere and low under the fireworks. It plays through the world's audio, so the
/// sound switch silences it with everything else; a change of sky fades one bed out and the other in.
/// </summary>
internal sealed class Ambience : Component
{
    public AudioClip? nightClip;
    public AudioClip? dayClip;
    public float volume = 0.22f;
    /// <summary>Seconds of a crossfade when the sky changes.</summary>
    public float fadeSeconds = 1.5f;

    private AudioSource? _night, _day;
    private SkySettings? _sky;
    private float _nightLevel, _dayLevel;

    /// <summary>The bed heard now: its source, or null before the first frame.</summary>
    public AudioSource? Playing => _nightLevel >= _dayLevel ? _night : _day;

    protected override void OnStart()
    {
        _night = Bed(nightClip);
        _day = Bed(dayClip);
        bool night = IsNight();
        _nightLevel = night ? 1f : 0f;
        _dayLevel = night ? 0f : 1f;
        Apply();
    }

    private AudioSource? Bed(AudioClip? clip)
    {
        if (clip == null) return null;
        var s = AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = true;
        s.SpatialBlend = 0f;
        s.Volume = 0f;
        return s;
    }

    protected override void OnUpdate()
    {
        bool night = IsNight();
        float step = fadeSeconds > 0f ? World.Time.UnscaledDeltaTime / fadeSeconds : 1f;
        _nightLevel = Math.Clamp(_nightLevel + (night ? step : -step), 0f, 1f);
        _dayLevel = Math.Clamp(_dayLevel + (night ? -step : step), 0f, 1f);
        Apply();
    }

    // The sky is looked up once and again only if it goes away, so a frame walks no hierarchy.
    private bool IsNight()
    {
        if (_sky == null) _sky = SkySettings.Of(World);
        return _sky is not { Night: false };
    }

    private void Apply()
    {
        Set(_night, _nightLevel);
        Set(_day, _dayLevel);
    }

    private void Set(AudioSource? s, float level)
    {
        if (s == null) return;
        s.Volume = volume * level;
        if (level > 0f && !s.IsPlaying) s.Play();
        else if (level <= 0f && s.IsPlaying) s.Stop();
    }
}
