using System.Numerics;
using Skyburst.Engine.Particles;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.UI;
using Skyburst.Game.Core;
using Skyburst.Game.Effects;
using Skyburst.Game.UI;
using Skyburst.Tests.Support;

namespace Skyburst.Tests.EndToEnd;

/// <summary>
/// Spent articles that stand still are drawn merged: their bodies in shared buffers by look, their scorch marks as one
/// picture of the ground. Whatever happens to them (one moved, another lit beside them, the field cleared), the field
/// drawn merged is the field drawn part by part. The shipped Main scene at night in a window of this process, its
/// canvases off. Set SKYBURST_MERGED_SHOTS to a folder to keep the pictures.
/// </summary>
[Trait("Category", "Window")]
[Collection(InProcessWindowCollection.Name)]
public class MergedFieldWindowTests
{
    [SkippableFact]
    public void MergedBodiesAndMarksFollowAMovedArticleANewlyLitOneAndAClearedField()
    {
        Skip.If(InProcessGame.SkipReason is not null, InProcessGame.SkipReason);
        var keep = Environment.GetEnvironmentVariable("SKYBURST_MERGED_SHOTS");
        var folder = string.IsNullOrEmpty(keep) ? Path.Combine(Path.GetTempPath(), "skyburst-merged-" + Guid.NewGuid().ToString("N")[..8]) : Path.GetFullPath(keep);
        Directory.CreateDirectory(folder);
        try
        {
            using var game = new InProcessGame(640, 360, seed: 7);
            UIController.Instance!.clickStart();
            UIController.Instance!.ToGame();
            foreach (var canvas in game.World.FindComponents<Canvas>()) canvas.Enabled = false;
            var catalogue = PyrotechnicsController.Instance!;
            int cracker = catalogue.PyroPrefList.First(p => p != null && p.GetComponent<korsar>() != null)!.Id;
            int cake = catalogue.PyroPrefList.First(p => p != null && p.GetComponent<bs>() != null)!.Id;
            var particles = ParticleSystemWorld.Of(game.World);
            int lit = 0, ended = 0;
            EffectBehaviour.OnEndReported += (_, _) => ended++;

            Pyrotechnics Light(int id, Vector3 at)
            {
                catalogue.SelectAndSpawnPref(id);
                var article = catalogue.SpawnedPyro!;
                article.Transform.Position = at;
                game.Frames(2);
                article.activ = true;
                lit++;
                return article;
            }
            // Every lit article has reported its end and no spark is left.
            void Spent() => game.Until(() => ended == lit && particles.LiveParticleCount == 0 && particles.Awake.Count == 0, 60f, "the show's end");

            // Two firecrackers leave their marks, a battery its body.
            Light(cracker, new Vector3(-1.2f, 0, 0.5f));
            Light(cracker, new Vector3(-0.6f, 0, 0.9f));
            var battery = Light(cake, new Vector3(0.8f, 0, 0.4f));
            Spent();
            // The camera rig settles, and the still parts join their buffers.
            game.DrawnFrames(240);

            // The same frame (no step) drawn anew, merged or part by part.
            RgbImage Drawn(string name, bool merging)
            {
                game.Backend.Merging = merging;
                game.Settings.Antialias = !game.Settings.Antialias;
                game.Picture(Path.Combine(folder, name + "-settings-changed.png"), step: false);
                game.Settings.Antialias = !game.Settings.Antialias;
                var picture = game.Picture(Path.Combine(folder, name + ".png"), step: false);
                game.Backend.Merging = true;
                return picture;
            }
            (int Parts, int Marks) CompareMerged(string name)
            {
                var merged = Drawn(name + "-merged", merging: true);
                var counts = (game.Stats.MergedParts, game.Stats.MergedMarks);
                AssertClose(Drawn(name + "-part-by-part", merging: false), merged);
                return counts;
            }

            var (parts, marks) = CompareMerged("spent");
            Assert.True(parts > 0, "no part was drawn merged");
            Assert.Equal(2, marks);

            // Moved: the body leaves its buffer at once (drawn where it is now), and joins again once it stands still.
            var before = Drawn("before-move", merging: true);
            battery.Transform.Position += new Vector3(0.6f, 0, -0.3f);
            game.DrawnFrames(1);
            var moved = CompareMerged("moved");
            Assert.True(moved.Parts < parts, "the moved body was still drawn from its buffer");
            Assert.NotEqual(before.Rgb, Drawn("after-move", merging: true).Rgb);
            game.DrawnFrames(40);
            Assert.Equal(parts, CompareMerged("moved-and-still").Parts);

            // Another one lit beside them: its mark joins the picture once it stands still.
            Light(cracker, new Vector3(0.1f, 0, 1.3f));
            Spent();
            game.DrawnFrames(40);
            Assert.Equal(3, CompareMerged("lit-again").Marks);

            // Cleared: bodies and marks are gone from the merged drawing too.
            game.World.FindComponents<FieldClearer>().Single().ClearField();
            game.DrawnFrames(1);
            var cleared = CompareMerged("cleared");
            Assert.Equal(0, cleared.Marks);
            Assert.True(cleared.Parts < parts, "the cleared bodies were still drawn from their buffers");
            game.DrawnFrames(40);
            CompareMerged("cleared-and-still");
        }
        finally
        {
            if (string.IsNullOrEmpty(keep)) Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Nearly the same picture: the marks' picture is sampled once more than each mark, which changes its edges a little.</summary>
    private static void AssertClose(RgbImage expected, RgbImage actual)
    {
        long sum = 0;
        int off = 0, worst = 0;
        for (int i = 0; i < expected.Rgb.Length; i++)
        {
            int d = Math.Abs(expected.Rgb[i] - actual.Rgb[i]);
            sum += d;
            worst = Math.Max(worst, d);
            if (d > 16) off++;
        }
        double mean = (double)sum / expected.Rgb.Length;
        // Drawn right, a handful of channels differ by more than 16 (a mark's soft edge); a mark or body left out or
        // left behind makes hundreds.
        Assert.True(mean < 0.5 && off < 60, $"mean difference {mean:F3}, {off} channels off by more than 16 (worst {worst})");
    }
}
