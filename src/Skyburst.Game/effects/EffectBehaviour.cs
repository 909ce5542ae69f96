using System.Numerics;
using Skyburst.Engine.Audio;
using Skyburst.Engine.Particles;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;
using Skyburst.Game.Core;
using EngineRotation = Skyburst.Engine.Mathematics.Rotation;

namespace Skyburst.Game.Effects;

/// <summary>
/// What every firework behaviour shares: its trigger, the random tilt, emitter copies, clip picks and the one end report.
/// Template faults (a missing child, component or clip) skip the step and write one warning line per fault, never a crash.
/// </summary>
internal abstract class EffectBehaviour : Component
{
    public const string FuseName = "FIT";
    public const int EndStateCode = 3;

    private HashSet<string>? _warned;
    // The fuse look-up's answer, kept while the children stay as they were (none added, removed, moved or renamed).
    private int _fuseVersion = -1;
    private Transform? _fuseChild;
    private fitil? _fuse;

    /// <summary>Raised after an article's end line is written and the host is told, with the behaviour and the line.</summary>
    public static event Action<EffectBehaviour, string>? OnEndReported
    {
        add => GameSlots.Current.EndReported += value;
        remove => GameSlots.Current.EndReported -= value;
    }

    /// <summary>
    /// The <see cref="fitil"/> on the first direct child "FIT", as it is this frame: a fuse child added, renamed or
    /// destroyed later is seen. The child found is kept until the children change; its fuse until that is gone.
    /// </summary>
    protected fitil? Fuse()
    {
        if (_fuseVersion != Transform.ChildrenVersion)
        {
            _fuseVersion = Transform.ChildrenVersion;
            _fuseChild = FindFuseChild();
            _fuse = null;
        }
        if (_fuseChild is null)
        {
            Warn("no child \"FIT\"");
            return null;
        }
        if (_fuse == null) _fuse = _fuseChild.Owner.GetComponent<fitil>();
        if (_fuse == null) Warn("child \"FIT\" has no fuse");
        return _fuse;
    }

    private Transform? FindFuseChild()
    {
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child != null && child.Owner.Name == FuseName) return child;
        }
        return null;
    }

    protected bool FuseBurntOut()
    {
        var fuse = Fuse();
        return fuse != null && fuse.fit_stop;
    }

    /// <summary>The article's lit flag, read from the <see cref="Pyrotechnics"/> on <paramref name="holder"/>.</summary>
    protected bool Lit(SceneObject? holder)
    {
        var article = holder?.GetComponent<Pyrotechnics>();
        if (article == null) Warn("no article to light this effect");
        return article != null && article.activ;
    }

    protected float Draw(float halfWidth) => World.Random.Range(-halfWidth, halfWidth);

    /// <summary>Draws the tilt x, y, z (in that order) within ± the half-widths and applies it; returns the angles drawn.</summary>
    protected (float X, float Y, float Z) TiltAtRandom(float halfX, float halfY, float halfZ, bool levelStand)
    {
        float x = Draw(halfX), y = Draw(halfY), z = Draw(halfZ);
        Tilt(x, y, z, levelStand);
        return (x, y, z);
    }

    /// <summary>Draws and applies a tilt about x and z only (no turn about y, no draw for it).</summary>
    protected (float X, float Z) TiltAtRandom(float halfX, float halfZ, bool levelStand)
    {
        float x = Draw(halfX), z = Draw(halfZ);
        Tilt(x, 0f, z, levelStand);
        return (x, z);
    }

    /// <summary>Turns the object by Euler angles in its own axes (z, then x, then y), optionally keeping child 0 upright.</summary>
    protected void Tilt(float x, float y, float z, bool levelStand)
    {
        Transform.Rotate(x, y, z);
        if (!levelStand) return;
        var stand = Child(0);
        if (stand != null) stand.Rotation = Quaternion.Identity;
    }

    protected Transform? Child(int index)
    {
        if (index < Transform.ChildCount) return Transform.GetChild(index);
        Warn("no child at index " + index);
        return null;
    }

    protected AudioSource? ChildAudio(int index)
    {
        var child = Child(index);
        if (child == null) return null;
        var source = child.Owner.GetComponent<AudioSource>();
        if (source == null) Warn("child " + index + " has no audio source");
        return source;
    }

    protected AudioSource? OwnAudio()
    {
        var source = GetComponent<AudioSource>();
        if (source == null) Warn("no audio source");
        return source;
    }

    protected MeshRenderer? OwnRenderer()
    {
        var renderer = GetComponent<MeshRenderer>();
        if (renderer == null) Warn("no renderer");
        return renderer;
    }

    /// <summary>Shifts the texture of this renderer's own copy of material <paramref name="index"/>.</summary>
    protected void SetTextureOffset(int index, Vector2 offset)
    {
        var renderer = OwnRenderer();
        if (renderer == null) return;
        var materials = renderer.Materials;
        if (index >= 0 && index < materials.Count) materials[index].TextureOffset = offset;
        else Warn("renderer has no material " + index);
    }

    /// <summary>A clip at a uniform index 0..count−1, or none (with a warning) when the list is empty.</summary>
    protected AudioClip? RandomClip(List<AudioClip>? clips, string listName)
    {
        if (clips == null || clips.Count == 0)
        {
            Warn("clip list " + listName + " is empty");
            return null;
        }
        return clips[World.Random.Index(clips.Count)];
    }

    /// <summary>Element <paramref name="index"/> of a list the template must fill, or none with a warning.</summary>
    protected AudioClip? ClipAt(List<AudioClip>? clips, int index, string listName)
    {
        if (clips != null && index < clips.Count) return clips[index];
        Warn("clip list " + listName + " has no element " + index);
        return null;
    }

    /// <summary>
    /// Plays <paramref name="clip"/> through a copy of <paramref name="voice"/>'s object left at the world point
    /// <paramref name="at"/>, so its travel delay, loudness and pan come from there even if the article moves on; the
    /// copy removes itself once the clip can have been heard from its farthest distance. Returns the copy's source.
    /// </summary>
    protected AudioSource? PlayClipAt(AudioSource? voice, AudioClip? clip, Vector3 at)
    {
        if (voice == null || clip == null) return null;
        var copy = World.Copy(voice.Owner, at, Quaternion.Identity);
        var source = copy.GetComponent<AudioSource>()!;
        PlayClip(source, clip);
        Destroy(copy, clip.Length / MathF.Max(source.Pitch, 0.01f) + source.MaxDistance / 343f + 1f);
        return source;
    }

    protected static void PlayClip(AudioSource? source, AudioClip? clip)
    {
        if (source == null) return;
        source.Clip = clip;
        source.Play();
    }

    /// <summary>Copies an emitter template under <paramref name="parent"/> and places it at a local position.</summary>
    protected ParticleEmitter? CopyEmitter(ParticleEmitter? template, Transform parent, Vector3 localPosition, string fieldName)
    {
        if (!TemplatePresent(template, fieldName)) return null;
        var copy = World.Copy(template!, parent);
        copy.Transform.LocalPosition = localPosition;
        return copy;
    }

    /// <summary>Copies an emitter template at a world pose (Euler degrees), under <paramref name="parent"/> or at the root.</summary>
    protected ParticleEmitter? CopyEmitterAt(ParticleEmitter? template, Vector3 position, Vector3 euler, string fieldName,
        Transform? parent = null)
    {
        if (!TemplatePresent(template, fieldName)) return null;
        return World.Copy(template!, position, EngineRotation.FromEuler(euler), parent);
    }

    /// <summary>Copies a scene-object template at the root, at a world position with Euler angles in degrees.</summary>
    protected SceneObject? CopyObjectAt(SceneObject? template, Vector3 position, Vector3 euler, string fieldName) =>
        TemplatePresent(template, fieldName) ? World.Copy(template!, position, EngineRotation.FromEuler(euler)) : null;

    protected bool TemplatePresent(EngineObject? template, string fieldName)
    {
        if (template != null) return true;
        Warn("template " + fieldName + " is not set");
        return false;
    }

    protected static void Play(ParticleEmitter? emitter)
    {
        if (emitter != null) emitter.Play();
    }

    protected static void Stop(ParticleEmitter? emitter)
    {
        if (emitter != null) emitter.Stop();
    }

    /// <summary>Writes the end line, then tells the host; the caller has already set its one-shot flag.</summary>
    protected void ReportEnd(string line)
    {
        World.Log.Info(line);
        World.Services.Get<IEffectEndNotice>()?.EffectEnded(EndStateCode);
        GameSlots.Of(World).EndReported?.Invoke(this, line);
    }

    /// <summary>One warning line per distinct template fault, so a frame-by-frame lookup does not flood the log.</summary>
    protected void Warn(string fault)
    {
        _warned ??= new HashSet<string>();
        if (_warned.Add(fault)) World.Log.Warning(GetType().Name + " on '" + Owner.Name + "': " + fault + "; step skipped");
    }
}
