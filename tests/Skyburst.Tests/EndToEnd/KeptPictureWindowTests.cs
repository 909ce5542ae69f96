using System.Numerics;
using Skyburst.Engine.Particles;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.UI;
using Skyburst.Game.Core;
using Skyburst.Game.UI;
using Skyburst.Tests.Support;

namespace Skyburst.Tests.EndToEnd;

/// <summary>
/// A quiet field is shown from its kept picture, which is the very picture drawing it would give; a moved camera, a
/// new light or a placed article draws it anew; a pulsing button mends the kept frame where it is. The shipped Main
/// scene at night in a window of this process, its canvases off (but for the pulse) so only the 3D picture is compared. Set SKYBURST_KEPT_SHOTS to a folder to keep the pictures.
/// </summary>
[Trait("Category", "Window")]
[Collection(InProcessWindowCollection.Name)]
public class KeptPictureWindowTests
{
    [SkippableFact]
    public void AQuietFieldShowsItsLastPictureAgainAndAMovedCameraANewLightOrAPlacedArticleDrawItAnew()
    {
        Skip.If(InProcessGame.SkipReason is not null, InProcessGame.SkipReason);
        var keep = Environment.GetEnvironmentVariable("SKYBURST_KEPT_SHOTS");
        var folder = string.IsNullOrEmpty(keep) ? Path.Combine(Path.GetTempPath(), "skyburst-kept-" + Guid.NewGuid().ToString("N")[..8]) : Path.GetFullPath(keep);
        Directory.CreateDirectory(folder);
        try
        {
            using var game = new InProcessGame(640, 360, seed: 5);
            UIController.Instance!.clickStart();
            UIController.Instance!.ToGame();
            foreach (var canvas in game.World.FindComponents<Canvas>()) canvas.Enabled = false;
            // The camera rig settles first.
            game.Frames(120);
            RgbImage Shot(string name, Action? change = null)
            {
                change?.Invoke();
                return game.Picture(Path.Combine(folder, name + ".png"));
            }

            var drawn = Shot("drawn");
            Assert.False(game.Stats.PictureKept);
            Shot("drawn-and-kept");
            var kept = Shot("kept");
            Assert.True(game.Stats.PictureKept, "a quiet field was drawn again");
            AssertSame(drawn, kept);

            // Parts that stood still long enough are drawn merged by look: the field looks as it did.
            var lens = Camera.GetMain(game.World)!;
            var pose = lens.Transform.LocalRotation;
            game.DrawnFrames(40);
            Shot("away", () => lens.Transform.Rotate(0f, 4f, 0f));
            var merged = Shot("back", () => lens.Transform.LocalRotation = pose);
            Assert.False(game.Stats.PictureKept);
            AssertSame(drawn, merged);

            var turned = Shot("turned", () => lens.Transform.Rotate(0f, 4f, 0f));
            Assert.False(game.Stats.PictureKept);
            Assert.NotEqual(kept.Rgb, turned.Rgb);

            Shot("turned-and-kept");
            Shot("turned-kept");
            Assert.True(game.Stats.PictureKept);
            var lit = Shot("lit", () =>
            {
                var lamp = game.World.CreateObject("Lamp");
                lamp.Transform.Position = lens.Transform.Position + lens.Transform.Forward * 12f;
                var light = lamp.AddComponent<Light>();
                light.Color = new Color(1f, 0.2f, 0.1f);
                light.Intensity = 8f;
                light.Range = 40f;
            });
            Assert.False(game.Stats.PictureKept);
            Assert.NotEqual(turned.Rgb, lit.Rgb);

            Shot("lit-and-kept");
            Shot("lit-kept");
            Assert.True(game.Stats.PictureKept);
            var placed = Shot("placed", () =>
            {
                var catalogue = PyrotechnicsController.Instance!;
                catalogue.SelectAndSpawnPref(catalogue.PyroPrefList[0]!.Id);
                catalogue.SpawnedPyro!.Transform.Position = lens.Transform.Position + lens.Transform.Forward * 6f - new Vector3(0, 1f, 0);
            });
            Assert.False(game.Stats.PictureKept);
            Assert.NotEqual(lit.Rgb, placed.Rgb);

            // With the UI shown, the view button pulses (as after a rocket is lit) over the quiet field: the kept frame
            // is mended only where the button changed, and after many mends it is the frame that drawing everything gives.
            var canvases = game.World.FindComponents<Canvas>().ToList();
            foreach (var canvas in canvases) canvas.Enabled = true;
            var pulse = game.World.FindComponents<ShowGuide>().Single().viewButton!.GetComponent<ButtonScaleEff>()!;
            pulse.Enabled = true;
            int mends = 0;
            for (int i = 0; i < 600 && mends < 12; i++)
            {
                game.DrawnFrames(1);
                if (game.Stats.FrameMended) mends++;
            }
            Assert.True(mends >= 12, $"the kept frame was mended {mends} times in 600 frames");
            var pulsed = Shot("pulse-mended");
            Assert.True(game.Stats.FrameMended || game.Stats.FrameKept, "the pulse drew the whole frame");
            AssertSame(DrawnWhole("pulse-drawn-whole"), pulsed);
            pulse.StopAllRoutines();
            pulse.Enabled = false;
            foreach (var canvas in canvases) canvas.Enabled = false;

            // A burst over the still field: the field comes from its kept layer, the stars are drawn over it, and the
            // frame is the one drawing it all gives.
            PyrotechnicsController.Instance!.DestroySpawnedPyro();
            // The camera rig settles after the placing.
            game.DrawnFrames(240);
            var shell = ParticlePresets.Peony(game.World, new Color(1f, 0.4f, 0.2f), 3f, 2000);
            var burst = game.World.Copy(shell, lens.Transform.Position + lens.Transform.Forward * 60f + new Vector3(0, 15f, 0), Quaternion.Identity);
            burst.Play();
            game.DrawnFrames(10);
            var overLayer = Shot("burst-over-layer");
            Assert.False(game.Stats.PictureKept);
            Assert.True(game.Stats.SceneFromLayer, "the still field was drawn again under the burst");
            Assert.True(overLayer.Brightest(0, 0, 1, 1) > 200, "no burst to see");
            AssertSame(DrawnWhole("burst-drawn-whole"), overLayer);
            // The stars left to the glow and tone-map passes give the picture that drawing them into the target gives.
            game.Backend.DeferStars = false;
            var composited = DrawnWhole("burst-composited");
            game.Backend.DeferStars = true;
            AssertClose(composited, overLayer);

            // A turned camera draws the field anew, and the layer then kept under the burst is the turned field's.
            Shot("burst-turned", () => lens.Transform.Rotate(0f, 3f, 0f));
            Assert.False(game.Stats.SceneFromLayer);
            game.DrawnFrames(2);
            var turnedOverLayer = Shot("burst-turned-over-layer");
            Assert.True(game.Stats.SceneFromLayer, "the turned field was drawn again under the burst");
            AssertSame(DrawnWhole("burst-turned-drawn-whole"), turnedOverLayer);

            // The same frame again (no step), drawn whole: a settings change in between breaks the layer's run.
            RgbImage DrawnWhole(string name)
            {
                game.Settings.Antialias = !game.Settings.Antialias;
                game.Picture(Path.Combine(folder, name + "-settings-changed.png"), step: false);
                game.Settings.Antialias = !game.Settings.Antialias;
                var whole = game.Picture(Path.Combine(folder, name + ".png"), step: false);
                Assert.False(game.Stats.SceneFromLayer);
                return whole;
            }
        }
        finally
        {
            if (string.IsNullOrEmpty(keep)) Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Nearly the same picture: the stars' glow is sampled a little differently and their soft edges are not smoothed.</summary>
    private static void AssertClose(RgbImage expected, RgbImage actual)
    {
        long sum = 0;
        int off = 0;
        for (int i = 0; i < expected.Rgb.Length; i++)
        {
            int d = Math.Abs(expected.Rgb[i] - actual.Rgb[i]);
            sum += d;
            if (d > 8) off++;
        }
        double mean = (double)sum / expected.Rgb.Length;
        Assert.True(mean < 0.2 && off < expected.Rgb.Length / 300, $"mean difference {mean:F3}, {off} channels off by more than 8");
    }

    /// <summary>The same picture up to rounding: the window and a kept copy may round a channel differently.</summary>
    private static void AssertSame(RgbImage expected, RgbImage actual)
    {
        int off = 0, worst = 0;
        for (int i = 0; i < expected.Rgb.Length; i++)
        {
            int d = Math.Abs(expected.Rgb[i] - actual.Rgb[i]);
            if (d == 0) continue;
            off++;
            worst = Math.Max(worst, d);
        }
        Assert.True(worst <= 2 && off < expected.Rgb.Length / 1000, $"{off} channels differ, by up to {worst}");
    }
}
