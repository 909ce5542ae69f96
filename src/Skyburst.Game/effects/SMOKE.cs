/*
 * Waits in OnUpdate for the fuse on the "FIT" child, starts emitter and sound once, then counts
 * down the time drawn in OnStart and ends both. The flags boom and stop keep each step to one run.
 */
using Skyburst.Engine.Audio;
using Skyburst.Engine.Particles;

namespace Skyburst.Game.Effects;

/// <summary>A smoke pot: after its fuse it smokes and hisses for a random time, then both stop and the end is reported.</summary>
internal sealed class SMOKE : EffectBehaviour
{
    private float anglex;
    private float angley;
    private float anglez;
    private bool boom;
    private bool stop;
    public float LifeTimeMin;
    public float LifeTimeMax;
    private float LifeTime;
    public ParticleEmitter? part;
    public AudioClip? sound;
    public float volume;
    private AudioSource? audio;

    protected override void OnStart()
    {
        // Child 0 is the stand that the tilt keeps upright, so the voice is looked up on child 1.
        audio = ChildAudio(1);
        (anglex, angley, anglez) = TiltAtRandom(3f, 30f, 3f, levelStand: true);
        LifeTime = World.Random.Range(LifeTimeMin, LifeTimeMax);
    }

    protected override void OnUpdate()
    {
        if (!FuseBurntOut()) return;
        if (!boom)
        {
            if (audio != null)
            {
                audio.MaxDistance = 61f;
                audio.Volume = volume;
                PlayClip(audio, sound);
            }
            Play(part);
            boom = true;
        }
        // Counts only after the fuse has burnt out, beginning in the starting frame itself; a
        // drawn time of 0 starts and ends the smoke in one frame.
        if (LifeTime > 0f) LifeTime -= World.Time.DeltaTime;
        if (LifeTime > 0f || stop) return;
        audio?.Stop();
        Stop(part);
        stop = true;
        ReportEnd("over 10");
        StopFrameCalls();
    }
}
