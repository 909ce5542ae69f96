/*
 * Runs AudioClipLibrary over a temporary content folder holding one valid and one broken sound,
 * and checks that clips are shared and failures reported once. xUnit makes a new instance of the
 * class for each test, so each starts with its own folder, library and log sink, and Dispose
 * deletes the folder.
 */
using Skyburst.Engine.Audio;
using Skyburst.Engine.Logging;
using Skyburst.Engine.Resources;

namespace Skyburst.Engine.Tests.Audio;

public sealed class AudioClipLibraryTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("skyburst-clips-").FullName;
    private readonly CaptureLogSink _sink = new();
    private readonly AudioClipLibrary _library;

    public AudioClipLibraryTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "sounds"));
        // 441 mono samples at 44,100 Hz last 0.01 s, the length checked below.
        File.WriteAllBytes(Path.Combine(_root, "sounds", "pop.wav"), WavFile.Write(new float[441], 1, 44100));
        File.WriteAllText(Path.Combine(_root, "sounds", "broken.wav"), "not a sound");
        var log = new Log();
        log.AddSink(_sink);
        _library = new AudioClipLibrary(new ResourceStore(_root, log), log);
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void AClipIsLoadedOnceAndSharedWithOrWithoutItsExtension()
    {
        var clip = _library.Get("sounds/pop");
        Assert.NotNull(clip);
        Assert.Equal("pop", clip.Name);
        Assert.Same(clip, _library.Get("sounds/pop"));
        Assert.Equal(0.01f, _library.Get("sounds/pop.wav")!.Length, 5);
    }

    [Theory]
    [InlineData("sounds/missing")]
    [InlineData("sounds/broken")]
    [InlineData("../outside")]
    public void AClipThatCannotBeHadIsNullAndReportedOnce(string path)
    {
        Assert.Null(_library.Get(path));
        Assert.Null(_library.Get(path));
        // Two failed lookups leave one entry, so the library has to remember failures as well as
        // clips.
        Assert.Single(_sink.Entries);
    }
}
