/*
 * Checks how a resource store finds files under its content root and what it logs when it returns
 * nothing. The constructor builds a real folder tree in the temp directory, with symbolic links
 * that stay inside the content folder and others that lead out of it, and gives the store a log
 * that captures its lines. xUnit makes a new instance for each test case, so a case starts with
 * its own tree and an empty log, and Dispose removes the tree afterwards.
 */
using Skyburst.Engine.Logging;
using Skyburst.Engine.Resources;
using Skyburst.Engine.Tests.Support;

namespace Skyburst.Engine.Tests.Resources;

public sealed class ResourceStoreTests : IDisposable
{
    private readonly string _base = Directory.CreateTempSubdirectory("content-").FullName;
    private readonly CaptureLogSink _lines = new();
    private readonly ResourceStore _store;

    public ResourceStoreTests()
    {
        var content = Path.Combine(_base, "content");
        var outside = Path.Combine(_base, "outside");
        Directory.CreateDirectory(Path.Combine(content, "My", "Textrues"));
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(content, "My", "lang.txt"), "key\tzh\ten");
        File.WriteAllBytes(Path.Combine(content, "My", "Textrues", "12.png"), new byte[] { 0x89, 0x50 });
        File.WriteAllText(Path.Combine(outside, "secret.txt"), "secret");
        // A relative link target is resolved from the folder that holds the link, so two steps up
        // from content/My lands in the temp base, next to outside.
        File.CreateSymbolicLink(Path.Combine(content, "My", "evil.txt"), Path.Combine("..", "..", "outside", "secret.txt"));
        Directory.CreateSymbolicLink(Path.Combine(content, "Linked"), outside);
        File.CreateSymbolicLink(Path.Combine(content, "alias.txt"), Path.Combine("My", "lang.txt"));
        _store = new ResourceStore(content, TestWorld.CapturingLog(_lines));
    }

    public void Dispose() => Directory.Delete(_base, recursive: true);

    [Theory]
    [InlineData("My/lang")]
    [InlineData("My/lang.txt")]
    [InlineData("alias")] // a link that stays inside the content folder is fine
    public void TextLoadsByPathWithOrWithoutExtension(string path)
    {
        Assert.Equal("key\tzh\ten", _store.LoadText(path));
        Assert.Empty(_lines.Entries);
    }

    [Fact]
    public void PicturesLoadAsBytes()
    {
        Assert.Equal(new byte[] { 0x89, 0x50 }, _store.LoadBytes("My/Textrues/12"));
        Assert.True(_store.Exists("My/Textrues/12"));
    }

    [Theory]
    [InlineData("../outside/secret")]
    [InlineData("My/../../outside/secret")]
    [InlineData("My\\..\\..\\outside\\secret")]
    [InlineData("/etc/passwd")]
    [InlineData("ABSOLUTE")]
    [InlineData("My/evil")]
    [InlineData("Linked/secret")]
    [InlineData("")]
    public void PathsThatLeaveTheContentFolderAreRefusedWithOneError(string path)
    {
        // Attribute arguments must be compile-time constants, so this marker is swapped for the
        // real path here. The file it names exists inside the content folder, yet an absolute path
        // is still refused.
        if (path == "ABSOLUTE") path = Path.Combine(_store.ContentRoot, "My", "lang.txt");
        Assert.Null(_store.LoadText(path));
        // Counted before Exists is called, so the single error comes from LoadText.
        var line = Assert.Single(_lines.Entries);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.False(_store.Exists(path));
    }

    [Fact]
    public void AMissingResourceGivesNullAndAWarning()
    {
        Assert.Null(_store.LoadText("My/Animations/Controller/ButtonScale"));
        var line = Assert.Single(_lines.Entries);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("My/Animations/Controller/ButtonScale", line.Message);
        Assert.False(_store.Exists("My/none"));
        Assert.Single(_lines.Entries); // asking whether it exists writes nothing
    }
}
