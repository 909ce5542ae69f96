using Skyburst.Engine.Particles;
using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Audio;

/// <summary>
/// Gives a particle emitter a voice: each time the <see cref="ParticleEmitter"/> on this object fires one of its bursts,
/// the <see cref="AudioSource"/> on this object plays a clip from <see cref="Clips"/> (at random) at a pitch between
/// <see cref="PitchMin"/> and <see cref="PitchMax"/>. A Roman candle's "fump" per star, a string of cracks per flash.
/// Several bursts in one frame play one sound. It waits to be told of a burst and has no frame calls, so a spent
/// article's voice costs nothing.
/// </summary>
internal sealed class BurstSound : Component, IParticleBurstListener
{
    public List<AudioClip> Clips = new();
    public float PitchMin = 1f;
    public float PitchMax = 1f;

    private ParticleEmitter? _emitter;
    private AudioSource? _source;
    private int _playedFrame = -1;

    protected internal override void OnStart()
    {
        _emitter = GetComponent<ParticleEmitter>();
        _source = GetComponent<AudioSource>();
        if (_emitter == null || _source == null)
        {
            World.Log.Warning($"BurstSound on '{Owner.Name}' needs a ParticleEmitter and an AudioSource on its object; it stays silent.");
            return;
        }
        _emitter.AddBurstListener(this);
    }

    protected internal override void OnDestroy() => _emitter?.RemoveBurstListener(this);

    protected internal override void OnCopied(Component source)
    {
        _emitter = null;
        _source = null;
        _playedFrame = -1;
    }

    void IParticleBurstListener.OnBurst(ParticleEmitter emitter)
    {
        if (_source == null || Clips.Count == 0 || !IsActiveAndEnabled) return;
        int frame = World.Time.FrameCount;
        if (frame == _playedFrame) return;
        _playedFrame = frame;
        _source.Clip = Clips[World.Random.Index(Clips.Count)];
        _source.Pitch = World.Random.Range(PitchMin, PitchMax);
        _source.Play();
    }
}
