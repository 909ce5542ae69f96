using Skyburst.Engine.Particles;

namespace Skyburst.Game.Effects;

/// <summary>A confetti cannon: no fuse; in the first frame after the click it drops its cap (child 1), fires and reports.</summary>
internal sealed class CONFETI : EffectBehaviour
{
    public ParticleEmitter? zalp;
    private bool zalpa;
    private float anglex;
    private float anglez;
    private float angley;

    protected override void OnStart()
    {
        (anglex, angley, anglez) = TiltAtRandom(3f, 30f, 3f, levelStand: true);
    }

    protected override void OnUpdate()
    {
        if (!Lit(Owner) || zalpa) return;
        var cap = Child(1);
        if (cap != null) Destroy(cap.Owner);
        Play(zalp);
        OwnAudio()?.Play();
        zalpa = true;
        ReportEnd("over 4");
        StopFrameCalls();
    }
}
