/*
 * Checks that OpenTypeCheck.Problem returns null for the shipped font and a telling reason for
 * damaged bytes, and that FontCache answers an unreadable font path with the built-in font and a
 * single logged error. The byte tests work on copies or slices of the array read once into
 * Shipped, while the cache test builds its own content folder under the temp directory.
 */
using System.Diagnostics;
using Skyburst.Backend.Text;
using Skyburst.Engine.Logging;
using Skyburst.Engine.Resources;

namespace Skyburst.Backend.Tests.Text;

public class FontCheckTests
{
    private static readonly byte[] Shipped = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "content", Engine.UI.Font.DefaultPath));

    [Fact]
    public void TheShippedFontPasses() => Assert.Null(OpenTypeCheck.Problem(Shipped));

    [Theory]
    [InlineData("cut to 1,000 bytes", "past the end")]
    [InlineData("cut to 1,000,000 bytes", "past the end")]
    [InlineData("one byte changed in the outlines", "checksum")]
    [InlineData("a picture renamed", "not an OpenType")]
    [InlineData("empty", "too short")]
    public void ADamagedFontIsCaughtBeforeTheNativeLoaderSeesIt(string damage, string reason)
    {
        // A name without an arm of its own falls to the last one and yields zero bytes; "empty"
        // relies on that.
        var data = damage switch
        {
            "cut to 1,000 bytes" => Shipped[..1000],
            "cut to 1,000,000 bytes" => Shipped[..1_000_000],
            "one byte changed in the outlines" => Flip(Shipped, Shipped.Length * 3 / 4),
            "a picture renamed" => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, .. new byte[200]],
            _ => [],
        };
        Assert.Contains(reason, OpenTypeCheck.Problem(data));
    }

    private static byte[] Flip(byte[] data, int at)
    {
        // Shipped is static and shared by the tests, so flipping a byte in place could make
        // TheShippedFontPasses fail.
        var copy = (byte[])data.Clone();
        copy[at] ^= 0x5A;
        return copy;
    }

    [Fact]
    public void AFontThatCannotBeReadFallsBackToTheBuiltInFontWithOneError()
    {
        var dir = Directory.CreateTempSubdirectory("fonts-").FullName;
        Directory.CreateDirectory(Path.Combine(dir, "fonts"));
        // A pipe never ends a read; the check refuses it before opening it.
        Process.Start("mkfifo", Path.Combine(dir, "fonts", "pipe.otf"))!.WaitForExit();
        var lines = new CaptureLogSink();
        var log = new Log();
        log.AddSink(lines);
        using var fonts = new FontCache(new ResourceStore(dir, log), log);

        Assert.True(fonts.GetForEm("fonts/pipe.otf", 24).IsBuiltIn);
        // Asking for a second size of the same path shows that the failure is logged once per
        // path, not once per size.
        Assert.True(fonts.GetForEm("fonts/pipe.otf", 30).IsBuiltIn);
        var error = Assert.Single(lines.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Equal("Font \"fonts/pipe.otf\" cannot be read: not a regular file (a pipe, device or socket); texts use the built-in font.", error.Message);
        Directory.Delete(dir, recursive: true);
    }
}
