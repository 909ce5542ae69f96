using System.Numerics;
using Skyburst.Engine.Audio;
using Skyburst.Engine.Particles;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;
using Skyburst.Game.Core;
using Skyburst.Game.Effects;

namespace Skyburst.Game.Tests.Effects;

public class GroundChargeTests
{
    private static readonly Vector3 Away = new(10f, 0f, 10f);
    private readonly EffectScene _s = new(seed: 5);

    private World World => _s.World;

    private static float Near(Vector3 a, Vector3 b) => Vector3.Distance(a, b);

    // ---- firecracker ----

    private (SceneObject Root, Pyrotechnics Article, korsar Cracker) Cracker(float wait, float waitSmoke, float waitSparks)
    {
        var (root, article) = _s.Article("Cracker", "Stand");
        root.Transform.Position = Away;
        root.AddComponent<AudioSource>().Clip = EffectScene.Clip("fuse");
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.SharedMaterials.AddRange(new[] { new Material(), new Material() });
        var k = root.AddComponent<korsar>();
        k.boomd = _s.Emitter("Bang");
        k.boom_sled = World.CreateAsset("Scorch");
        k.flame_part = _s.Part(root, "Flame");
        k.smoke_part = _s.Part(root, "Smoke");
        k.iskr_part = _s.Part(root, "Sparks");
        k.mat_id = 1;
        k.boomSledSize = 1.5f;
        k.Expl = EffectScene.Clips("boom", 2);
        (k.Wait, k.Wait_smoke, k.Wait_iskr) = (wait, waitSmoke, waitSparks);
        return (root, article, k);
    }

    [Fact]
    public void FirecrackerBurnsThroughItsPhasesThenExplodesNearTheOriginAndSinks()
    {
        var (root, article, k) = Cracker(3f, 2f, 1f);
        var renderer = root.GetComponent<MeshRenderer>()!;
        _s.Step();
        var bang = _s.Copy("Bang");
        Assert.Equal(new Vector3(0f, 0.2f, 0f), bang.Transform.Position);
        Assert.False(bang.IsPlaying);
        var up = root.Transform.Up;
        var start = root.Transform.Position;
        Assert.True(EffectScene.AngleBetween(root.Transform.GetChild(0).Rotation, Quaternion.Identity) < 0.01f);

        article.activ = true;
        _s.Step();
        Assert.True(k.flame_part!.IsPlaying && k.smoke_part!.IsPlaying && k.iskr_part!.IsPlaying);
        Assert.True(root.GetComponent<AudioSource>()!.IsPlaying);
        _s.Step(62);
        Assert.False(k.flame_part.IsPlaying);
        Assert.True(k.iskr_part.IsPlaying);
        Assert.Equal(new Vector2(0.125f, 0f), renderer.Materials[1].TextureOffset);
        Assert.Equal(Vector2.Zero, renderer.Materials[0].TextureOffset);
        _s.Step(60);
        Assert.False(k.iskr_part.IsPlaying);
        Assert.Equal(0, _s.Count("over 7"));
        _s.Step(60);
        Assert.True(bang.IsPlaying);
        Assert.False(k.smoke_part.IsPlaying);
        var scorch = World.Find("Scorch")!;
        Assert.Equal(new Vector3(0f, 0.001f, 0f), scorch.Transform.Position);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1f), scorch.Transform.LocalScale);
        Assert.Equal(90f, scorch.Transform.EulerAngles.X, 2);
        Assert.True(Near(start - up, root.Transform.Position) < 1e-4f);
        var voice = root.GetComponent<AudioSource>()!;
        Assert.Contains(voice.Clip, k.Expl);
        Assert.Equal(300f, voice.MaxDistance);
        _s.Step(60);
        Assert.Equal(1, _s.Count("over 7"));
        Assert.Equal(1, _s.Count(EffectScene.EndState));
    }

    [Theory]
    // wait, flame-stop threshold: flame stopped and explosion in the first active frame
    [InlineData(3f, 3f, true, false)]
    [InlineData(3f, 2f, false, false)]
    [InlineData(0f, 0f, true, true)]
    public void FirecrackerFirstActiveFrame(float wait, float waitSmoke, bool flameStopped, bool exploded)
    {
        var (_, article, k) = Cracker(wait, waitSmoke, 0f);
        article.activ = true;
        _s.Step();
        Assert.Equal(flameStopped, !k.flame_part!.IsPlaying);
        Assert.Equal(exploded ? 1 : 0, _s.Count("over 7"));
    }

    [Fact]
    public void UnclickedFirecrackerWaits()
    {
        var (_, _, k) = Cracker(1f, 0f, 0f);
        _s.Step(120);
        Assert.Equal(1f, k.Wait);
        Assert.False(_s.Copy("Bang").IsPlaying);
        Assert.Equal(0, _s.Count("over 7"));
    }

    // ---- dynamite ----

    [Fact]
    public void DynamiteExplodesOnceAfterItsFuseWithBothChargesAndAScorchMarkNearTheOrigin()
    {
        var (root, article) = _s.Article("Dynamite", "Stand", "Speaker");
        root.Transform.Position = Away;
        var d = root.AddComponent<DYNAMIT>();
        _s.Fuse(root);
        d.boom_part = _s.Emitter("Blast");
        d.boom_part2 = _s.Emitter("Flash");
        d.boom_sled = World.CreateAsset("Scorch");
        d.Expl = EffectScene.Clips("boom", 3);
        _s.Step();
        var (blast, flash) = (_s.Copy("Blast"), _s.Copy("Flash"));
        Assert.Equal(new Vector3(0f, 0.35f, 0f), blast.Transform.Position);
        Assert.Equal(new Vector3(0f, 0.35f, 0f), flash.Transform.Position);
        Assert.True(EffectScene.AngleBetween(Skyburst.Engine.Mathematics.Rotation.FromEuler(-90f, 0f, 0f), flash.Transform.Rotation) < 0.01f);
        Assert.False(blast.IsPlaying || flash.IsPlaying);
        Assert.True(EffectScene.AngleBetween(root.Transform.GetChild(0).Rotation, Quaternion.Identity) < 0.01f);
        var start = root.Transform.Position - root.Transform.Up;

        article.activ = true;
        _s.Step(10);
        Assert.True(blast.IsPlaying && flash.IsPlaying);
        var voice = root.Transform.GetChild(1).Owner.GetComponent<AudioSource>()!;
        Assert.Contains(voice.Clip, d.Expl);
        Assert.Equal((20f, 400f), (voice.MinDistance, voice.MaxDistance));
        var scorch = World.Find("Scorch")!;
        Assert.Equal(new Vector3(0f, 0.001f, 0f), scorch.Transform.Position);
        Assert.Equal(new Vector3(2.5f, 2.5f, 1f), scorch.Transform.LocalScale);
        // Lying flat (x 90), the mark's local z turn only spins it on the ground.
        Assert.True(Vector3.Distance(-Vector3.UnitY, scorch.Transform.Forward) < 1e-3f);
        Assert.True(Near(start, root.Transform.Position) < 1e-4f);
        _s.Step(60);
        Assert.Equal(1, _s.Count("over 5"));
        Assert.Equal(1, _s.Count(EffectScene.EndState));
        Assert.True(Near(start, root.Transform.Position) < 1e-4f);
    }

    // ---- spinner ----

    private (SceneObject Root, Pyrotechnics Article, BUG Spinner, fitil Fuse) Spinner()
    {
        var (root, article) = _s.Article("Spinner", "Holder", "Speaker");
        root.Transform.Position = Away;
        var b = root.AddComponent<BUG>();
        var fuse = _s.Fuse(root);
        b.fire = _s.Part(root, "Whirl");
        b.boom = _s.Emitter("Pop");
        b.smoke = _s.Emitter("Cloud");
        b.bugsound = EffectScene.Clips("spin", 4);
        _s.Step();
        _s.LightAndBurn(article, fuse);
        return (root, article, b, fuse);
    }

    [Fact]
    public void SpinnerSpinsUpByFramesAndLiftsOffOnItsFortySixthFrameOverTheOrigin()
    {
        var (root, _, b, _) = Spinner();
        var turns = new List<float>();
        var heights = new List<float>();
        for (int i = 0; i < 70; i++)
        {
            var before = root.Transform.Rotation;
            _s.Step();
            turns.Add(EffectScene.AngleBetween(before, root.Transform.Rotation));
            heights.Add(root.Transform.Position.Y);
            if (i == 0)
            {
                Assert.True(b.fire!.IsPlaying);
                var voice = root.Transform.Find("Speaker")!.Owner.GetComponent<AudioSource>()!;
                Assert.Contains(voice.Clip, b.bugsound.Take(3));
                Assert.Equal((10f, 200f), (voice.MinDistance, voice.MaxDistance));
            }
        }
        Assert.Equal("Speaker", root.Transform.GetChild(0).Owner.Name);
        // Frame n turns 100·n degrees per second for 1/60 s, up to 6000.
        Assert.Equal(100f / 60f * 10f, turns[9], 1);
        Assert.Equal(100f, turns[65], 1);
        Assert.Equal(0f, heights[44]);
        Assert.True(heights[45] > 0f);
        // The drift starts from the world origin, not from where the spinner stood.
        var p = root.Transform.Position;
        Assert.InRange(new Vector2(p.X, p.Z).Length(), 0.001f, 5f * MathF.Sqrt(2f) * 25f / 60f);
    }

    [Fact]
    public void SpinnerBurstsWithinItsWaitAfterTheFuseAndHidesOnce()
    {
        var (root, _, b, _) = Spinner();
        Vector3 last = default;
        int frames = 0;
        while (_s.Count("over 3") == 0 && frames < 400)
        {
            last = root.Transform.Position;
            _s.Step();
            frames++;
        }
        Assert.InRange(frames, 165, 181);
        var pop = _s.Copy("Pop");
        Assert.True(pop.IsPlaying && _s.Copy("Cloud").IsPlaying);
        Assert.True(Near(last, pop.Transform.Position) < 1f);
        Assert.False(b.fire!.IsPlaying);
        // The burst sounds from a copy of the voice left where it burst; the whine stops with the hidden spinner.
        var bang = Assert.Single(World.Roots, o => o.Name == "Speaker").GetComponent<AudioSource>()!;
        Assert.Equal("spin3", bang.Clip!.Name);
        Assert.Equal(pop.Transform.Position, bang.Transform.Position);
        Assert.True(bang.IsPlaying);
        Assert.False(root.Transform.Find("Speaker")!.Owner.GetComponent<AudioSource>()!.IsPlaying);
        Assert.Equal(new Vector3(0f, -1f, 0f), root.Transform.Position);
        _s.Step(60);
        Assert.Equal(new Vector3(0f, -1f, 0f), root.Transform.Position);
        Assert.Equal(1, _s.Count("over 3"));
        Assert.Equal(1, _s.Count(EffectScene.EndState));
    }
}
