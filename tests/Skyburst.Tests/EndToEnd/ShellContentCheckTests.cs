using Skyburst.Tests.Support;

namespace Skyburst.Tests.EndToEnd;

/// <summary>--check-content on a copy of the shipped content with a string-table key and an age badge taken away.</summary>
public class ShellContentCheckTests
{
    private static void Copy(string from, string to)
    {
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    [Fact]
    public void AKeyTheTableLacksAMalformedLineAndAMissingBadgeAreEachReported()
    {
        using var dir = new TempFolder();
        var content = dir.File("content");
        Copy(Path.Combine(AppContext.BaseDirectory, "content"), content);
        var table = Path.Combine(content, "My", "lang.txt");
        var lines = File.ReadAllText(table).Split('\n').Where(l => !l.StartsWith("btn_start=", StringComparison.Ordinal)).ToList();
        lines.Insert(3, "gift_btn_typo=礼物=");
        File.WriteAllText(table, string.Join('\n', lines));
        File.Delete(Path.Combine(content, "My", "Textrues", "16.png"));

        var (code, output, err) = WindowRunTests.RunProgram("", dir, "--check-content", "--content", content);
        var problems = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(1, code);
        Assert.Contains("scenes/Main.json: UI/MainMenu/StartButton/Label: LocalizationText.key: \"btn_start\" is not a key of the string table My/lang", problems);
        Assert.Contains("My/lang.txt: line 4: \"gift_btn_typo\" has no English text", problems);
        Assert.Contains("My/Textrues/16.png: the age badge picture for age 16 is missing", problems);
        // The level scenes place the same interface: the missing key is named in each of them, and nothing else is wrong.
        Assert.Equal(4, problems.Count(p => p.Contains("\"btn_start\" is not a key", StringComparison.Ordinal)));
        Assert.StartsWith("6 problem(s) in ", problems[^1]);
        Assert.Equal("", err);
    }
}
