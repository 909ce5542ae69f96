using System.Numerics;
using Skyburst.Engine.Particles;

namespace Skyburst.Game.Effects;

/// <summary>
/// A sparkler: lit by the click, its spark point walks down the stick while the stick's texture scrolls; the hiss fades
/// over the last stretch and the end is reported when it has burnt down.
/// </summary>
internal sealed class BENGAL : EffectBehaviour
{
    private const float BurntDown = 0.74f;
    private const float FadeFrom = 0.7f;
    private const int StickMaterial = 2;

    private float anglex;
    private float anglez;
    /// <summary>Burn progress, also the stick texture's vertical offset; the template sets where it starts.</summary>
    public float offset = 0.245f;
    public ParticleEmitter? fire;
    private bool stop;

    protected override void OnStart()
    {
        (anglex, anglez) = TiltAtRandom(5f, 5f, levelStand: false);
    }

    protected override void OnUpdate()
    {
        if (!Lit(Owner)) return;
        var audio = OwnAudio();
        float dt = World.Time.DeltaTime;
        if (offset < BurntDown)
        {
            if (!stop)
            {
                Play(fire);
                audio?.Play();
                stop = true;
            }
            offset += dt * 0.02f;
            if (fire != null) fire.Transform.Translate(0f, dt * -0.07f, 0f);
            SetTextureOffset(StickMaterial, new Vector2(-0.111111f, offset));
        }
        if (offset > FadeFrom && stop && audio != null) audio.Volume = 1f - 22f * (offset - FadeFrom);
        if (offset >= BurntDown && stop)
        {
            Stop(fire);
            audio?.Stop();
            stop = false;
            ReportEnd("over 1");
            StopFrameCalls();
        }
    }
}
