/*
 * Checks the single-piece effects: sparkler, candle, confetti cannon and smoke pot. Each test
 * builds an article with the parts its effect uses, sets activ as a click would, steps the world
 * and looks at the emitter and the voice. The sparkler and the cannon react to the click directly,
 * while the candle and the smoke pot wait for a fuse to burn out. An effect that ends logs its own
 * "over" line and the shared end state, and tests step further to show that both come once.
 */
using System.Numerics;
using Skyburst.Engine.Audio;
using Skyburst.Engine.Particles;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;
using Skyburst.Game.Core;
using Skyburst.Game.Effects;

namespace Skyburst.Game.Tests.Effects;

public class FountainTests
{
    private readonly EffectScene _s = new(seed: 11);

    private World World => _s.World;

    /// <summary>
    /// Builds a sparkler whose offset sets how far it has already burnt; a higher value leaves less
    /// time to burn.
    /// </summary>
    private (SceneObject Root, Pyrotechnics Article, BENGAL Sparkler) Sparkler(float offset)
    {
        var (root, article) = _s.Article("Sparkler");
        root.AddComponent<AudioSource>().Clip = EffectScene.Clip("hiss");
        // Three materials are needed because the stick is the one at index 2.
        root.AddComponent<MeshRenderer>().SharedMaterials.AddRange(new[] { new Material(), new Material(), new Material() });
        var b = root.AddComponent<BENGAL>();
        b.fire = _s.Part(root, "Sparks");
        b.offset = offset;
        return (root, article, b);
    }

    [Fact]
    public void SparklerBurnsDownScrollingItsStickAndFadingItsHissThenReportsOnce()
    {
        var (root, article, b) = Sparkler(0.69f);
        var voice = root.GetComponent<AudioSource>()!;
        var stick = root.GetComponent<MeshRenderer>()!.Materials[2];
        _s.Step();
        article.activ = true;
        _s.Step();
        Assert.True(b.fire!.IsPlaying && voice.IsPlaying);
        Assert.Equal(new Vector2(-0.111111f, b.offset), stick.TextureOffset);
        float lastVolume = 1f;
        // Starts at 1 because the step that lit the sparkler already burnt one frame.
        int frames = 1;
        while (_s.Count("over 1") == 0 && frames < 400)
        {
            // Read before the step, since the step that reports also stops the voice; this keeps
            // the volume of the last burning frame.
            lastVolume = voice.Volume;
            _s.Step();
            frames++;
        }
        // (0.74 − 0.69) / 0.02 = 2.5 s.
        Assert.InRange(frames, 149, 151);
        Assert.InRange(lastVolume, 0.12f, 0.14f);
        Assert.False(b.fire.IsPlaying || voice.IsPlaying);
        Assert.InRange(b.fire.Transform.LocalPosition.Y, -0.18f, -0.17f);
        // The offset must stand still once the sparkler is out, or the stick would go on
        // scrolling.
        float burnt = b.offset;
        _s.Step(60);
        Assert.Equal(burnt, b.offset);
        Assert.Equal(1, _s.Count("over 1"));
        Assert.Equal(1, _s.Count(EffectScene.EndState));
    }

    /// <summary>
    /// The limit of 0.74 is itself burnt out, so a sparkler starting exactly there neither lights
    /// nor reports.
    /// </summary>
    [Theory]
    [InlineData(0.74f)]
    [InlineData(0.9f)]
    public void SparklerAlreadyBurntDownNeverLights(float offset)
    {
        var (root, article, b) = Sparkler(offset);
        article.activ = true;
        _s.Step(30);
        Assert.False(b.fire!.IsPlaying || root.GetComponent<AudioSource>()!.IsPlaying);
        Assert.Equal(0, _s.Count("over 1"));
    }

    [Fact]
    public void CandleStartsItsVolleyAfterTheFuseAndReportsOnce()
    {
        var (root, article) = _s.Article("Candle", "Stand");
        var r = root.AddComponent<RIMSV>();
        _s.Fuse(root);
        r.zalp = _s.Part(root, "Volley");
        // Half a second without a click shows that the volley does not start by itself.
        _s.Step(30);
        Assert.False(r.zalp.IsPlaying);
        Assert.True(EffectScene.AngleBetween(root.Transform.GetChild(0).Rotation, Quaternion.Identity) < 0.01f);
        article.activ = true;
        // Two seconds leave ample time for the fuse of 0.05 s and the volley's start.
        _s.Step(120);
        Assert.True(r.zalp.IsPlaying);
        Assert.Equal(1, _s.Count("over 8"));
        Assert.Equal(1, _s.Count(EffectScene.EndState));
    }

    [Fact]
    public void ConfettiFiresInTheFirstFrameAfterTheClickDroppingItsCapAndReportsOnce()
    {
        var (root, article) = _s.Article("Cannon", "Stand", "Cap");
        root.AddComponent<AudioSource>().Clip = EffectScene.Clip("pop");
        var c = root.AddComponent<CONFETI>();
        c.zalp = _s.Part(root, "Confetti");
        _s.Step(30);
        Assert.Equal(0, _s.Count("over 4"));
        article.activ = true;
        // One step is enough: the cap drops, the confetti and sound start and the report is logged
        // in the same frame, with no fuse involved.
        _s.Step();
        Assert.Null(root.Transform.Find("Cap"));
        Assert.NotNull(root.Transform.Find("Stand"));
        Assert.True(c.zalp.IsPlaying && root.GetComponent<AudioSource>()!.IsPlaying);
        Assert.Equal(1, _s.Count("over 4"));
        _s.Step(60);
        Assert.Equal(1, _s.Count("over 4"));
        Assert.Equal(1, _s.Count(EffectScene.EndState));
    }

    /// <summary>
    /// The first smoking frame counts as well, so 1 s gives 60 + 1 = 61 frames and a life time of 0
    /// still smokes for one.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(1f, 61)]
    public void SmokePotSmokesForItsLifeTimeFromItsFirstSmokingFrame(float lifeTime, int smokingFrames)
    {
        var (root, article) = _s.Article("Pot", "Stand", "Speaker");
        var m = root.AddComponent<SMOKE>();
        var fuse = _s.Fuse(root);
        m.part = _s.Part(root, "Plume");
        m.sound = EffectScene.Clip("hiss");
        m.volume = 0.4f;
        m.LifeTimeMin = m.LifeTimeMax = lifeTime;
        var voice = root.Transform.Find("Speaker")!.Owner.GetComponent<AudioSource>()!;
        // Returns on the frame the fuse burns out, so the count below starts with the smoke and
        // leaves out the fuse's time.
        _s.LightAndBurn(article, fuse);
        int frames = 0;
        while (_s.Count("over 10") == 0 && frames < 200)
        {
            _s.Step();
            frames++;
            if (frames == 1) Assert.Equal((m.sound, 0.4f, 61f), (voice.Clip, voice.Volume, voice.MaxDistance));
        }
        // One frame of slack is allowed on the upper side only; ending early fails.
        Assert.InRange(frames, smokingFrames, smokingFrames + 1);
        Assert.False(m.part.IsPlaying || voice.IsPlaying);
        _s.Step(30);
        Assert.Equal(1, _s.Count("over 10"));
        Assert.Equal(1, _s.Count(EffectScene.EndState));
    }
}
