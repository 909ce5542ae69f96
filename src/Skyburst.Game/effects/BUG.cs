using System.Numerics;
using Skyburst.Engine.Audio;
using Skyburst.Engine.Particles;

namespace Skyburst.Game.Effects;

/// <summary>
/// A ground spinner: after its fuse it spins up frame by frame, lifts off from its 46th spinning frame while drifting
/// sideways from where it stood, bursts 2.75–3 s after the fuse and hides one unit below the ground it stood on.
/// </summary>
internal sealed class BUG : EffectBehaviour
{
    /// <summary>From the ground point it stood on: under ground it is known to have, below anything that stands there.</summary>
    private static readonly Vector3 HiddenOffset = new(0f, -1f, 0f);

    private float angley;
    private bool start;
    private bool stop;
    private float speed;
    private float speed2;
    private float posx;
    private float posz;
    private float posx2;
    private float posz2;
    private float wait;
    /// <summary>Where it stood when it started spinning: the drift starts there and it hides below it.</summary>
    private Vector3 _ground;
    public ParticleEmitter? fire;
    public ParticleEmitter? boom;
    public ParticleEmitter? smoke;
    public List<AudioClip> bugsound = new();
    private AudioSource? audio;

    protected override void OnStart()
    {
        wait = World.Random.Range(2.75f, 3f);
        angley = Draw(60f);
        Tilt(0f, angley, 0f, levelStand: false);
        posx = Draw(5f);
        posz = Draw(5f);
        audio = ChildAudio(1);
    }

    protected override void OnUpdate()
    {
        if (!FuseBurntOut()) return;
        if (wait > 0f) SpinAndFly();
        if (wait <= 0f && !stop) Burst();
    }

    private void SpinAndFly()
    {
        float dt = World.Time.DeltaTime;
        wait -= dt;
        if (speed > -6000f) speed -= 100f;
        if (speed < -4500f)
        {
            if (speed2 < 50f) speed2 += 0.275f;
            posx2 += posx * dt;
            posz2 += posz * dt;
            Transform.Translate(0f, speed2 * dt, 0f);
            Transform.Position = new Vector3(posx2, Transform.Position.Y, posz2);
        }
        Transform.Rotate(0f, speed * dt, 0f);
        if (start) return;
        RemoveHolder();
        Play(fire);
        if (audio != null)
        {
            audio.Clip = ClipAt(bugsound, World.Random.Index(3), nameof(bugsound));
            audio.MinDistance = 10f;
            audio.MaxDistance = 200f;
            audio.Play();
        }
        // Nothing has moved it yet this spin (lift-off comes dozens of frames later), so this is where it was placed.
        _ground = Transform.Position;
        (posx2, posz2) = (_ground.X, _ground.Z);
        start = true;
    }

    /// <summary>Child 0 holds the spinner before it lights; the fuse is never removed, or the spinner would stall.</summary>
    private void RemoveHolder()
    {
        var holder = Child(0);
        if (holder == null) return;
        if (holder.Owner.Name == FuseName) Warn("child 0 is the fuse and is kept");
        else Destroy(holder.Owner);
    }

    private void Burst()
    {
        var p = Transform.Position;
        Play(CopyEmitterAt(boom, p, Vector3.Zero, nameof(boom)));
        Play(CopyEmitterAt(smoke, p, Vector3.Zero, nameof(smoke)));
        Stop(fire);
        // The whine ends and the burst sounds from the burst point, not from where the spinner hides.
        audio?.Stop();
        PlayClipAt(audio, ClipAt(bugsound, 3, nameof(bugsound)), p);
        stop = true;
        Transform.Position = _ground + HiddenOffset;
        ReportEnd("over 3");
        StopFrameCalls();
    }
}
