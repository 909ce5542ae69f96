using System.Numerics;
using Skyburst.Engine.Audio;
using Skyburst.Engine.Particles;
using Skyburst.Engine.Scene;

namespace Skyburst.Game.Effects;

/// <summary>
/// A stick of dynamite: explodes in the first frame after its fuse, leaves a scorch mark at a random turn and sinks one
/// unit out of sight. Both charges and the mark go where the stick stands when it explodes (it may have been dragged
/// since it was made), at fixed heights above that ground point.
/// </summary>
internal sealed class DYNAMIT : EffectBehaviour
{
    /// <summary>Offsets from the stick's ground point (its world position), in world axes.</summary>
    private static readonly Vector3 ExplosionOffset = new(0f, 0.35f, 0f);
    private static readonly Vector3 MarkOffset = new(0f, 0.001f, 0f);

    public ParticleEmitter? boom_part;
    public ParticleEmitter? boom_part2;
    private ParticleEmitter? boomd2;
    private ParticleEmitter? boomd3;
    public SceneObject? boom_sled;
    private float anglex;
    private float angley;
    private float anglez;
    private bool boom;
    public List<AudioClip> Expl = new();
    private AudioSource? audio;

    protected override void OnStart()
    {
        audio = ChildAudio(1);
        (anglex, angley, anglez) = TiltAtRandom(3f, 30f, 3f, levelStand: true);
        var at = Transform.Position + ExplosionOffset;
        boomd2 = CopyEmitterAt(boom_part, at, Vector3.Zero, nameof(boom_part));
        boomd3 = CopyEmitterAt(boom_part2, at, new Vector3(-90f, 0f, 0f), nameof(boom_part2));
    }

    protected override void OnUpdate()
    {
        if (!FuseBurntOut() || boom) return;
        if (audio != null)
        {
            audio.MinDistance = 20f;
            audio.MaxDistance = 400f;
            PlayClip(audio, RandomClip(Expl, nameof(Expl)));
        }
        var ground = Transform.Position;
        // The copies waited where the stick was made; a ghost is made at the origin and dragged to its place.
        if (boomd2 != null) boomd2.Transform.Position = ground + ExplosionOffset;
        if (boomd3 != null) boomd3.Transform.Position = ground + ExplosionOffset;
        Play(boomd2);
        Play(boomd3);
        angley = World.Random.Range(0, 360);
        var mark = CopyObjectAt(boom_sled, ground + MarkOffset, new Vector3(90f, 0f, angley), nameof(boom_sled));
        if (mark != null)
        {
            mark.Transform.LocalScale = new Vector3(2.5f, 2.5f, 1f);
            mark.Transform.Rotate(0f, 0f, World.Random.Range(0, 360));
        }
        Transform.Translate(0f, -1f, 0f);
        boom = true;
        ReportEnd("over 5");
        StopFrameCalls();
    }
}
