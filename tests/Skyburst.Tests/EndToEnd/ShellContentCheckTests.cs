using Skyburst.Tests.Support;

namespace Skyburst.Tests.EndToEnd;

/// <summary>--check-content on a copy of the shipped content with a string-table key and an age badge taken away and a text written in.</summary>
public class ShellContentCheckTests
{
    [Fact]
    public void AKeyTheTableLacksAMalformedLineAWrittenTextAndAMissingBadgeAreEachReported()
    {
        using var dir = new TempFolder();
        var content = ContentCopy.Into(dir.File("content"));
        var table = Path.Combine(content, "My", "lang.txt");
        var lines = File.ReadAllText(table).Split('\n').Where(l => !l.StartsWith("btn_start=", StringComparison.Ordinal)).ToList();
        lines.Insert(3, "gift_btn_typo=礼物=");
        File.WriteAllText(table, string.Join('\n', lines));
        File.Delete(Path.Combine(content, "My", "Textrues", "16.png"));
        var notice = Path.Combine(content, "ui", "Notice.json");
        File.WriteAllText(notice, File.ReadAllText(notice).Replace("{ \"type\": \"Text\", \"FontSize\": 46,", "{ \"type\": \"Text\", \"text\": \"Notice\", \"FontSize\": 46,"));

        var (code, output, err) = WindowRunTests.RunProgram("", dir, "--check-content", "--content", content);
        var problems = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(1, code);
        Assert.Contains("scenes/Main.json: UI/MainMenu/StartButton/Label: LocalizationText.key: \"btn_start\" is not a key of the string table My/lang", problems);
        Assert.Contains("My/lang.txt: line 4: \"gift_btn_typo\" has no English text", problems);
        Assert.Contains("My/Textrues/16.png: the age badge picture for age 16 is missing", problems);
        Assert.Contains("scenes/Main.json: Start/Notice/Panel/Title: Text.text: \"Notice\" is written in the file; give the text a LocalizationText key instead", problems);
        // The level scenes place the same interface: the missing key is named in each of them, and nothing else is wrong.
        Assert.Equal(4, problems.Count(p => p.Contains("\"btn_start\" is not a key", StringComparison.Ordinal)));
        Assert.StartsWith("7 problem(s) in ", problems[^1]);
        Assert.Equal("", err);
    }
}
