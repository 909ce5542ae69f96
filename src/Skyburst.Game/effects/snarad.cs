/*
 * Flies one shell that a battery (bs) copies under its own transform. OnStart takes the charge
 * index from that battery and draws speed, flight time and tilt; OnUpdate moves the shell until
 * the time is up, and Burst then copies charge and smoke and picks the sound from the battery's
 * lists. The parent must therefore still be the battery at the burst.
 */
using System.Collections;
using Skyburst.Engine.Audio;
using Skyburst.Engine.Particles;
using Skyburst.Engine.Routines;

#pragma warning disable CS8981 // the behaviour keeps the article kind's own lower-case name

namespace Skyburst.Game.Effects;

/// <summary>
/// A battery's shell: climbs along its tilted up axis, slowing by 10 units/s², bursts into the charge its battery
/// chose when it was fired, and is destroyed <see cref="waitDestr"/> seconds after it was created.
/// </summary>
internal sealed class snarad : EffectBehaviour
{
    public const string CrackleTag = "Tresk";
    public const string DoubleReportTag = "Shell";

    public ParticleEmitter? smoke;
    private AudioSource? audio;
    public float AngleMin;
    public float AngleMax;
    public float SpeedMin;
    public float SpeedMax;
    private float Speed;
    public float LifeTimeMin;
    public float LifeTimeMax;
    public float waitDestr;
    public float waitShell = 1.25f;
    private float LifeTime;
    private bool boom;
    /// <summary>
    /// Own copy of the battery's snaradcount, which the battery overwrites for each later shot
    /// while this shell is still flying.
    /// </summary>
    private int zaradcount;

    private bs? Battery()
    {
        var battery = Transform.Parent?.Owner.GetComponent<bs>();
        if (battery == null) Warn("not fired from a battery");
        return battery;
    }

    protected override void OnStart()
    {
        var battery = Battery();
        if (battery != null) zaradcount = battery.snaradcount;
        Speed = World.Random.Range(SpeedMin, SpeedMax);
        LifeTime = World.Random.Range(LifeTimeMin, LifeTimeMax);
        audio = OwnAudio();
        float x = World.Random.Range(AngleMin, AngleMax);
        float z = World.Random.Range(AngleMin, AngleMax);
        Tilt(x, 0f, z, levelStand: false);
        // Counted from here, not from the burst, so waitDestr has to cover the flight, the sound
        // and, for a double report, waitShell as well.
        Destroy(Owner, waitDestr);
    }

    protected override void OnUpdate()
    {
        float dt = World.Time.DeltaTime;
        if (LifeTime > 0f)
        {
            LifeTime -= dt;
            // Speed drops before the move: at 20 with a step of 0.1 s it becomes 19 and the shell
            // moves 1.9. Below zero it slides back along its axis.
            Speed -= 10f * dt;
            Transform.Translate(0f, Speed * dt, 0f);
        }
        if (LifeTime <= 0f && !boom) Burst();
    }

    private void Burst()
    {
        var battery = Battery();
        if (battery == null) return;
        var at = Transform.Position;
        ParticleEmitter? charge = null;
        // Parented to the battery rather than the shell, so the charge is not removed along with
        // the shell.
        if (zaradcount >= 0 && zaradcount < battery.Zaradi.Count)
            charge = CopyEmitterAt(battery.Zaradi[zaradcount], at, default, "Zaradi[" + zaradcount + "]", battery.Transform);
        else Warn("battery has no charge " + zaradcount);
        Play(charge);
        Play(CopyEmitterAt(smoke, at, default, nameof(smoke), battery.Transform));
        Stop(GetComponent<ParticleEmitter>());
        // A missing charge counts as not crackling and still gets a clip from ZaradSound.
        bool crackles = charge != null && charge.CompareTag(CrackleTag);
        if (audio != null)
            audio.Clip = crackles
                ? RandomClip(battery.TreskSound, nameof(battery.TreskSound))
                : RandomClip(battery.ZaradSound, nameof(battery.ZaradSound));
        if (charge != null && charge.CompareTag(DoubleReportTag)) StartRoutine(Shell(battery));
        audio?.Play();
        boom = true;
        // Burst: only the second report's routine and the timed removal are left, neither needs the frame step.
        StopFrameCalls();
    }

    private IEnumerator Shell(bs battery)
    {
        yield return new WaitForSeconds(waitShell);
        PlayClip(audio, RandomClip(battery.ShellkSound, nameof(battery.ShellkSound)));
    }
}
