using System.Numerics;
using Skyburst.Engine.Audio;
using Skyburst.Engine.Particles;
using Skyburst.Engine.Scene;
using EngineRotation = Skyburst.Engine.Mathematics.Rotation;

namespace Skyburst.Game.Show;

/// <summary>
/// The visible fuse of a chain, lying on the ground from one article's foot to the next: the unburnt cord ahead of
/// the burning point, ash behind it, and sparks, smoke and hiss at the point while it burns. Its children "Cord",
/// "Ash" and "Point" are unit pieces that are stretched along the object's z axis.
/// </summary>
public sealed class FuseLine : Component
{
    public const string CordName = "Cord";
    public const string AshName = "Ash";
    public const string PointName = "Point";

    public ParticleEmitter? Sparks;
    public ParticleEmitter? Smoke;
    /// <summary>Width and thickness of the cord in metres.</summary>
    public float Width = 0.04f;
    public float Thickness = 0.02f;

    private Transform? _cord;
    private Transform? _ash;
    private Transform? _point;
    private ParticleEmitter? _sparks;
    private ParticleEmitter? _smoke;
    private AudioSource? _hiss;
    private float _length;
    private bool _burning;

    public float Length => _length;
    public bool Burning => _burning;
    public Vector3 BurningPoint => _point != null ? _point.Position : Transform.Position;

    protected override void OnCreate() => FindParts();

    private void FindParts()
    {
        _cord ??= Transform.Find(CordName);
        _ash ??= Transform.Find(AshName);
        _point ??= Transform.Find(PointName);
    }

    /// <summary>Lays the line from <paramref name="from"/> to <paramref name="to"/> at ground height <paramref name="groundY"/>, all unburnt.</summary>
    public void Lay(Vector3 from, Vector3 to, float groundY)
    {
        FindParts();
        var a = new Vector3(from.X, groundY + Thickness * 0.5f, from.Z);
        var b = new Vector3(to.X, groundY + Thickness * 0.5f, to.Z);
        var d = b - a;
        _length = d.Length();
        float heading = _length > 1e-4f ? EngineRotation.Yaw(d) : 0f;
        Transform.SetPositionAndRotation(a, EngineRotation.FromEuler(new Vector3(0f, heading, 0f)));
        SetProgress(0f);
    }

    /// <summary>Shows the burnt share <paramref name="progress"/> (0 to 1): ash up to the burning point, cord beyond it.</summary>
    public void SetProgress(float progress)
    {
        float at = Math.Clamp(progress, 0f, 1f) * _length;
        Stretch(_ash, 0f, at);
        Stretch(_cord, at, _length);
        if (_point != null) _point.LocalPosition = new Vector3(0f, 0f, at);
    }

    /// <summary>Starts the sparks, smoke and hiss at the burning point.</summary>
    public void Ignite()
    {
        if (_burning) return;
        FindParts();
        _burning = true;
        var holder = _point ?? Transform;
        _sparks ??= Sparks != null ? World.Copy(Sparks, holder) : null;
        _smoke ??= Smoke != null ? World.Copy(Smoke, holder) : null;
        if (_sparks != null) { _sparks.Transform.LocalPosition = Vector3.Zero; _sparks.Play(); }
        if (_smoke != null) { _smoke.Transform.LocalPosition = Vector3.Zero; _smoke.Play(); }
        _hiss = holder.Owner.GetComponent<AudioSource>();
        _hiss?.Play();
    }

    /// <summary>The point has reached the end: sparks, smoke and hiss stop; the particles already out live on.</summary>
    public void BurnOut()
    {
        if (!_burning) return;
        _burning = false;
        SetProgress(1f);
        _sparks?.Stop();
        _smoke?.Stop();
        _hiss?.Stop();
    }

    private void Stretch(Transform? piece, float start, float end)
    {
        if (piece == null) return;
        float len = end - start;
        // A piece of no length is hidden rather than drawn flat.
        piece.Owner.SetActive(len > 1e-3f);
        piece.LocalPosition = new Vector3(0f, 0f, (start + end) * 0.5f);
        piece.LocalScale = new Vector3(Width, Thickness, MathF.Max(len, 1e-3f));
    }
}
