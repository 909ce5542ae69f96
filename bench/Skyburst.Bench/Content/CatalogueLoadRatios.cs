using System.Diagnostics;
using Skyburst.Backend.Window;
using Skyburst.Bench.Harness;
using Skyburst.Game.Core;

namespace Skyburst.Bench.Content;

/// <summary>
/// What building the catalogue's article templates later costs and saves, headless in one process: the start scene
/// with its templates left for later against the same scene with every template built at once; the longest step of
/// the loading overlay's 1.25 s while the templates are built a few a frame against the same frames once they are
/// built; and the pick of an article whose template is not built yet (built on the spot) against one already built.
/// Run: dotnet run -c Release --project bench/Skyburst.Bench -- catalogue-load [rounds]
/// </summary>
public static class CatalogueLoadRatios
{
    /// <summary>The heaviest templates: the fan cake, the twin sparklers, the pair of smoke pots.</summary>
    private static readonly int[] Picks = [9, 14, 27];

    public static void Run(int rounds, TextWriter output)
    {
        double pickedCold = 0, pickedWarm = 0, longestWhileBuilding = 0, longestBuilt = 0;
        var run = new RatioRun("Catalogue templates built later, headless Main scene", 1)
            .Case("start scene, templates later", () => Dispose(GameSession.Start(new NullBackend(1280, 720))))
            .Case("start scene, every template built", () =>
            {
                var s = GameSession.Start(new NullBackend(1280, 720));
                _ = PyrotechnicsController.Instance!.PyroPrefList;
                s.Dispose();
            })
            .Case("pick before its template is built", () => pickedCold += Pick(built: false))
            .Case("pick of a template built already", () => pickedWarm += Pick(built: true))
            .Case("longest step, templates being built", () => longestWhileBuilding = Math.Max(longestWhileBuilding, LongestOverlayStep(building: true)))
            .Case("longest step, templates built", () => longestBuilt = Math.Max(longestBuilt, LongestOverlayStep(building: false)))
            .Measure(rounds, warmRounds: 1);
        run.PrintTimes(output);
        run.PrintRatio(output, "start scene: templates later / all built", "start scene, templates later", "start scene, every template built");
        int calls = 2 * (rounds + 1); // each case runs once untimed per round, and in the warm round
        output.WriteLine($"  pick step alone (ids {string.Join(", ", Picks)}): {pickedCold / calls / Picks.Length:F2} ms with the template built then, {pickedWarm / calls / Picks.Length:F2} ms built already");
        output.WriteLine($"  longest step of the loading overlay's frames: {longestWhileBuilding:F2} ms while the templates are built, {longestBuilt:F2} ms once built (worst of all rounds)");
    }

    private static void Dispose(GameSession s) => s.Dispose();

    /// <summary>Milliseconds of the pick steps of <see cref="Picks"/> in a fresh session, with their templates built first or not.</summary>
    private static double Pick(bool built)
    {
        using var s = GameSession.Start(new NullBackend(1280, 720));
        s.EnterGame();
        var catalogue = PyrotechnicsController.Instance!;
        if (built) _ = catalogue.PyroPrefList;
        double total = 0;
        foreach (var id in Picks)
        {
            long t0 = Stopwatch.GetTimestamp();
            if (s.Place(id) is null) throw new InvalidOperationException($"article {id} was not placed");
            total += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        return total;
    }

    /// <summary>The longest of the 75 steps after the first frame (the loading overlay's time) in a fresh session.</summary>
    private static double LongestOverlayStep(bool building)
    {
        using var s = GameSession.Start(new NullBackend(1280, 720));
        if (!building) _ = PyrotechnicsController.Instance!.PyroPrefList;
        double longest = 0;
        for (int i = 0; i < 75; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            s.Step();
            longest = Math.Max(longest, Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        if (PyrotechnicsController.Instance!._pyroPrefList.Any(r => r is { IsLoaded: false }))
            throw new InvalidOperationException("templates were left unbuilt after the loading overlay");
        return longest;
    }
}
