using System.Numerics;
using Skyburst.Engine.Audio;
using Skyburst.Engine.Particles;
using Skyburst.Engine.Scene;

namespace Skyburst.Game.Effects;

/// <summary>
/// A stick of dynamite: explodes in the first frame after its fuse, leaves a scorch mark near the origin at a random
/// turn and sinks one unit out of sight.
/// </summary>
internal sealed class DYNAMIT : EffectBehaviour
{
    private static readonly Vector3 ExplosionPosition = new(0f, 0.35f, 0f);
    private static readonly Vector3 MarkPosition = new(0f, 0.001f, 0f);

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
        boomd2 = CopyEmitterAt(boom_part, ExplosionPosition, Vector3.Zero, nameof(boom_part));
        boomd3 = CopyEmitterAt(boom_part2, ExplosionPosition, new Vector3(-90f, 0f, 0f), nameof(boom_part2));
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
        Play(boomd2);
        Play(boomd3);
        angley = World.Random.Range(0, 360);
        var mark = CopyObjectAt(boom_sled, MarkPosition, new Vector3(90f, 0f, angley), nameof(boom_sled));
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
