using System.Numerics;
using Skyburst.Engine.Audio;
using Skyburst.Engine.Particles;

#pragma warning disable CS8981 // the behaviour keeps the article kind's own lower-case name

namespace Skyburst.Game.Effects;

/// <summary>
/// The fuse on an article's "FIT" child: lit by the article's click, it travels to its end position with sparks, smoke
/// and hiss, burns there for <see cref="Wait"/> seconds (sparks off below <see cref="iskr_stop"/>) and then sets
/// <see cref="fit_stop"/>, which releases the article's effect.
/// </summary>
internal sealed class fitil : EffectBehaviour
{
    private static readonly Vector3 FirePosition = new(0f, 0.265f, 0f);
    private static readonly Vector3 SmokePosition = new(0f, 0.3f, 0f);

    public ParticleEmitter? fit_fire;
    public ParticleEmitter? fit_smoke;
    public Vector3 fit_speed;
    public float Wait = 3f;
    public float iskr_stop = 2f;
    public float fitil_depth = 0.151f;
    public float randomang = 4f;
    public int pipka;
    public float fireangle;
    private bool fit;
    private bool zal;
    private float anglex;
    private float anglez;
    /// <summary>Set once the fuse has burnt out; the article's effect starts on it. Never cleared.</summary>
    public bool fit_stop;
    private ParticleEmitter? fire;
    private ParticleEmitter? smoke;
    private AudioSource? audio;

    protected override void OnStart()
    {
        audio = OwnAudio();
        (anglex, anglez) = TiltAtRandom(randomang, randomang, levelStand: false);
    }

    protected override void OnUpdate()
    {
        var parent = Transform.Parent;
        if (!Lit(parent?.Owner)) return;
        if (!fit) Ignite();
        if (TravelReachedEnd()) BurnStep();
        if (Wait <= 0f && !fit_stop) BurnOut();
    }

    private void Ignite()
    {
        fire = CopyEmitter(fit_fire, Transform, FirePosition, nameof(fit_fire));
        fire?.SetStartRotation(fireangle * 0.017453292f);
        smoke = CopyEmitter(fit_smoke, Transform, SmokePosition, nameof(fit_smoke));
        Play(fire);
        Play(smoke);
        audio?.Play();
        fit = true;
    }

    /// <summary>Moves toward the end position while short of it; true once the end position is reached.</summary>
    private bool TravelReachedEnd()
    {
        switch (pipka)
        {
            case 0:
                if (Transform.LocalPosition.Y > fitil_depth) Move();
                return Transform.LocalPosition.Y <= fitil_depth;
            case 1:
                if (Transform.LocalPosition.Y < fitil_depth) Move();
                return Transform.LocalPosition.Y >= fitil_depth;
            case 2:
                if (Transform.LocalPosition.X > fitil_depth) Move();
                return Transform.LocalPosition.X <= fitil_depth;
            default:
                return false;
        }
    }

    private void Move() => Transform.Translate(fit_speed * World.Time.DeltaTime);

    private void BurnStep()
    {
        Wait -= World.Time.DeltaTime;
        if (Wait >= iskr_stop || zal) return;
        if (audio != null)
        {
            audio.Volume *= 0.5f;
            audio.Pitch = 1.5f;
        }
        Stop(fire);
        zal = true;
    }

    private void BurnOut()
    {
        Stop(smoke);
        if (audio != null)
        {
            audio.Stop();
            audio.Volume = 1f;
            audio.Pitch = 1f;
        }
        fit_stop = true;
        // Burnt out for good: only the countdown of the spent fuse would go on, which nothing reads.
        StopFrameCalls();
    }
}
