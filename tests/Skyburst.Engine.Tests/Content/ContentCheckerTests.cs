/*
 * Runs the content checker over fixture folders and compares its exit code and printed lines: 0
 * with one summary line for a good folder, 1 with a line per problem otherwise. Check does the
 * running and can leave out the clip loader, which changes how a missing clip is reported.
 */
using Skyburst.Engine.Content;

namespace Skyburst.Engine.Tests.Content;

public class ContentCheckerTests
{
    private static (int Code, string[] Lines) Check(string folder, bool clipLoader = true)
    {
        var root = Path.Combine(AppContext.BaseDirectory, "Content", "Fixtures", folder);
        var output = new StringWriter();
        int code = ContentChecker.Run(root, output, ContentFixture.Types(), clipLoader
            ? (assets, resources) => assets.Register<FxClip>(p => resources.Exists(p) ? new FxClip { Path = p } : null)
            : null);
        // Trimming and dropping empty entries makes the lines the same whether the writer ends
        // them with CR LF or LF.
        return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // without a loader the clip's file only has to exist
    public void AGoodFolderPasses(bool clipLoader)
    {
        var (code, lines) = Check("good", clipLoader);
        Assert.Equal(0, code);
        Assert.Equal(new[] { "Content OK: 2 scene(s), 3 template(s)." }, lines);
    }

    [Fact]
    public void ABrokenFolderFailsWithEachProblemOnce()
    {
        var (code, lines) = Check("broken");
        Assert.Equal(1, code);
        Assert.Single(lines, l => l.StartsWith("templates/broken.json: malformed JSON at line 1, byte 15: ", StringComparison.Ordinal));
        Assert.Single(lines, l => l.StartsWith("scenes/Malformed.json: malformed JSON at line 2, byte 1: ", StringComparison.Ordinal));
        Assert.Single(lines, l => l.StartsWith("templates/cycle_b.json: B/cycle_a: template: template cycle:", StringComparison.Ordinal));
        Assert.Contains("scenes/Bad.json: Thing: FxSettings.Speed: expected a number, got \"fast\"", lines);
        Assert.Equal(lines.Length, lines.Distinct().Count());
        // The summary comes last. Its 19 agrees with the 18 problems the loader tests list for
        // scenes/Bad plus the one for the malformed scene.
        Assert.Equal("19 problem(s) in 2 scene(s), 3 template(s).", lines[^1]);
    }

    [Fact]
    public void WithoutALoaderAMissingAssetFileIsStillReported()
    {
        var (code, lines) = Check("broken", clipLoader: false);
        Assert.Equal(1, code);
        // With a loader registered the same field is reported as a clip that could not be loaded;
        // without one only the file's existence is tested, hence the other wording.
        Assert.Contains("scenes/Bad.json: Sound: FxSettings.Clip: asset \"sounds/none\" not found", lines);
    }

    [Fact]
    public void AMissingFolderFails()
    {
        var (code, lines) = Check("no-such-folder");
        Assert.Equal(1, code);
        Assert.EndsWith("content folder not found", Assert.Single(lines));
    }
}
