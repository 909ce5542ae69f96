using Skyburst.Tests.Support;

namespace Skyburst.Tests.EndToEnd;

/// <summary>The program as a separate process, headless, playing the Main scene from input scripts.</summary>
public class HeadlessPlayTests
{
    private static string[] Lines(string output) =>
        output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    private static string[] Play(TempFolder dir, string script, params string[] args)
    {
        File.WriteAllText(dir.File("s.txt"), script);
        var (code, output, err) = WindowRunTests.RunProgram("", dir, ["--headless", "--script", dir.File("s.txt"), .. args]);
        Assert.True(code == 0, $"exit {code}: {err}");
        return Lines(output);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void SelectingARocketAndTappingItLightsItOnce(int id)
    {
        using var dir = new TempFolder();
        var lines = Play(dir, $"1.0 select {id}\n2.0 taptag Pyro\n14.0 quit\n");
        Assert.Contains("Scene loaded: Main", lines);
        Assert.Contains("changeState2", lines);
        Assert.Single(lines, l => l == "over 9");
        Assert.Single(lines, l => l == "changeState3");
        Assert.Equal("Stopped after 840 frames, game time 14.000 s", lines[^1]);
    }

    [Fact]
    public void WithoutATapThePlacedRocketStaysUnlit()
    {
        using var dir = new TempFolder();
        var lines = Play(dir, "1.0 select 1\n14.0 quit\n");
        Assert.Contains("changeState2", lines);
        Assert.DoesNotContain("over 9", lines);
        Assert.DoesNotContain("changeState3", lines);
    }

    [Fact]
    public void ARecordedMainSceneRunWithOrbitZoomSelectAndTapReplaysToTheSameLog()
    {
        using var dir = new TempFolder();
        // Orbit and zoom on the menu, place a rocket, orbit and zoom around it, light it, tap the sky.
        var live = Play(dir, """
            0.5 drag 30% 50% 60% 45% 0.6
            1.3 wheel 2
            2.0 select 3
            2.6 drag 40% 60% 55% 40% 0.5
            3.3 wheel -1
            3.7 taptag Pyro
            4.2 tap 50% 50%
            12.0 quit
            """, "--seed", "4", "--dt", "0.02", "--record", dir.File("rec.txt"));
        // The replay starts from the same state: no stored preferences (the live run stored the language it chose).
        File.Delete(dir.File("preferences.json"));
        var replay = Play(dir, File.ReadAllText(dir.File("rec.txt")), "--seed", "4", "--dt", "0.02");

        Assert.Contains(live, l => l.StartsWith("_currentZoomDistance: ", StringComparison.Ordinal));
        Assert.Single(live, l => l == "over 9");
        Assert.Equal(live.Where(l => !l.StartsWith("Settings created", StringComparison.Ordinal)), replay);
    }

    [Fact]
    public void AScriptUsingEveryActionRecordsAndReplaysToTheSameLog()
    {
        using var dir = new TempFolder();
        // Start, pinch and drag on the menu, wheel, place, pinch closed, resize, drag, keys, raw presses and moves,
        // taps by scene point and by tag, a screenshot (skipped without a window), a wheel turn and a pinch open.
        var live = Play(dir, $"""
            0.4 tapui UI/MainMenu/StartButton
            0.9 pinch 50% 50% 120 0.4
            1.6 drag 30% 50% 60% 45% 0.6
            2.4 wheel 2
            2.8 select 3
            3.3 pinch 45% 55% -90 0.3
            3.9 screen 1000 600
            4.2 drag 40% 60% 55% 40% 0.4
            4.8 key F3
            5.0 keydown A
            5.1 keyup A
            5.3 down 50% 30%
            5.35 move 52% 31%
            5.4 up 52% 31%
            5.6 tapworld 0 1 0
            5.9 taptag Pyro
            6.2 screenshot {dir.File("never.png")}
            6.4 wheel -1
            7.0 pinch 50% 50% 150 0.4
            13.0 quit
            """, "--seed", "4", "--dt", "0.02", "--record", dir.File("rec.txt"));
        File.Delete(dir.File("preferences.json"));
        var replay = Play(dir, File.ReadAllText(dir.File("rec.txt")), "--seed", "4", "--dt", "0.02");

        // The pinches around the placed rocket zoomed: the camera's distance went out and back in.
        var zoom = live.Where(l => l.StartsWith("_currentZoomDistance: ", StringComparison.Ordinal))
            .Select(l => float.Parse(l["_currentZoomDistance: ".Length..], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.True(zoom.Count >= 10, $"only {zoom.Count} zoom lines");
        Assert.Contains(zoom.Zip(zoom.Skip(1)), p => p.Second > p.First);
        Assert.Contains(zoom.Zip(zoom.Skip(1)), p => p.Second < p.First);
        Assert.Single(live, l => l == "over 9");
        Assert.Equal(live.Where(l => !l.StartsWith("Settings created", StringComparison.Ordinal)), replay);
    }
}
