using System.Text.Json;
using Skyburst.Tests.Support;

namespace Skyburst.Tests.EndToEnd;

/// <summary>The program run headless with the simulated host chosen on the command line.</summary>
public class SimulatedHostRunTests
{
    [Fact]
    public void ChannelAndAgeOnTheCommandLineAreWhatTheHostAnswersWithTestModeOff()
    {
        using var dir = new TempFolder();
        var (code, output, err) = WindowRunTests.RunProgram("", dir, "--headless", "--frames", "200", "--channel", "overseas", "--age", "16");
        Assert.True(code == 0, err);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Contains("Simulated host: channel overseas, age 16, rewarded video on, purchases off, bridge test mode off", lines);
        Assert.Contains("host: getChannel()", lines);
        // No notice on "overseas": state 1 reaches the host in the first frame, and the language is English.
        Assert.Contains("host: changeState(1)", lines);
        using var prefs = JsonDocument.Parse(File.ReadAllText(dir.File("preferences.json")));
        Assert.Equal("en", prefs.RootElement.GetProperty("strings").GetProperty("lang").GetString());
    }
}
