using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Rendering;

/// <summary>
/// Flashes the <see cref="Light"/> on its own object: the intensity jumps to <see cref="Peak"/> when the component is
/// enabled (or <see cref="Play"/> is called) and falls to 0 over <see cref="Duration"/> seconds, fastest at first.
/// A dark light is disabled, so it takes no slot among the few lights a frame shades with. With
/// <see cref="WaitForEmitter"/> the flash waits instead for the <see cref="Particles.ParticleEmitter"/> on its object
/// to start playing (an explosion copied in ahead of time and started later).
/// </summary>
internal sealed class FlashLight : Component
{
    public float Peak = 8f;
    /// <summary>Seconds from the peak to dark.</summary>
    public float Duration = 0.4f;
    /// <summary>Shape of the fall: 1 is linear, higher drops faster right after the peak.</summary>
    public float Falloff = 2f;
    /// <summary>Flash when the emitter on this object first starts playing, not when the component is enabled.</summary>
    public bool WaitForEmitter;

    private Light? _light;
    private float _elapsed;
    private bool _playing;
    private bool _waiting;
    private Particles.ParticleEmitter? _emitter;

    public bool IsPlaying => _playing;

    protected internal override void OnEnable()
    {
        if (!WaitForEmitter)
        {
            Play();
            return;
        }
        _waiting = true;
        _light ??= GetComponent<Light>();
        if (_light != null) _light.Enabled = false;
    }

    /// <summary>Restarts the flash from its peak.</summary>
    public void Play()
    {
        _elapsed = 0f;
        _playing = true;
        ResumeFrameCalls();
        Apply();
    }

    protected internal override void OnUpdate()
    {
        if (_waiting)
        {
            _emitter ??= GetComponent<Particles.ParticleEmitter>();
            if (_emitter == null || !_emitter.IsPlaying) return;
            _waiting = false;
            Play();
            return;
        }
        if (!_playing) return;
        _elapsed += World.Time.DeltaTime;
        Apply();
    }

    private void Apply()
    {
        // Looked up late: a copy may enable this component before its Light is attached.
        if (_light == null) _light = GetComponent<Light>();
        if (_light == null) return;
        _light.Enabled = true;
        float left = Duration > 0f ? 1f - _elapsed / Duration : 0f;
        if (left <= 0f)
        {
            _light.Intensity = 0f;
            _light.Enabled = false;
            _playing = false;
            // Dark until played again: no frame calls meanwhile.
            StopFrameCalls();
            return;
        }
        _light.Intensity = Peak * MathF.Pow(left, Math.Max(Falloff, 0f));
    }
}
