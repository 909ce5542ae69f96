using System.Diagnostics;
using System.Numerics;
using Skyburst.Backend.Window;
using Skyburst.Cli;
using Skyburst.Engine.Audio;
using Skyburst.Engine.Logging;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;
using Skyburst.Game.Core;
using Skyburst.Game.UI;
using Skyburst.Settings;

namespace Skyburst.Bench.Window;

/// <summary>
/// What the frame's look passes cost in the shipped Main scene at 1280×720: a 13-rocket finale seen from the view
/// camera, each frame drawn once per setting (glow, edge smoothing, the target they need, the place's far scenery,
/// on and off) so every setting sees the same scene. Prints the median and quartiles of the draw time per setting.
/// Needs a display: xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/Skyburst.Bench -- look-costs [frames]
/// </summary>
public static class LookCosts
{
    public static void Run(int frames, TextWriter output)
    {
        var log = new Log();
        var world = new World(new WorldOptions { Seed = 5, Log = log, ContentRoot = App.ContentRoot });
        using var backend = new RaylibBackend(new WindowOptions { Width = 1280, Height = 720, TargetFps = 0 }, log);
        var context = new ProgramContext(world, backend, new AppSettings(), new ProgramOptions(), new ScriptHooks(backend, log),
            new NullAudioDevice(record: false));
        using var game = GameWiring.Install(context);
        world.Input.Source = backend.Devices;
        world.Scenes.LoadSceneNow(GameWiring.StartScene);
        var ui = UIController.Instance!;
        var catalogue = PyrotechnicsController.Instance!;
        ui.clickStart();
        for (int i = 0; i < 13; i++)
        {
            catalogue.SelectAndSpawnPref(1 + i % catalogue.PyroPrefList.Count);
            ui.ToGame();
            var placed = catalogue.SpawnedPyro!;
            placed.Transform.Position = new Vector3(-36f + 6f * i, placed.Transform.Position.Y, (i % 3 - 1) * 8f);
            placed.activ = true;
        }
        ui.SetCamViewMode();
        // Fuse and climb: the bursts begin about four seconds after lighting.
        for (int i = 0; i < 4 * 60; i++)
        {
            world.Step(1f / 60f);
            backend.Present(world);
        }

        var scenery = world.Find("Environment")!.Transform;
        var settings = new (string Name, bool Bloom, bool Antialias, bool Scenery)[]
        {
            ("everything", true, true, true), ("no smoothing", true, false, true), ("no glow", false, true, true),
            ("no target, no post pass", false, false, true), ("no far scenery", true, true, false),
        };
        var times = settings.Select(_ => new List<double>()).ToArray();
        var clock = new Stopwatch();
        for (int f = 0; f < frames; f++)
        {
            world.Step(1f / 60f);
            for (int s = 0; s < settings.Length; s++)
            {
                backend.Settings.Bloom = settings[s].Bloom;
                backend.Settings.Antialias = settings[s].Antialias;
                // The place's wood, town and hills (the field stays).
                for (int c = 0; c < scenery.ChildCount; c++)
                    if (scenery.GetChild(c).Owner.Name is "Wood" or "Town" or "Hills") scenery.GetChild(c).Owner.SetActive(settings[s].Scenery);
                clock.Restart();
                backend.Present(world);
                times[s].Add(clock.Elapsed.TotalMilliseconds);
            }
        }
        output.WriteLine($"{frames} finale frames at 1280x720, ms per drawn frame (median, quartiles):");
        for (int s = 0; s < settings.Length; s++)
        {
            var t = times[s].Order().ToArray();
            output.WriteLine($"  {settings[s].Name,-30} {t[t.Length / 2],6:F2}  [{t[t.Length / 4]:F2} .. {t[3 * t.Length / 4]:F2}]");
        }
    }
}
