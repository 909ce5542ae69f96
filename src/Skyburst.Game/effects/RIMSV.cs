using Skyburst.Engine.Particles;

namespace Skyburst.Game.Effects;

/// <summary>A Roman candle: after its fuse it starts its volley emitter and reports at once; the emitter does the rest.</summary>
internal sealed class RIMSV : EffectBehaviour
{
    public ParticleEmitter? zalp;
    private bool zalpa;
    private float anglex;
    private float anglez;

    protected override void OnStart()
    {
        (anglex, anglez) = TiltAtRandom(2f, 2f, levelStand: true);
    }

    protected override void OnUpdate()
    {
        if (!FuseBurntOut() || zalpa) return;
        Play(zalp);
        zalpa = true;
        ReportEnd("over 8");
        StopFrameCalls();
    }
}
