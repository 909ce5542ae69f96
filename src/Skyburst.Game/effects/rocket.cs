using System.Numerics;
using Skyburst.Engine.Audio;
using Skyburst.Engine.Particles;
using Skyburst.Engine.Rendering;

#pragma warning disable CS8981 // the behaviour keeps the article kind's own lower-case name

namespace Skyburst.Game.Effects;

/// <summary>
/// A sky rocket: after its fuse it lights its flame, climbs along its tilted up axis (speeding up by
/// <see cref="forward"/> per frame to <see cref="max_speed"/>), wobbles and drifts in a random wind, and when its flight
/// time is up bursts, smokes, bangs or crackles from the break point and hides below the ground at (0, −2, 0).
/// </summary>
internal sealed class rocket : EffectBehaviour
{
    private static readonly Vector3 HiddenPosition = new(0f, -2f, 0f);

    private float speed;
    public float max_speed;
    public float forward = 0.1f;
    private float angle;
    public float veterMin;
    public float veterMax;
    private float anglex;
    private float angley;
    private float anglez;
    public float LifeTimeMin;
    public float LifeTimeMax;
    private float LifeTime;
    public ParticleEmitter? fire;
    private ParticleEmitter? fire2;
    public ParticleEmitter? boom;
    public ParticleEmitter? smoke;
    public List<AudioClip> VzletSound = new();
    public List<AudioClip> BoomSound = new();
    public List<AudioClip> TreskSound = new();
    public Vector3 pos;
    public Gradient? FIRE_COLOR;
    private AudioSource? audio;
    private bool start;
    private bool stop;

    protected override void OnStart()
    {
        fire2 = CopyEmitter(fire, Transform, pos, nameof(fire));
        if (fire2 != null && FIRE_COLOR != null)
        {
            fire2.SetStartColor(new MinMaxGradient(FIRE_COLOR));
            var inner = fire2.Transform.ChildCount > 0 ? fire2.Transform.GetChild(0).Owner.GetComponent<ParticleEmitter>() : null;
            if (inner != null) inner.SetStartColor(new MinMaxGradient(FIRE_COLOR));
        }
        (anglex, angley, anglez) = TiltAtRandom(4f, 30f, 4f, levelStand: false);
        anglex = World.Random.Range(veterMin, veterMax);
        anglez = World.Random.Range(veterMin, veterMax);
        LifeTime = World.Random.Range(LifeTimeMin, LifeTimeMax);
        audio = ChildAudio(0);
    }

    protected override void OnUpdate()
    {
        if (!FuseBurntOut()) return;
        if (LifeTime > 0f) Fly();
        if (LifeTime <= 0f && !stop) Burst();
    }

    private void Fly()
    {
        float dt = World.Time.DeltaTime;
        if (!start)
        {
            Play(fire2);
            if (audio != null)
            {
                audio.Clip = ClipAt(VzletSound, World.Random.Index(3), nameof(VzletSound));
                audio.SpatialBlend = 0.5f;
                audio.MinDistance = 10f;
                audio.MaxDistance = 350f;
                audio.Play();
            }
            start = true;
        }
        LifeTime -= dt;
        if (speed < max_speed) speed += forward;
        angle = Wobble(World.Time.Time);
        Transform.Translate(0f, speed * dt, 0f);
        Transform.Rotate(angle + anglex * dt, 0f, angle + anglez * dt);
    }

    /// <summary>The per-frame wobble in degrees: a 0.4 s triangle wave swinging from 1.2 to −1.2 and back.</summary>
    internal static float Wobble(float gameTime)
    {
        float w = 0.2f - MathF.Abs(gameTime % 0.4f - 0.2f);
        return (0.1f - w) * 12f;
    }

    private void Burst()
    {
        var p = Transform.Position;
        var e = Transform.EulerAngles;
        Play(CopyEmitterAt(boom, p, new Vector3(e.X - 90f, e.Y, e.Z), nameof(boom)));
        Play(CopyEmitterAt(smoke, p, Vector3.Zero, nameof(smoke)));
        Stop(fire2);
        // The bang sounds from the break: a copy of the voice stays there while the rocket hides below the field.
        audio?.Stop();
        Transform.Position = HiddenPosition;
        var clips = TreskSound.Count > 0 ? TreskSound : BoomSound;
        PlayClipAt(audio, RandomClip(clips, nameof(BoomSound)), p);
        stop = true;
        ReportEnd("over 9");
        // Nothing is left for the frame steps: the spent rocket costs nothing from now on.
        StopFrameCalls();
    }
}
