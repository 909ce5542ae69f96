using System.Collections;
using Skyburst.Engine.Audio;
using Skyburst.Engine.Particles;
using Skyburst.Engine.Routines;
using System.Numerics;

#pragma warning disable CS8981 // the behaviour keeps the article kind's own lower-case name

namespace Skyburst.Game.Effects;

/// <summary>
/// A battery: after its fuse it fires a grid of tubes row by row in serpentine order, each shot a muzzle flash, a shell
/// and a shot sound, with random pauses; the end is reported after the pause that follows the last shot.
/// </summary>
internal sealed class bs : EffectBehaviour
{
    private float angley;
    private bool start;
    /// <summary>Index into <see cref="Zaradi"/> of the charge for the next shell; each shell reads it when created.</summary>
    public int snaradcount = -1;
    public ParticleEmitter? zalp;
    public ParticleEmitter? snarad;
    public int z_size = 4;
    public int x_size = 4;
    public float y;
    public float step = 0.3f;
    public float start_x = 0.6f;
    public float start_z = -0.6f;
    public float WaitMin;
    public float WaitMax;
    public bool RandomZalp;
    public bool End;
    public bool EndPart;
    public float EndMin;
    public float EndMax;
    public List<ParticleEmitter> Zaradi = new();
    public List<AudioClip> ShotSound = new();
    public List<AudioClip> ZaradSound = new();
    public List<AudioClip> TreskSound = new();
    public List<AudioClip> ShellkSound = new();
    private AudioSource? shot_audio;

    protected override void OnStart()
    {
        angley = Draw(30f);
        Tilt(0f, angley, 0f, levelStand: false);
        shot_audio = ChildAudio(1);
    }

    protected override void OnUpdate()
    {
        if (!FuseBurntOut() || start) return;
        if (shot_audio != null)
        {
            shot_audio.SpatialBlend = 0.75f;
            shot_audio.MinDistance = 20f;
            shot_audio.MaxDistance = 250f;
        }
        StartRoutine(Zalp_Event());
        start = true;
        // The volley runs as a routine from here; the frame step has nothing more to do.
        StopFrameCalls();
    }

    private IEnumerator Zalp_Event()
    {
        float spacing = -step;
        for (int row = 0; row <= z_size; row++)
        {
            if (row == z_size && End)
            {
                WaitMin = EndMin;
                WaitMax = EndMax;
            }
            float z = start_z + step * row;
            start_x = -start_x;
            spacing = -spacing;
            for (int tube = 0; tube <= x_size; tube++)
            {
                ChooseCharge(lastRow: row == z_size);
                float pause = World.Random.Range(WaitMin, WaitMax);
                var muzzle = new Vector3(start_x + spacing * tube, y, z);
                Play(CopyEmitter(zalp, Transform, muzzle, nameof(zalp)));
                Play(CopyEmitter(snarad, Transform, muzzle, nameof(snarad)));
                PlayClip(shot_audio, RandomClip(ShotSound, nameof(ShotSound)));
                yield return new WaitForSeconds(pause);
                if (tube == x_size && row == z_size) ReportEnd("over 2");
            }
            if (!End) yield return new WaitForSeconds(World.Random.Range(EndMin, EndMax));
        }
    }

    /// <summary>Charges go in turn over 0..count−2 (or at random in that range); the last one only ends the show.</summary>
    private void ChooseCharge(bool lastRow)
    {
        int turnCount = Zaradi.Count - 1;
        if (RandomZalp) snaradcount = World.Random.Range(0, turnCount);
        else
        {
            if (snaradcount == turnCount - 1) snaradcount = -1;
            snaradcount++;
        }
        if (EndPart && lastRow) snaradcount = Zaradi.Count - 1;
    }
}
