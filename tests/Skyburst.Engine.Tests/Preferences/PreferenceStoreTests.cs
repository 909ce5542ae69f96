/*
 * Checks that preferences written to a JSON file survive restarts, crashes, damage and a second
 * writer. A restart is played by calling Open again on the same path, which builds a new store
 * that has to read everything from disk. Tests damage or block the file between two such calls, or
 * step in through the BeforeReplace hook, which runs between writing the temporary file and
 * putting it in place. The capturing log sink then shows whether the store stayed quiet, warned or
 * reported an error.
 */
using System.Diagnostics;
using Skyburst.Engine.Logging;
using Skyburst.Engine.Preferences;
using Skyburst.Engine.Tests.Support;

namespace Skyburst.Engine.Tests.Preferences;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// A directory of its own for each test instance, removed with its contents in Dispose, so
    /// leftovers of one test cannot be found by another.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("prefs-").FullName;
    private readonly CaptureLogSink _lines = new();
    private readonly Log _log;

    public PreferenceStoreTests() => _log = TestWorld.CapturingLog(_lines);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The "sub" folder does not exist at first, so the store has to create it. Tests that place a
    /// file by hand before any write must create it themselves.
    /// </summary>
    private string FilePath => Path.Combine(_dir, "sub", "preferences.json");
    private PreferenceStore Open() => new(FilePath, _log);

    [Fact]
    public void ValuesSurviveAReloadAndAKeyHoldsOneKindOfValue()
    {
        var store = Open();
        // Zero is stored on purpose and read back with a default of 1, which tells a stored zero
        // from a missing key.
        store.SetInt("music", 0);
        store.SetString("lang", "zh");
        store.SetInt("lock3", 1);
        // Setting a string under a key that held an int drops the int, so GetInt below falls back
        // to its default of -1.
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
        // The hook throws once the temporary file is written but before it replaces the real one.
        // The exception reaches the caller, and the file on disk still says "zh".
        store.BeforeReplace = _ => throw new InvalidOperationException("power cut");
        Assert.Throws<InvalidOperationException>(() => store.SetString("lang", "en"));

        var reloaded = Open();
        Assert.Equal("zh", reloaded.GetString("lang"));
        Assert.Empty(_lines.Entries);
        // The half-finished temporary file does not block the next write.
        reloaded.SetString("lang", "en");
        Assert.Equal("en", Open().GetString("lang"));
    }

    /// <summary>
    /// Covers broken syntax, an empty file, a wrong root type, wrong value types, a null string and
    /// a duplicate key. There is no backup beside the file, so the store can only start empty, and
    /// it logs an error where a restored backup would give a warning.
    /// </summary>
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
        // The bad file was moved aside, not copied, which leaves its name free for the next write.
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
        // Read through a new store, so the deletion must already be on disk and not just in
        // memory.
        Assert.False(Open().HasKey("a"));
        Assert.True(Open().HasKey("b"));

        store.DeleteAll();
        var reloaded = Open();
        Assert.False(reloaded.HasKey("b"));
        Assert.False(reloaded.HasKey("c"));
    }

    /// <summary>
    /// Both stores open before either writes, so each starts without the other's keys. A write that
    /// saved only its own memory would erase the other's values; all 240 numbers survive only if a
    /// write merges with what is on disk at that moment.
    /// </summary>
    [Fact]
    public async Task TwoCopiesWritingAtOnceKeepEveryValueEitherWrote()
    {
        // Each copy has its own log: the sinks are not shared between threads.
        var (linesA, linesB) = (new CaptureLogSink(), new CaptureLogSink());
        var a = new PreferenceStore(FilePath, TestWorld.CapturingLog(linesA));
        var b = new PreferenceStore(FilePath, TestWorld.CapturingLog(linesB));
        var writers = new[] { (Store: a, Prefix: "a"), (Store: b, Prefix: "b") }.Select(w => Task.Run(() =>
        {
            for (int i = 0; i < 120; i++) w.Store.SetInt(w.Prefix + i, i);
            w.Store.SetString(w.Prefix + "-lang", "zh");
        })).ToArray();
        await Task.WhenAll(writers);

        var reloaded = Open();
        for (int i = 0; i < 120; i++)
        {
            Assert.Equal(i, reloaded.GetInt("a" + i, -1));
            Assert.Equal(i, reloaded.GetInt("b" + i, -1));
        }
        Assert.Equal(("zh", "zh"), (reloaded.GetString("a-lang"), reloaded.GetString("b-lang")));
        Assert.Empty(linesA.Entries.Concat(linesB.Entries));
        // The copy that wrote last also sees what the other wrote.
        Assert.True(a.HasKey("b119") || b.HasKey("a119"));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(FilePath)!, "*.tmp"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"ints\": {\"mu")]
    public void ADamagedFileFallsBackToTheBackupWithOneWarning(string damage)
    {
        var store = Open();
        // Three writes make the backup predictable: the third replaces a file holding music and
        // lang, and that file becomes the backup. UnlockLevel exists only in the file damaged
        // next, so it is not among the values expected back.
        store.SetInt("music", 0);
        store.SetString("lang", "zh");
        store.SetInt("UnlockLevel", 3);
        File.WriteAllText(FilePath, damage);

        var restored = Open();
        // The backup is the good file the last write replaced.
        Assert.Equal((0, "zh"), (restored.GetInt("music", 1), restored.GetString("lang")));
        var warning = Assert.Single(_lines.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("backup", warning.Message);
        // Recovery still keeps the damaged content aside for inspection.
        Assert.Equal(damage, File.ReadAllText(Assert.Single(Directory.GetFiles(Path.GetDirectoryName(FilePath)!, "preferences.json.corrupt-*"))));
        // The main file is whole again, so the next start is quiet.
        _lines.Clear();
        Assert.Equal("zh", Open().GetString("lang"));
        Assert.Empty(_lines.Entries);
    }

    [Fact]
    public void OnlyACompleteTemporaryFileReplacesTheGoodOne()
    {
        var store = Open();
        store.SetString("lang", "zh");
        // Empties the temporary file after it was written. The store must therefore check it after
        // the hook and before the replacement; it then logs an error, does not throw, and leaves
        // "zh" in place.
        store.BeforeReplace = tmp => File.WriteAllText(tmp, "");
        store.SetString("lang", "en");
        Assert.Contains(_lines.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Preferences could not be saved", StringComparison.Ordinal));

        _lines.Clear();
        Assert.Equal("zh", Open().GetString("lang"));
        Assert.Empty(_lines.Entries);
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(FilePath)!, "*.tmp"));
    }

    [Fact]
    public void TemporaryFilesLeftByAKilledWriterAreRemovedAtTheNextStart()
    {
        Open().SetInt("music", 1);
        var dir = Path.GetDirectoryName(FilePath)!;
        // Leftovers may carry the plain .tmp suffix or extra numbers before it. Both are removed
        // on opening, while other.tmp shows that the clean-up goes by the preferences file's name
        // and not by the extension alone.
        File.WriteAllText(Path.Combine(dir, "preferences.json.tmp"), "{\"ints\": {");
        File.WriteAllText(Path.Combine(dir, "preferences.json.4242-7.tmp"), "");
        File.WriteAllText(Path.Combine(dir, "other.tmp"), "not ours");

        Assert.Equal(1, Open().GetInt("music"));
        Assert.Equal(["other.tmp"], Directory.GetFiles(dir, "*.tmp").Select(Path.GetFileName));
        Assert.Empty(_lines.Entries);
    }

    /// <summary>
    /// Neither a folder nor a named pipe can be read as a normal file, and opening a pipe that has
    /// no writer would block. The pipe case needs the mkfifo command.
    /// </summary>
    [Theory]
    [InlineData("folder")]
    [InlineData("pipe")]
    public void AFileThatCannotBeReadIsReportedAndLeftInPlace(string kind)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        if (kind == "folder") Directory.CreateDirectory(FilePath);
        else Process.Start("mkfifo", FilePath)!.WaitForExit();

        var store = Open();
        // The value is kept in memory though it cannot be saved over the obstacle. The single log
        // entry below shows that this write adds no second error.
        store.SetString("lang", "en");
        Assert.Equal("en", store.GetString("lang"));
        var error = Assert.Single(_lines.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains("left as it is", error.Message);
        Assert.Equal(kind == "folder", Directory.Exists(FilePath));
        Assert.True(Path.Exists(FilePath));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(FilePath)!, "preferences.json.corrupt-*"));
    }
}
