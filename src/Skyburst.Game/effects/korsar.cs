using System.Numerics;
using Skyburst.Engine.Audio;
using Skyburst.Engine.Particles;
using Skyburst.Engine.Scene;

#pragma warning disable CS8981 // the behaviour keeps the article kind's own lower-case name

namespace Skyburst.Game.Effects;

/// <summary>
/// A firecracker: lit by the click, it burns through flame, sparks and smoke for <see cref="Wait"/> seconds, then
/// explodes, leaves a scorch mark and sinks one unit out of sight. The explosion and the mark go where the article stands
/// when it explodes (it may have been dragged since it was made), at fixed heights above that ground point.
/// </summary>
internal sealed class korsar : EffectBehaviour
{
    /// <summary>Offsets from the article's ground point (its world position), in world axes.</summary>
    private static readonly Vector3 ExplosionOffset = new(0f, 0.2f, 0f);
    private static readonly Vector3 MarkOffset = new(0f, 0.001f, 0f);

    public ParticleEmitter? boomd;
    private ParticleEmitter? boomd2;
    public SceneObject? boom_sled;
    public float Wait = 3f;
    public float Wait_smoke = 3f;
    public float Wait_iskr = 3f;
    public float randomang = 4f;
    public ParticleEmitter? flame_part;
    public ParticleEmitter? smoke_part;
    public ParticleEmitter? iskr_part;
    public int mat_id;
    public float offset = 0.125f;
    public List<AudioClip> Expl = new();
    public float boomSledSize;
    private float anglex;
    private float angley;
    private float anglez;
    private bool flame;
    private bool smoke;
    private AudioSource? audios;

    protected override void OnStart()
    {
        audios = OwnAudio();
        (anglex, angley, anglez) = TiltAtRandom(randomang, 30f, randomang, levelStand: true);
        boomd2 = CopyEmitterAt(boomd, Transform.Position + ExplosionOffset, Vector3.Zero, nameof(boomd));
    }

    protected override void OnUpdate()
    {
        if (!Lit(Owner)) return;
        Wait -= World.Time.DeltaTime;
        if (!flame)
        {
            audios?.Play();
            Play(flame_part);
            Play(smoke_part);
            Play(iskr_part);
            flame = true;
        }
        if (Wait < Wait_smoke)
        {
            Stop(flame_part);
            SetTextureOffset(mat_id, new Vector2(offset, 0f));
        }
        if (Wait < Wait_iskr) Stop(iskr_part);
        if (Wait <= 0f && !smoke) Explode();
    }

    private void Explode()
    {
        if (audios != null)
        {
            audios.MaxDistance = 300f;
            PlayClip(audios, RandomClip(Expl, nameof(Expl)));
        }
        var ground = Transform.Position;
        // The copy waited where the article was made; a ghost is made at the origin and dragged to its place.
        if (boomd2 != null) boomd2.Transform.Position = ground + ExplosionOffset;
        Play(boomd2);
        angley = World.Random.Range(0, 360);
        var mark = CopyObjectAt(boom_sled, ground + MarkOffset, new Vector3(90f, 0f, angley), nameof(boom_sled));
        if (mark != null) mark.Transform.LocalScale = new Vector3(boomSledSize, boomSledSize, 1f);
        Transform.Translate(0f, -1f, 0f);
        Stop(smoke_part);
        smoke = true;
        ReportEnd("over 7");
        // Sunk out of sight: counting on and shifting the hidden wrapper again would show nothing.
        StopFrameCalls();
    }
}
