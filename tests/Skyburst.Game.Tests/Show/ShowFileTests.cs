/*
 * Checks how a show is turned into text and back, and how bad input is turned away. A sample plan
 * goes through ShowFile.Serialize and ShowFile.Parse and must return unchanged, while broken texts
 * must end in a ShowFileException whose message names the cause. FuseGraph.FindCycle is also
 * called directly on link lists, and ShowNames is checked for display names and file stems. The
 * broken JSON texts are joined from two shared constants, so an edit to either one reaches many
 * cases.
 */
using System.Numerics;
using System.Text;
using Skyburst.Game.Show;

namespace Skyburst.Game.Tests.Show;

public class ShowFileTests
{
    /// <summary>
    /// The values are chosen to be hard to round-trip: a tiny 1e-7, floats with many digits, a
    /// missing cue and a name outside ASCII. Links count articles by place in the list, not by id:
    /// 1 → 2 joins ids 1 and 3, and no article has id 2.
    /// </summary>
    private static readonly ShowPlan Sample = new("Finale ~ 烟花", 2.5f,
        [
            new ShowArticle(1, new Vector3(-10.123457f, 0.3f, 4.1f), 0f, 0.5f),
            new ShowArticle(3, new Vector3(0f, 0f, 1e-7f), 45f, null),
            new ShowArticle(6, new Vector3(399.99f, 0.3f, -399.99f), 337.5f, 12.3f),
        ],
        [new FuseLink(1, 2), new FuseLink(1, 3)]);

    [Fact]
    public void AWrittenShowReadsBackExactly()
    {
        // The floats are compared without a tolerance, so a writer that rounds its digits fails
        // here.
        var back = ShowFile.Parse(ShowFile.Serialize(Sample));
        Assert.Equal(Sample.Name, back.Name);
        Assert.Equal(Sample.FuseSpeed, back.FuseSpeed);
        Assert.Equal(Sample.Articles, back.Articles);
        Assert.Equal(Sample.Chains, back.Chains);
    }

    /// <summary>
    /// Holds no braces and no trailing comma; a case adds the opening brace and a comma before its
    /// next property.
    /// </summary>
    private const string Head = "\"format\": \"skyburst-show\", \"version\": 1";
    private const string Two = "\"articles\": [{\"id\": 1, \"position\": [0, 0, 0]}, {\"id\": 2, \"position\": [1, 0, 0]}]";

    /// <summary>
    /// Texts run from broken JSON, through a wrong format or version, to well-formed shows with bad
    /// values. 1e39 is legal JSON but larger than a float can hold (about 3.4e38), so it counts as
    /// not a number. The last text is well-formed too, and is refused for its deep nesting.
    /// </summary>
    [Theory]
    [InlineData("", "damaged")]
    [InlineData("{\"format\": \"skyburst-show\", \"version\": 1, \"articles\": [{\"id\": 1, \"posi", "damaged")]
    [InlineData("[1, 2, 3]", "does not hold a show")]
    [InlineData("{\"version\": 1, \"articles\": []}", "not a show")]
    [InlineData("{\"format\": \"skyburst-show\", \"version\": 7, \"articles\": []}", "version 7")]
    [InlineData("{" + Head + "}", "no list of \"articles\"")]
    [InlineData("{" + Head + ", \"articles\": [3]}", "article 1 is not an object")]
    [InlineData("{" + Head + ", \"articles\": [{\"id\": \"one\", \"position\": [0, 0, 0]}]}", "article 1 has no whole number \"id\"")]
    [InlineData("{" + Head + ", \"articles\": [{\"id\": 1.5, \"position\": [0, 0, 0]}]}", "article 1 has no whole number \"id\"")]
    [InlineData("{" + Head + ", \"articles\": [{\"id\": 1, \"position\": [0, 0]}]}", "three numbers")]
    [InlineData("{" + Head + ", \"articles\": [{\"id\": 1, \"position\": [0, \"up\", 0]}]}", "position is not a number")]
    [InlineData("{" + Head + ", \"articles\": [{\"id\": 1, \"position\": [1e39, 0, 0]}]}", "position is not a number")]
    [InlineData("{" + Head + ", \"articles\": [{\"id\": 1, \"position\": [0, 0, 0], \"cue\": -1}]}", "the cue -1 s is outside")]
    [InlineData("{" + Head + ", \"articles\": [{\"id\": 1, \"position\": [0, 0, 0], \"cue\": 9999}]}", "the cue 9999 s is outside")]
    [InlineData("{" + Head + ", \"articles\": [{\"id\": 1, \"position\": [0, 0, 0], \"turn\": 1e30}]}", "turn")]
    [InlineData("{" + Head + ", \"fuseSpeed\": 0, \"articles\": []}", "fuse speed 0 m/s")]
    [InlineData("{" + Head + ", " + Two + ", \"chains\": [{\"from\": 1, \"to\": 3}]}", "fuse chain 1 names article 3, but the show has 2 articles")]
    [InlineData("{" + Head + ", " + Two + ", \"chains\": [{\"from\": 0, \"to\": 2}]}", "names article 0")]
    [InlineData("{" + Head + ", " + Two + ", \"chains\": [{\"from\": 1, \"to\": 2}, {\"from\": 1, \"to\": 2}]}", "a second time")]
    [InlineData("{" + Head + ", " + Two + ", \"chains\": [{\"from\": 2, \"to\": 2}]}", "circle: 2 → 2")]
    [InlineData("{" + Head + ", " + Two + ", \"chains\": [{\"from\": 1, \"to\": 2}, {\"from\": 2, \"to\": 1}]}", "circle: 1 → 2 → 1")]
    [InlineData("{" + Head + ", \"articles\": [], \"x\": [[[[[[[[[[1]]]]]]]]]]}", "damaged")]
    public void ADamagedOrHostileShowIsRefusedWithTheReason(string text, string reason)
    {
        var e = Assert.Throws<ShowFileException>(() => ShowFile.Parse(text));
        // Only a fragment is matched, so the rest of a message may be reworded while the quoted
        // part has to stay.
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void ACircleDeepInALongChainIsFoundAndNamed()
    {
        // 1 → 2 → … → 150 → 100: the circle is the last 51 links, behind a long run a recursive walk would stack.
        int n = 150;
        var links = Enumerable.Range(1, n - 1).Select(i => new FuseLink(i, i + 1)).Append(new FuseLink(n, 100)).ToList();
        var cycle = FuseGraph.FindCycle(n, links);
        Assert.NotNull(cycle);
        // Range(100, 51) gives 100 to 150, and the appended 100 closes the circle. The lead-in 1
        // to 99 must not be part of the answer.
        Assert.Equal(Enumerable.Range(100, 51).Append(100), cycle);
        // Taking 149 links drops the closing 150 → 100 and leaves a straight chain, for which the
        // result is null.
        Assert.Null(FuseGraph.FindCycle(n, links.Take(n - 1).ToList()));
        // Branches that meet again are no circle.
        Assert.Null(FuseGraph.FindCycle(4, [new(1, 2), new(1, 3), new(2, 4), new(3, 4)]));
    }

    [Fact]
    public void TooManyArticlesAndOversizedFilesAreRefused()
    {
        // One article over the limit. The message checked next spells out 200, so a change to
        // MaxArticles has to be made there as well.
        var many = string.Join(", ", Enumerable.Repeat("{\"id\": 1, \"position\": [0, 0, 0]}", ShowPlan.MaxArticles + 1));
        Assert.Contains("more than 200", Assert.Throws<ShowFileException>(() => ShowFile.Parse("{" + Head + ", \"articles\": [" + many + "]}")).Message);

        var path = Path.Combine(Path.GetTempPath(), "show-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            // The padding alone is MaxBytes characters of one byte each, so with the JSON around
            // it the file must exceed the limit.
            File.WriteAllText(path, "{" + Head + ", \"articles\": [], \"pad\": \"" + new string('x', (int)ShowFile.MaxBytes) + "\"}", Encoding.UTF8);
            Assert.Contains("more than a show can hold", Assert.Throws<ShowFileException>(() => ShowFile.Read(path)).Message);
        }
        finally { File.Delete(path); }
        // The file was deleted just above, so the same path now serves as the missing one. Absence
        // must also surface as a ShowFileException.
        Assert.Contains("does not exist", Assert.Throws<ShowFileException>(() => ShowFile.Read(path)).Message);
    }

    [Fact]
    public void NamesAreCleanedAndFileNamesStayInsideTheFolder()
    {
        Assert.Equal("a b", ShowNames.Clean("  a\u0000 b\n "));
        Assert.Equal(ShowPlan.MaxNameLength, ShowNames.Clean(new string('n', 500)).Length);
        // Both dots and both slashes become underscores: "../" turns into three, and the later
        // slash into one.
        Assert.Equal("___etc_passwd", ShowNames.FileStem("../etc/passwd"));
        Assert.Equal("烟花 Show-2", ShowNames.FileStem("烟花 Show-2"));
        // A blank name falls back to "show", whereas ".." keeps its length as "__" and so can't
        // point to the parent folder.
        Assert.Equal("show", ShowNames.FileStem(" \t"));
        Assert.Equal("__", ShowNames.FileStem(".."));
    }
}
