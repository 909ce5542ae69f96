using System.Numerics;
using Skyburst.Engine.Audio;
using Skyburst.Engine.Particles;
using Skyburst.Engine.Scene;
using Skyburst.Game.Core;
using Skyburst.Game.Effects;
using Skyburst.Game.Publisher;
using Skyburst.Game.Tests.Support;

namespace Skyburst.Game.Tests.Effects;

/// <summary>A game scene with a host bridge and builders for articles, fuses, emitter templates and clips.</summary>
internal sealed class EffectScene
{
    public const string EndState = "changeState3";

    public EffectScene(int seed = 1)
    {
        Scene.World.Random.Reseed(seed);
        Bridge = Scene.World.CreateObject("Constant").AddComponent<Constant>();
    }

    public GameScene Scene { get; } = new();
    public World World => Scene.World;
    public Constant Bridge { get; }

    public int Count(string line) => Scene.Log.Count(line);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Scene.Step();
    }

    /// <summary>An article root; children are added in the order given (index 0 first), each with an audio source.</summary>
    public (SceneObject Root, Pyrotechnics Article) Article(string name, params string[] children)
    {
        var root = World.CreateObject(name);
        var article = root.AddComponent<Pyrotechnics>();
        foreach (var c in children) World.CreateObject(c, root.Transform).AddComponent<AudioSource>();
        return (root, article);
    }

    /// <summary>A fuse child that is already at its end position and burns out after <paramref name="wait"/> seconds.</summary>
    public fitil Fuse(SceneObject root, float wait = 0.05f, float y = 0f)
    {
        var o = World.CreateObject(EffectBehaviour.FuseName, root.Transform);
        o.Transform.LocalPosition = new Vector3(0f, y, 0f);
        o.AddComponent<AudioSource>().Clip = Clip("hiss");
        var f = o.AddComponent<fitil>();
        f.fit_fire = Emitter("Sparks");
        f.fit_smoke = Emitter("FuseSmoke");
        f.Wait = wait;
        f.iskr_stop = 0f;
        return f;
    }

    /// <summary>An emitter template that stays idle until an effect starts its copy.</summary>
    public ParticleEmitter Emitter(string name)
    {
        var e = World.CreateAsset(name).AddComponent<ParticleEmitter>();
        e.Main.PlayOnStart = false;
        return e;
    }

    /// <summary>An idle emitter on a child of the article, as the article's own flame, smoke or volley.</summary>
    public ParticleEmitter Part(SceneObject root, string name)
    {
        var e = World.CreateObject(name, root.Transform).AddComponent<ParticleEmitter>();
        e.Main.PlayOnStart = false;
        return e;
    }

    /// <summary>Clicks the article and steps until its fuse has burnt out.</summary>
    public void LightAndBurn(Pyrotechnics article, fitil fuse)
    {
        article.activ = true;
        for (int i = 0; i < 60 && !fuse.fit_stop; i++) Step();
        Assert.True(fuse.fit_stop);
    }

    public static AudioClip Clip(string name) => AudioClip.FromSamples(name, new float[8], 1, 8000);

    public static List<AudioClip> Clips(string prefix, int count) =>
        Enumerable.Range(0, count).Select(i => Clip(prefix + i)).ToList();

    /// <summary>The live copies of a template, found by the name the copy keeps.</summary>
    public List<ParticleEmitter> Copies(string name) =>
        ParticleSystemWorld.Of(World).Emitters.Where(e => e.Owner.Name == name).ToList();

    public ParticleEmitter Copy(string name) => Assert.Single(Copies(name));

    public static float AngleBetween(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))))) * 180f / MathF.PI;
}
