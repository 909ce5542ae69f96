using Skyburst.Engine.Logging;
using Skyburst.Engine.Preferences;
using Skyburst.Engine.Tests.Support;

namespace Skyburst.Engine.Tests.Preferences;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("prefs-").FullName;
    private readonly CaptureLogSink _lines = new();
    private readonly Log _log;

    public PreferenceStoreTests() => _log = TestWorld.CapturingLog(_lines);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string FilePath => Path.Combine(_dir, "sub", "preferences.json");
    private PreferenceStore Open() => new(FilePath, _log);

    [Fact]
    public void ValuesSurviveAReloadAndAKeyHoldsOneKindOfValue()
    {
        var store = Open();
        store.SetInt("music", 0);
        store.SetString("lang", "zh");
        store.SetInt("lock3", 1);
        store.SetString("lock3", "text now");

        var again = Open();
        Assert.Equal(0, again.GetInt("music", 1));
        Assert.True(again.HasKey("music"));
        Assert.Equal("zh", again.GetString("lang"));
        Assert.Equal("text now", again.GetString("lock3"));
        Assert.Equal(-1, again.GetInt("lock3", -1));
        Assert.False(again.HasKey("UnlockLevel"));
        Assert.Equal(7, again.GetInt("UnlockLevel", 7));
        Assert.Empty(_lines.Entries);
    }

    [Fact]
    public void ACrashBetweenWritingAndReplacingLeavesTheOldFileIntact()
    {
        var store = Open();
        store.SetString("lang", "zh");
        store.BeforeReplace = () => throw new InvalidOperationException("power cut");
        Assert.Throws<InvalidOperationException>(() => store.SetString("lang", "en"));

        var reloaded = Open();
        Assert.Equal("zh", reloaded.GetString("lang"));
        Assert.Empty(_lines.Entries);
        // The half-finished temporary file does not block the next write.
        reloaded.SetString("lang", "en");
        Assert.Equal("en", Open().GetString("lang"));
    }

    [Theory]
    [InlineData("{not json")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{\"ints\": {\"music\": \"loud\"}}")]
    [InlineData("{\"ints\": {\"music\": 1.5}}")]
    [InlineData("{\"strings\": {\"lang\": null}}")]
    [InlineData("{\"ints\": {\"music\": 1, \"music\": 0}}")]
    public void ACorruptFileIsKeptAsideReportedOnceAndTheStoreStartsEmpty(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, content);

        var store = Open();
        Assert.False(store.HasKey("music"));
        var error = Assert.Single(_lines.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(FilePath)!, "preferences.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.False(File.Exists(FilePath));

        store.SetInt("music", 1);
        Assert.Equal(1, Open().GetInt("music"));
    }

    [Fact]
    public void DeleteAllAndDeleteKeyPersist()
    {
        var store = Open();
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.SetString("c", "x");
        store.DeleteKey("a");
        Assert.False(Open().HasKey("a"));
        Assert.True(Open().HasKey("b"));

        store.DeleteAll();
        var reloaded = Open();
        Assert.False(reloaded.HasKey("b"));
        Assert.False(reloaded.HasKey("c"));
    }
}
