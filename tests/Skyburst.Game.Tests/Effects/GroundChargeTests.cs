/*
 * Checks three ground charges, a firecracker, a dynamite stick and a spinner, by building each in
 * a small seeded scene and stepping it frame by frame. The static builders attach the component
 * under test with its emitters, clips and scorch asset to a clickable article; a test then steps
 * once so that creation runs, sets `activ` to light the charge, and steps on. Results are read
 * from the copies found in the scene, the poses, the voice settings and the log, where each charge
 * writes its own "over N" line. The last theory fires the same charge at two places from equal
 * seeds and compares the two recordings point by point.
 */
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
    /// <summary>
    /// Off the origin on both ground axes, so an effect that lands at the origin instead of at the
    /// charge fails the position checks.
    /// </summary>
    private static readonly Vector3 Away = new(10f, 0f, 10f);
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each starts with a fresh scene and
    /// the same random sequence.
    /// </summary>
    private readonly EffectScene _s = new(seed: 5);

    private World World => _s.World;

    private static float Near(Vector3 a, Vector3 b) => Vector3.Distance(a, b);

    // ---- firecracker ----

    private (SceneObject Root, Pyrotechnics Article, korsar Cracker) Cracker(float wait, float waitSmoke, float waitSparks) =>
        Cracker(_s, Away, wait, waitSmoke, waitSparks);

    /// <summary>
    /// Static and given its scene, so that FiredAt can build the same charge in scenes of its own.
    /// The position is set before the first step, which is when the component places its explosion
    /// copy.
    /// </summary>
    private static (SceneObject Root, Pyrotechnics Article, korsar Cracker) Cracker(EffectScene s, Vector3 at,
        float wait, float waitSmoke, float waitSparks)
    {
        var (root, article) = s.Article("Cracker", "Stand");
        root.Transform.Position = at;
        root.AddComponent<AudioSource>().Clip = EffectScene.Clip("fuse");
        var renderer = root.AddComponent<MeshRenderer>();
        // Two materials, because mat_id is 1 below: the tests can then see the second one scroll
        // while the first stays put.
        renderer.SharedMaterials.AddRange(new[] { new Material(), new Material() });
        var k = root.AddComponent<korsar>();
        k.boomd = s.Emitter("Bang");
        k.boom_sled = s.World.CreateAsset("Scorch");
        k.flame_part = s.Part(root, "Flame");
        k.smoke_part = s.Part(root, "Smoke");
        k.iskr_part = s.Part(root, "Sparks");
        k.mat_id = 1;
        k.boomSledSize = 1.5f;
        k.Expl = EffectScene.Clips("boom", 2);
        (k.Wait, k.Wait_smoke, k.Wait_iskr) = (wait, waitSmoke, waitSparks);
        return (root, article, k);
    }

    /// <summary>
    /// The two smaller waits are compared with the time left, not with the time passed. With 3, 2
    /// and 1 seconds, the flame stops when 2 s remain (1 s after the click), the sparks when 1 s
    /// remains (2 s after), and the explosion comes at 3 s.
    /// </summary>
    [Fact]
    public void FirecrackerBurnsThroughItsPhasesThenExplodesWhereItStandsAndSinks()
    {
        var (root, article, k) = Cracker(3f, 2f, 1f);
        var renderer = root.GetComponent<MeshRenderer>()!;
        _s.Step();
        // The explosion copy exists from creation and stays silent until the wait runs out, so it
        // can be held here and checked again later.
        var bang = _s.Copy("Bang");
        Assert.Equal(Away + new Vector3(0f, 0.2f, 0f), bang.Transform.Position);
        Assert.False(bang.IsPlaying);
        // Read after the creation step and before the explosion, because the charge later sinks
        // along its own up direction and not along the world's.
        var up = root.Transform.Up;
        var start = root.Transform.Position;
        // The stand, child 0, must be level in world space whatever pose the charge itself has.
        Assert.True(EffectScene.AngleBetween(root.Transform.GetChild(0).Rotation, Quaternion.Identity) < 0.01f);

        article.activ = true;
        _s.Step();
        Assert.True(k.flame_part!.IsPlaying && k.smoke_part!.IsPlaying && k.iskr_part!.IsPlaying);
        Assert.True(root.GetComponent<AudioSource>()!.IsPlaying);
        // Makes 63 active frames, about 1.05 s, which leaves about 1.95 s: under the flame's 2 but
        // still above the sparks' 1.
        _s.Step(62);
        Assert.False(k.flame_part.IsPlaying);
        Assert.True(k.iskr_part.IsPlaying);
        Assert.Equal(new Vector2(0.125f, 0f), renderer.Materials[1].TextureOffset);
        Assert.Equal(Vector2.Zero, renderer.Materials[0].TextureOffset);
        // Now 123 active frames, about 2.05 s: the 0.95 s left is under the sparks' threshold, but
        // the charge has not gone off.
        _s.Step(60);
        Assert.False(k.iskr_part.IsPlaying);
        Assert.Equal(0, _s.Count("over 7"));
        // At 183 active frames, about 3.05 s, the 3 s wait is over.
        _s.Step(60);
        Assert.True(bang.IsPlaying);
        Assert.False(k.smoke_part.IsPlaying);
        var scorch = World.Find("Scorch")!;
        Assert.Equal(Away + new Vector3(0f, 0.001f, 0f), scorch.Transform.Position);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1f), scorch.Transform.LocalScale);
        Assert.Equal(90f, scorch.Transform.EulerAngles.X, 2);
        // Sunk by exactly one unit along its own up axis.
        Assert.True(Near(start - up, root.Transform.Position) < 1e-4f);
        var voice = root.GetComponent<AudioSource>()!;
        Assert.Contains(voice.Clip, k.Expl);
        Assert.Equal(300f, voice.MaxDistance);
        // Another second of frames shows that the explosion is not repeated: both log lines still
        // count one.
        _s.Step(60);
        Assert.Equal(1, _s.Count("over 7"));
        Assert.Equal(1, _s.Count(EffectScene.EndState));
    }

    /// <summary>
    /// The threshold is met as soon as the time left reaches it. Equal values of 3 stop the flame
    /// in the first frame, 3 against 2 leaves a second to burn, and a wait of 0 stops the flame and
    /// explodes in that same frame.
    /// </summary>
    [Theory]
    // wait, flame-stop threshold: flame stopped and explosion in the first active frame
    [InlineData(3f, 3f, true, false)]
    [InlineData(3f, 2f, false, false)]
    [InlineData(0f, 0f, true, true)]
    public void FirecrackerFirstActiveFrame(float wait, float waitSmoke, bool flameStopped, bool exploded)
    {
        var (_, article, k) = Cracker(wait, waitSmoke, 0f);
        // Clicked before any step, so creation and the first active frame fall in the single step
        // below.
        article.activ = true;
        _s.Step();
        Assert.Equal(flameStopped, !k.flame_part!.IsPlaying);
        Assert.Equal(exploded ? 1 : 0, _s.Count("over 7"));
    }

    [Fact]
    public void UnclickedFirecrackerWaits()
    {
        var (_, _, k) = Cracker(1f, 0f, 0f);
        // Two seconds, twice the wait: the countdown must not run without a click, so Wait keeps
        // its full value.
        _s.Step(120);
        Assert.Equal(1f, k.Wait);
        Assert.False(_s.Copy("Bang").IsPlaying);
        Assert.Equal(0, _s.Count("over 7"));
    }

    // ---- dynamite ----

    private static (SceneObject Root, Pyrotechnics Article, DYNAMIT Dynamite) Dynamite(EffectScene s, Vector3 at)
    {
        // The order of the names matters, as the tests reach the stand as child 0 and the speaker
        // as child 1.
        var (root, article) = s.Article("Dynamite", "Stand", "Speaker");
        root.Transform.Position = at;
        var d = root.AddComponent<DYNAMIT>();
        s.Fuse(root);
        d.boom_part = s.Emitter("Blast");
        d.boom_part2 = s.Emitter("Flash");
        d.boom_sled = s.World.CreateAsset("Scorch");
        d.Expl = EffectScene.Clips("boom", 3);
        return (root, article, d);
    }

    [Fact]
    public void DynamiteExplodesOnceAfterItsFuseWithBothChargesAndAScorchMarkWhereItStands()
    {
        var (root, article, d) = Dynamite(_s, Away);
        _s.Step();
        var (blast, flash) = (_s.Copy("Blast"), _s.Copy("Flash"));
        Assert.Equal(Away + new Vector3(0f, 0.35f, 0f), blast.Transform.Position);
        Assert.Equal(Away + new Vector3(0f, 0.35f, 0f), flash.Transform.Position);
        Assert.True(EffectScene.AngleBetween(Skyburst.Engine.Mathematics.Rotation.FromEuler(-90f, 0f, 0f), flash.Transform.Rotation) < 0.01f);
        Assert.False(blast.IsPlaying || flash.IsPlaying);
        Assert.True(EffectScene.AngleBetween(root.Transform.GetChild(0).Rotation, Quaternion.Identity) < 0.01f);
        // Already the sunk position, one unit down the charge's own up axis, unlike `start` in the
        // firecracker test.
        var start = root.Transform.Position - root.Transform.Up;

        article.activ = true;
        // Ten frames have to cover both the burning of the fuse and the explosion that follows it.
        _s.Step(10);
        Assert.True(blast.IsPlaying && flash.IsPlaying);
        var voice = root.Transform.GetChild(1).Owner.GetComponent<AudioSource>()!;
        Assert.Contains(voice.Clip, d.Expl);
        Assert.Equal((20f, 400f), (voice.MinDistance, voice.MaxDistance));
        var scorch = World.Find("Scorch")!;
        Assert.Equal(Away + new Vector3(0f, 0.001f, 0f), scorch.Transform.Position);
        Assert.Equal(new Vector3(2.5f, 2.5f, 1f), scorch.Transform.LocalScale);
        // Lying flat (x 90), the mark's local z turn only spins it on the ground.
        Assert.True(Vector3.Distance(-Vector3.UnitY, scorch.Transform.Forward) < 1e-3f);
        Assert.True(Near(start, root.Transform.Position) < 1e-4f);
        _s.Step(60);
        Assert.Equal(1, _s.Count("over 5"));
        Assert.Equal(1, _s.Count(EffectScene.EndState));
        // Compared again a second later, because a sink repeated in each frame would pass the
        // first check and fail this one.
        Assert.True(Near(start, root.Transform.Position) < 1e-4f);
    }

    // ---- spinner ----

    private static (SceneObject Root, Pyrotechnics Article, BUG Spinner, fitil Fuse) Spinner(EffectScene s, Vector3 at)
    {
        var (root, article) = s.Article("Spinner", "Holder", "Speaker");
        root.Transform.Position = at;
        var b = root.AddComponent<BUG>();
        var fuse = s.Fuse(root);
        b.fire = s.Part(root, "Whirl");
        b.boom = s.Emitter("Pop");
        b.smoke = s.Emitter("Cloud");
        // Four clips named spin0 to spin3: the whine is expected from the first three and the
        // burst from the last.
        b.bugsound = EffectScene.Clips("spin", 4);
        return (root, article, b, fuse);
    }

    /// <summary>A spinner at <see cref="Away"/>, made, lit and with its fuse burnt out.</summary>
    private (SceneObject Root, Pyrotechnics Article, BUG Spinner, fitil Fuse) Spinner()
    {
        var spinner = Spinner(_s, Away);
        // Creation gets a step of its own before the click, so the frames counted by the tests
        // start right after the fuse has burnt out.
        _s.Step();
        _s.LightAndBurn(spinner.Article, spinner.Fuse);
        return spinner;
    }

    [Fact]
    public void SpinnerSpinsUpByFramesAndLiftsOffOnItsFortySixthFrame()
    {
        var (root, _, b, _) = Spinner();
        // Index i holds frame i + 1 after the fuse, so turns[9] is the tenth frame and heights[45]
        // the forty-sixth.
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
        // The holder was the first child when built; with the speaker now first, the spinner has
        // left its holder behind.
        Assert.Equal("Speaker", root.Transform.GetChild(0).Owner.Name);
        // Frame n turns 100·n degrees per second for 1/60 s, up to 6000.
        Assert.Equal(100f / 60f * 10f, turns[9], 1);
        // Frame 66 would give 6600 degrees per second, so this reads the cap: 6000 / 60 = 100
        // degrees in one frame.
        Assert.Equal(100f, turns[65], 1);
        Assert.Equal(0f, heights[44]);
        Assert.True(heights[45] > 0f);
        // 25 frames of drift at most 5 units per second on each axis, from where the spinner stood.
        var p = root.Transform.Position - Away;
        // The upper bound is about 2.95 units; the small lower bound makes sure that it drifts at
        // all.
        Assert.InRange(new Vector2(p.X, p.Z).Length(), 0.001f, 5f * MathF.Sqrt(2f) * 25f / 60f);
    }

    [Fact]
    public void SpinnerBurstsWithinItsWaitAfterTheFuseAndHidesOnce()
    {
        var (root, _, b, _) = Spinner();
        Vector3 last = default;
        int frames = 0;
        // The limit of 400 frames ends the loop if the burst never comes; the range check below
        // then fails.
        while (_s.Count("over 3") == 0 && frames < 400)
        {
            // Taken before each step, since the burst frame also hides the spinner and its
            // position afterwards no longer tells where it burst.
            last = root.Transform.Position;
            _s.Step();
            frames++;
        }
        // At 60 frames a second this is 2.75 to about 3.02 s, with the burst frame included in the
        // count.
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
        // Hidden one unit under the ground it stood on.
        Assert.Equal(Away + new Vector3(0f, -1f, 0f), root.Transform.Position);
        _s.Step(60);
        Assert.Equal(Away + new Vector3(0f, -1f, 0f), root.Transform.Position);
        Assert.Equal(1, _s.Count("over 3"));
        Assert.Equal(1, _s.Count(EffectScene.EndState));
    }

    // ---- all three, placed by hand ----

    public enum GroundCharge { Firecracker, Dynamite, Spinner }

    /// <summary>
    /// Makes the charge at the origin, as a layout ghost is made, drags it to <paramref name="place"/> and fires it.
    /// Returns, in order, where it stood every frame from the light to a frame after its end line (its flight and its
    /// hiding place), then every object it left in the scene (explosion copies, scorch mark, burst, smoke, voice).
    /// </summary>
    private static List<(string What, Vector3 At, Quaternion Turn)> FiredAt(GroundCharge kind, string end, Vector3 place)
    {
        // Each call has its own scene with the same seed, so two calls draw the same random
        // numbers and differ only by place.
        var s = new EffectScene(seed: 5);
        var before = s.World.Roots.ToHashSet();
        var root = kind switch
        {
            GroundCharge.Firecracker => Cracker(s, Vector3.Zero, 1f, 0.5f, 0.25f).Root,
            GroundCharge.Dynamite => Dynamite(s, Vector3.Zero).Root,
            _ => Spinner(s, Vector3.Zero).Root,
        };
        // Creation runs at the origin and the move comes after it, so a charge that kept its
        // creation position would leave its effects behind.
        s.Step();
        root.Transform.Position = place;
        root.GetComponent<Pyrotechnics>()!.activ = true;
        var seen = new List<(string, Vector3, Quaternion)>();
        for (int i = 0; i < 400 && s.Count(end) == 0; i++)
        {
            s.Step();
            seen.Add(("article", root.Transform.Position, root.Transform.Rotation));
        }
        // Fails both when the loop ran out of frames without an end line and when the line was
        // written twice.
        Assert.Equal(1, s.Count(end));
        s.Step();
        seen.Add(("article", root.Transform.Position, root.Transform.Rotation));
        // The charge itself is skipped because its poses are already recorded, and so is
        // everything that stood in the scene before it was built.
        foreach (var o in s.World.Roots)
            if (o != root && !before.Contains(o)) seen.Add((o.Name, o.Transform.Position, o.Transform.Rotation));
        return seen;
    }

    [Theory]
    [InlineData(GroundCharge.Firecracker, "over 7", "Bang Scorch")]
    [InlineData(GroundCharge.Dynamite, "over 5", "Blast Flash Scorch")]
    [InlineData(GroundCharge.Spinner, "over 3", "Pop Cloud Speaker")]
    public void AChargePlacedAwayFromTheOriginDoesAllItDoesWhereItStands(GroundCharge kind, string end, string leftovers)
    {
        var place = new Vector3(20f, 0f, 10f);
        var atOrigin = FiredAt(kind, end, Vector3.Zero);
        var placed = FiredAt(kind, end, place);

        // The same draws give the same show, moved by the place: every point is the same offset from its ground point.
        Assert.Equal(atOrigin.Select(w => w.What), placed.Select(w => w.What));
        // Two runs that both left nothing would match each other, so the expected leftovers are
        // also required by name.
        Assert.Superset(leftovers.Split(' ').ToHashSet(), placed.Select(w => w.What).ToHashSet());
        for (int i = 0; i < placed.Count; i++)
        {
            var (what, at, turn) = placed[i];
            Assert.True(Near(atOrigin[i].At + place, at) < 1e-3f, $"{kind} {what} (#{i}) at {at}, not {atOrigin[i].At + place}");
            Assert.True(EffectScene.AngleBetween(atOrigin[i].Turn, turn) < 0.01f, $"{kind} {what} (#{i}) turned differently");
        }
    }
}
