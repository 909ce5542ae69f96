/*
 * Renders the table of clips to WAV files in one pass. Main picks the output folder, then takes
 * the rows in order: each recipe fills a float buffer from its own random generator, and that
 * buffer is encoded and written under the row's name. RepositoryRoot is consulted only when no
 * folder is given on the command line.
 */
using Skyburst.Engine.Audio;
using Skyburst.Engine.Mathematics;

namespace Skyburst.Synth;

/// <summary>
/// Writes the game's sound clips (44.1 kHz mono 16-bit WAV) into a folder, by default content/sounds of the
/// repository. Each clip has its own fixed seed, so a run always writes the same bytes.
/// </summary>
internal static class Program
{
    /// <summary>
    /// File is the name without its extension. Variants count from 0 while file names count from 1,
    /// so bang_small_2 calls BangSmall with variant 1.
    /// </summary>
    private static readonly (string File, int Seed, Func<GameRandom, float[]> Make)[] Clips =
    [
        ("fuse_hiss", 101, Places.FuseCrackle),
        ("sparkler_fizz", 102, Recipes.SparklerFizz),
        ("smoke_hiss", 103, Recipes.SmokeHiss),
        ("launch_whoosh_1", 201, r => Recipes.LaunchWhoosh(r, 0)),
        ("launch_whoosh_2", 202, r => Recipes.LaunchWhoosh(r, 1)),
        ("launch_whoosh_3", 203, r => Recipes.LaunchWhoosh(r, 2)),
        ("launch_whistle", 204, Recipes.LaunchWhistle),
        ("bang_small_1", 301, r => Recipes.BangSmall(r, 0)),
        ("bang_small_2", 302, r => Recipes.BangSmall(r, 1)),
        ("bang_medium_1", 311, r => Recipes.BangMedium(r, 0)),
        ("bang_medium_2", 312, r => Recipes.BangMedium(r, 1)),
        ("bang_large_1", 321, r => Recipes.BangLarge(r, 0)),
        ("bang_large_2", 322, r => Recipes.BangLarge(r, 1)),
        ("crackle_1", 401, r => Recipes.Crackle(r, 0)),
        ("crackle_2", 402, r => Recipes.Crackle(r, 1)),
        ("shot_thump_1", 501, r => Recipes.ShotThump(r, 0)),
        ("shot_thump_2", 502, r => Recipes.ShotThump(r, 1)),
        ("spinner_whine_1", 601, r => Recipes.SpinnerWhine(r, 0)),
        ("spinner_whine_2", 602, r => Recipes.SpinnerWhine(r, 1)),
        ("spinner_whine_3", 603, r => Recipes.SpinnerWhine(r, 2)),
        ("confetti_pop", 701, Recipes.ConfettiPop),
        ("ui_click", 801, Recipes.UiClick),
        ("fuse_burn", 901, ArticleRecipes.FuseBurn),
        ("blast_deep_1", 911, r => ArticleRecipes.BlastDeep(r, 0)),
        ("blast_deep_2", 912, r => ArticleRecipes.BlastDeep(r, 1)),
        ("candle_pop_1", 921, r => ArticleRecipes.CandlePop(r, 0)),
        ("candle_pop_2", 922, r => ArticleRecipes.CandlePop(r, 1)),
        ("spinner_pop", 931, ArticleRecipes.SpinnerPop),
        ("ambience_meadow_night", 1001, Places.MeadowNight),
        ("ambience_riverside_night", 1002, Places.RiversideNight),
        ("ambience_snow_night", 1003, Places.SnowNight),
        ("ambience_desert_night", 1004, Places.DesertNight),
        ("ambience_day", 1005, Places.Day),
    ];

    public static int Main(string[] args)
    {
        // Without a repository root the path falls back to content/sounds under the current
        // directory.
        string dir = args.Length > 0 ? args[0] : Path.Combine(RepositoryRoot() ?? ".", "content", "sounds");
        // Creates missing parent folders too and accepts an existing one; WriteAllBytes would fail
        // without the folder.
        Directory.CreateDirectory(dir);
        foreach (var (file, seed, make) in Clips)
        {
            // A new generator per row keeps clips independent, so adding or reordering rows leaves
            // the others' samples unchanged.
            var samples = make(new GameRandom(seed));
            // Replaces a file of the same name; files whose row was removed stay in the folder.
            File.WriteAllBytes(Path.Combine(dir, file + ".wav"), WavFile.Write(samples, 1, Dsp.Rate));
            // Loops print their length after the overlap is cut: fuse_hiss renders 93492 samples,
            // loses 5292 and shows 2.00 s.
            Console.WriteLine($"{file}.wav  {samples.Length / (float)Dsp.Rate:F2} s");
        }
        return 0;
    }

    private static string? RepositoryRoot()
    {
        // Climbs from the current directory, not the program's own folder; Parent is null at the
        // top, which ends the search.
        for (var d = new DirectoryInfo(Environment.CurrentDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Skyburst.slnx"))) return d.FullName;
        return null;
    }
}
