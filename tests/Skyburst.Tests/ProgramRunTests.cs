/*
 * Runs the whole program in process through App.Run and judges it by exit code, console text and
 * the files it leaves behind. Most tests go through the Run helper, which gives each run a
 * settings file in a temporary folder; tests of the quiet console call App.Run themselves. The
 * settings tests also call SettingsFile directly, to compare loaded values and log entries.
 */
using Skyburst.Settings;
using Skyburst.Tests.Support;

namespace Skyburst.Tests;

public class ProgramRunTests
{
    /// <summary>
    /// Blank lines are dropped and the rest trimmed, so lines[^1] is the last line printed. The
    /// error text is returned as it was written.
    /// </summary>
    private static (int Code, string[] Out, string Err) Run(TempFolder dir, params string[] args)
    {
        // Every line on the console, so the tests can follow the run.
        string[] all = [.. args, "--verbose"];
        // A run without its own --config gets one in the test's folder, which keeps the user's
        // settings out of the result and the defaults in force.
        if (!args.Contains("--config")) all = [.. all, "--config", dir.File("settings.json")];
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = App.Run(all, stdout, stderr);
        return (code, stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries), stderr.ToString());
    }

    [Fact]
    public void HeadlessRunOf600FramesLogsStartSceneAndStop()
    {
        using var dir = new TempFolder();
        // 600 frames at the default step of 1/60 s make the 10.000 s expected in the last line.
        var (code, lines, err) = Run(dir, "--headless", "--frames", "600", "--seed", "7", "--log", dir.File("run.log"));
        Assert.Equal(0, code);
        Assert.Equal("", err);
        Assert.Contains("Skyburst started: headless 1280x720, seed 7, step 0.016667 s", lines);
        Assert.Contains("Constant Start", lines);
        Assert.Contains("Scene loaded: Main", lines);
        Assert.Equal("Stopped after 600 frames, game time 10.000 s", lines[^1]);
        // With --verbose the console and the log file must carry the same lines in the same order.
        Assert.Equal(lines, File.ReadAllLines(dir.File("run.log")));
    }

    [Fact]
    public void StartupTimesPrintEachPhaseOnceAfterTheFirstFrameAndOnlyWhenAsked()
    {
        using var dir = new TempFolder();
        var (code, lines, _) = Run(dir, "--headless", "--frames", "3", "--startup-times");
        Assert.Equal(0, code);
        var line = Assert.Single(lines, l => l.StartsWith("Start-up:", StringComparison.Ordinal));
        Assert.Matches(@"^Start-up: runtime [\d.]+ ms \(compiling [\d.]+\), settings and world [\d.]+ ms .*, window .*, game wiring .*, start scene .*, first step .*, first frame [\d.]+ ms \(compiling [\d.]+\), total [\d.]+ ms", line);
        // The times can only be complete once the start scene is loaded, so their line must come
        // after the scene's.
        Assert.True(Array.IndexOf(lines, line) > Array.IndexOf(lines, "Scene loaded: Main"));
        Assert.DoesNotContain(Run(dir, "--headless", "--frames", "3").Out, l => l.StartsWith("Start-up:", StringComparison.Ordinal));
    }

    /// <summary>
    /// The rows fail for different reasons: values that do not parse, values out of range, unknown
    /// names, options that do not go together and files that cannot be used. Run appends --verbose,
    /// so the bare --seed is followed by another option and not by the end of the list. /dev/zero
    /// never ends, so reading it as a script or as settings has to stop by itself.
    /// </summary>
    [Theory]
    [InlineData("--width", "abc")]
    [InlineData("--width", "10")]
    [InlineData("--frames", "0")]
    [InlineData("--dt", "0")]
    [InlineData("--dt", "2")]
    [InlineData("--seed")]
    [InlineData("--frobnicate")]
    [InlineData("--headless", "--screenshot", "x.png")]
    [InlineData("--headless", "--script", "/no/such/script.txt")]
    [InlineData("--headless", "--scene", "Nowhere")]
    [InlineData("--check-content", "--content", "/no/such/folder")]
    [InlineData("--headless", "--record", "")]
    [InlineData("--headless", "--log", " ")]
    [InlineData("--headless", "--config", "")]
    [InlineData("--headless", "--script", "/dev/zero")]
    [InlineData("--headless", "--config", "/dev/zero")]
    [InlineData("--channel", "two words")]
    [InlineData("--age", "120")]
    [InlineData("--host", "none", "--channel", "oppo")]
    public void BadOptionsGiveAMessageAndExitCode2(params string[] args)
    {
        using var dir = new TempFolder();
        var (code, _, err) = Run(dir, args);
        Assert.Equal(2, code);
        Assert.StartsWith("skyburst: ", err);
    }

    [Fact]
    public void BadScriptLineIsNamedAndExitsWith2()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("s.txt"), "0.5 tap 1 2\n1.0 jump\n");
        var (code, _, err) = Run(dir, "--headless", "--script", dir.File("s.txt"));
        Assert.Equal(2, code);
        Assert.Contains("s.txt:2: unknown action \"jump\"", err);
    }

    [Fact]
    public void ScriptQuitEndsTheRunAtItsTime()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("s.txt"), "0.5 key N\n1.0 quit\n");
        // No --frames is given, so the script's quit ends the run: ten steps of 0.1 s reach 1.0 s.
        var (code, lines, _) = Run(dir, "--headless", "--dt", "0.1", "--scene", "Placeholder", "--script", dir.File("s.txt"));
        Assert.Equal(0, code);
        Assert.Contains("Night", lines);
        Assert.Equal("Stopped after 10 frames, game time 1.000 s", lines[^1]);
    }

    [Fact]
    public void ARecordedRunReplaysToTheSameLogLines()
    {
        using var dir = new TempFolder();
        // Clicks on primitives, a drag and a resize that the later clicks depend on, and day/night keys.
        File.WriteAllText(dir.File("live.txt"), """
            0.3 tap 50% 62%
            0.8 drag 30% 50% 55% 45% 0.7
            1.5 screen 900 600
            1.9 tap 40% 55%
            2.2 key N
            2.6 wheel 2
            3.0 tapworld 3 0.9 0
            3.4 taptag Pyro
            3.9 key N
            4.5 quit
            """);
        // Both runs share seed, scene and step, since a difference in any of them could change the
        // log. The 2000 frames are only a ceiling of about 33 s; the quit at 4.5 s comes first.
        var first = Run(dir, "--headless", "--frames", "2000", "--seed", "5", "--scene", "Placeholder", "--script", dir.File("live.txt"), "--record", dir.File("rec.txt"));
        var replay = Run(dir, "--headless", "--frames", "2000", "--seed", "5", "--scene", "Placeholder", "--script", dir.File("rec.txt"));
        Assert.Equal(0, first.Code);
        Assert.Equal(0, replay.Code);
        // Shows that the clicks and keys had an effect, so the comparison below is not between two
        // idle runs.
        Assert.Contains(first.Out, l => l.StartsWith("Picked ", StringComparison.Ordinal));
        Assert.Contains("Night", first.Out);
        // Both runs use the same settings file, which the first creates and the second finds, so
        // that one line is left out of the comparison.
        Assert.Equal(first.Out.Where(l => !l.StartsWith("Settings created", StringComparison.Ordinal)), replay.Out);
    }

    [Fact]
    public void SettingsFileIsCreatedWithDefaultsAndBadValuesFallBack()
    {
        using var dir = new TempFolder();
        // The folder cfg does not exist yet, so the program has to create it along with the file.
        var path = dir.File("cfg/settings.json");
        var (code, lines, _) = Run(dir, "--headless", "--frames", "1", "--config", path);
        Assert.Equal(0, code);
        Assert.Contains($"Settings created with defaults: {path}", lines);
        var log = new Engine.Logging.Log();
        var capture = new Engine.Logging.CaptureLogSink();
        log.AddSink(capture);
        var loaded = SettingsFile.Load(path, log);
        Assert.Equivalent(new AppSettings(), loaded);
        Assert.Empty(capture.Entries);

        // Settings missing from the file keep their defaults, as the height of 720 shows.
        File.WriteAllText(path, """{ "width": 1000, "host": { "channel": "vivo", "age": 16, "purchase": true } }""");
        loaded = SettingsFile.Load(path, log);
        Assert.Equal((1000, 720, "vivo", 16, true, true), (loaded.Width, loaded.Height, loaded.Host.Channel, loaded.Host.Age, loaded.Host.Purchase, loaded.Host.TestModeFor(simulated: false)));

        // A volume of 3 is refused and the default of 1 comes back; the broken JSON below likewise
        // gives the default width. These are the two errors counted, so the partial file above
        // logged none.
        File.WriteAllText(path, """{ "masterVolume": 3 }""");
        Assert.Equal(1f, SettingsFile.Load(path, log).MasterVolume);
        File.WriteAllText(path, "{ not json");
        Assert.Equal(1280, SettingsFile.Load(path, log).Width);
        Assert.Equal(2, capture.Entries.Count(e => e.Level == Engine.Logging.LogLevel.Error));
        // A file that cannot be read is left as it is, so the user can still repair it.
        Assert.Equal("{ not json", File.ReadAllText(path));
    }

    [Fact]
    public void EverySettingTheWriterWritesIsReadBack()
    {
        // Every setting is moved off its default, so a setting the reader does not know comes back as the default.
        static void Change(object settings)
        {
            // Walking the properties by reflection covers a newly added setting without touching
            // this test, and a type with no case below throws instead of being skipped. Numbers
            // move only a little, 1280 to 1281 or 1 to 0.5, to stay within their allowed ranges.
            foreach (var p in settings.GetType().GetProperties())
            {
                object? v = p.GetValue(settings);
                object next = v switch
                {
                    int i => i + 1,
                    double d => d / 2,
                    float f => f / 2,
                    bool b => !b,
                    string t => t + "x",
                    null when p.PropertyType == typeof(bool?) => true,
                    HostSettings h => h,
                    _ => throw new InvalidOperationException($"no test change for {p.Name} of type {p.PropertyType}"),
                };
                p.SetValue(settings, next);
            }
        }
        var written = new AppSettings();
        Change(written);
        // The first call leaves the nested host object as it is, so its own properties need a call
        // of their own.
        Change(written.Host);
        // Values that break a rule would make the loader fall back to defaults, and the comparison
        // would then fail for the wrong reason.
        Assert.Null(written.Problem());
        using var dir = new TempFolder();
        var path = dir.File("settings.json");
        File.WriteAllText(path, SettingsFile.Serialize(written));
        var log = new Engine.Logging.Log();
        Assert.Equivalent(written, SettingsFile.Load(path, log), strict: true);
        // Guards against a Change that changes nothing, which would only compare defaults with
        // defaults.
        Assert.NotEqual(new AppSettings().Width, written.Width);
    }

    [Theory]
    [InlineData("""{ "width": "1000" }""", "width must be a whole number")]
    [InlineData("""{ "width": 1000.5 }""", "width must be a whole number")]
    [InlineData("""{ "fullscreen": 1 }""", "fullscreen must be true or false")]
    [InlineData("""{ "host": null }""", "host section is missing")]
    [InlineData("""{ "host": { "channel": null } }""", "host.channel is missing")]
    [InlineData("""{ "host": { "videoSeconds": "2" } }""", "host.videoSeconds must be a number")]
    [InlineData("""[ 1280, 720 ]""", "the settings must be an object")]
    [InlineData("null", "the file holds null")]
    public void ASettingsValueOfTheWrongKindIsReportedAndEverySettingFallsBack(string text, string reason)
    {
        using var dir = new TempFolder();
        var path = dir.File("settings.json");
        // Adds a leading comment and a trailing comma, which the reader must accept, and a valid
        // height of 600. Each closing brace is replaced, so a nested host section gets a height
        // too, while the array and null rows only gain the comment. As the result must equal the
        // defaults, one bad value discards the valid height as well.
        File.WriteAllText(path, "// the user's own\n" + text.Replace("}", ", \"height\": 600, }"));
        var log = new Engine.Logging.Log();
        var capture = new Engine.Logging.CaptureLogSink();
        log.AddSink(capture);
        Assert.Equivalent(new AppSettings(), SettingsFile.Load(path, log));
        Assert.Contains(reason, Assert.Single(capture.Entries).Message);
    }

    [Fact]
    public void AScriptIsNeverOverwrittenByTheRecordingOrTheLog()
    {
        using var dir = new TempFolder();
        const string script = "0.5 key N\n1.0 quit\n";
        File.WriteAllText(dir.File("s.txt"), script);
        foreach (var output in new[] { "--record", "--log" })
        {
            // The same file spelt another way is the same file.
            var (code, _, err) = Run(dir, "--headless", "--script", dir.File("s.txt"), output, Path.Combine(dir.Path, ".", "s.txt"));
            Assert.Equal(2, code);
            Assert.Contains("name the same file", err);
            // The exit code alone would not prove this: opening the output before comparing the
            // paths would already have emptied the script.
            Assert.Equal(script, File.ReadAllText(dir.File("s.txt")));
        }
    }

    [Fact]
    public void TheConsoleShowsWarningsAndErrorsUnlessVerboseWhileTheLogFileGetsEverything()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("s.txt"), "0.2 tapworld 0 500 0\n0.5 key N\n1.0 quit\n");
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // App.Run is called directly because the Run helper would add --verbose, and the quiet
        // console is what is tested.
        int code = App.Run(["--headless", "--scene", "Placeholder", "--script", dir.File("s.txt"), "--log", dir.File("run.log"), "--config", dir.File("settings.json")], stdout, stderr);
        Assert.Equal(0, code);
        Assert.Equal("", stdout.ToString());
        // The off-screen tap is the run's one warning.
        Assert.Equal("Warning: Script line 1: point <0, 500, 0> is not on screen.", stderr.ToString().Trim());
        var logged = File.ReadAllLines(dir.File("run.log"));
        Assert.Contains("Night", logged);
        Assert.Contains("Warning: Script line 1: point <0, 500, 0> is not on screen.", logged);

        var verbose = Run(dir, "--headless", "--scene", "Placeholder", "--script", dir.File("s.txt"));
        // The verbose run's standard output is compared with the first run's log file. Warnings
        // are filtered from the file's lines because the console sends them to standard error.
        Assert.Contains("Night", verbose.Out);
        // The first run created the settings file; the second finds it.
        Assert.Equal(logged.Where(l => !l.StartsWith("Warning: ", StringComparison.Ordinal) && !l.StartsWith("Settings created", StringComparison.Ordinal)), verbose.Out);
    }

    /// <summary>
    /// On Linux /dev/full opens but refuses every write, and /proc/version is read-only, so the
    /// failure can come at different moments.
    /// </summary>
    [Theory]
    [InlineData("/dev/full")]
    [InlineData("/proc/version")]
    public void ALogFileThatFailsStopsFileLoggingWithOneLineAndTheRunGoesOn(string path)
    {
        using var dir = new TempFolder();
        var (code, lines, err) = Run(dir, "--headless", "--frames", "30", "--log", path);
        Assert.Equal(0, code);
        Assert.Equal("Stopped after 30 frames, game time 0.500 s", lines[^1]);
        // A single line means the failure is reported once and not again for each later log line.
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"skyburst: --log: writing \"{path}\" failed", line);
    }

    [Fact]
    public void AContentFolderWithoutContentOrWithoutAStartSceneSaysSo()
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.File("empty/pictures"));
        // The folder exists but holds only an empty pictures folder, which gives exit code 1,
        // unlike the 2 for a content folder that does not exist.
        var (code, lines, _) = Run(dir, "--check-content", "--content", dir.File("empty"));
        Assert.Equal(1, code);
        Assert.Contains("holds no content", Assert.Single(lines));

        Directory.CreateDirectory(dir.File("empty/templates"));
        // One template is enough to count as content, so the run gets further and fails on the
        // missing start scene. The message must not mention --scene, because the user did not pass
        // it.
        File.WriteAllText(dir.File("empty/templates/lone.json"), """{ "name": "Lone" }""");
        (code, _, var err) = Run(dir, "--headless", "--frames", "1", "--content", dir.File("empty"));
        Assert.Equal(1, code);
        Assert.Contains("holds no start scene", err);
        Assert.DoesNotContain("--scene", err);
    }

    [Fact]
    public void StatsPrintMemoryObjectsAndEmittersEveryNFramesWithoutVerbose()
    {
        using var dir = new TempFolder();
        var stdout = new StringWriter();
        // Sixty frames with a report every 30 give exactly two lines, at 0.5 s and 1 s. Without
        // --verbose nothing else may reach standard output, so the line count also checks that.
        Assert.Equal(0, App.Run(["--headless", "--frames", "60", "--stats", "30", "--config", dir.File("settings.json")], stdout, new StringWriter()));
        var lines = stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.Matches(@"^stats: frame 30, game time 0\.5 s, RSS \d+ MB, managed \d+ MB, objects [1-9]\d*, emitters \d+, live particles \d+$", lines[0]);
        Assert.StartsWith("stats: frame 60, ", lines[1]);
    }
}
