/*
 * Starts the program with content switches and judges it by its exit code and printed lines. Every
 * test goes through Run, which gives each start its own temporary folder. The same broken fixture
 * folder serves two tests: the check must exit with 1 there, while a headless run of its Show
 * scene must still exit with 0.
 */
using Skyburst.Tests.Support;

namespace Skyburst.Tests.EndToEnd;

/// <summary>--check-content and --content from the command line, on the committed content and on a folder of broken files.</summary>
public class ContentCheckTests
{
    private static readonly string Broken = Path.Combine(AppContext.BaseDirectory, "EndToEnd", "Fixtures", "broken-content");

    /// <summary>
    /// Blank lines are dropped and the rest trimmed, so lines[^1] is the last line with text, where
    /// the check prints its summary.
    /// </summary>
    private static (int Code, string[] Lines, string Err) Run(params string[] args)
    {
        using var dir = new TempFolder();
        var (code, output, err) = WindowRunTests.RunProgram("", dir, args);
        return (code, output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries), err);
    }

    [Fact]
    public void TheCommittedContentChecksClean()
    {
        var (code, lines, err) = Run("--check-content");
        Assert.True(code == 0, string.Join('\n', lines) + err);
        Assert.StartsWith("Content OK: ", lines[^1]);
    }

    [Fact]
    public void EachBrokenFileIsNamedWithObjectPathFieldAndReasonAndTheCheckFails()
    {
        // The parser's own wording after the position is its business; the rest of each line is ours.
        string[] expected =
        [
            "scenes/Malformed.json: malformed JSON at line 3, byte 3: ",
            "scenes/Show.json: Stage/Gizmo: components: unknown component type \"Flamethrower\"",
            "scenes/Show.json: Lamp: Light.Brightness: unknown field",
            "scenes/Show.json: Spot: Light.Range: expected a number, got \"far\"",
            "scenes/Show.json: Toggle: DayNightToggle.Sun: reference \"Nowhere/Sun\" names no object in this file",
            "templates/loop_b.json: LoopB/loop_a: template: template cycle: templates/loop_a -> templates/loop_b -> templates/loop_a",
            // The file exists beside the folder, but a path out of the content folder is never followed.
            "scenes/Show.json: Escape: template: template path \"../outside\" refused (leaves the content folder)",
        ];
        // Proves the target is really there, so the refusal expected above cannot come from a
        // missing file.
        Assert.True(File.Exists(Path.Combine(Broken, "..", "outside.json")));

        var (code, lines, _) = Run("--check-content", "--content", Broken);

        Assert.Equal(1, code);
        // With seven expected lines this reads "7 problem(s) in 2 scene(s), 2 template(s).": the
        // malformed scene still counts as a scene, and the two-template cycle gives one problem,
        // not two.
        Assert.Equal($"{expected.Length} problem(s) in 2 scene(s), 2 template(s).", lines[^1]);
        var problems = lines[..^1];
        Assert.Equal(expected.Length, problems.Length);
        // Order is free. The prefixes are distinct and the counts equal, so each problem pairs
        // with exactly one expected line.
        foreach (var line in expected) Assert.Contains(problems, p => p.StartsWith(line, StringComparison.Ordinal));
    }

    [Fact]
    public void ARunTakesItsScenesFromTheContentFolderGiven()
    {
        var (code, lines, err) = Run("--headless", "--frames", "2", "--content", Broken, "--scene", "Show");
        Assert.True(code == 0, err);
        Assert.Contains("Scene loaded: Show", lines);
        // Accepts the report on either output stream.
        Assert.Contains("scenes/Show.json: Lamp: Light.Brightness: unknown field", err + string.Join('\n', lines));
    }
}
