/*
 * Sends lines through a log with two sinks, one in memory and one on disk, and checks that both
 * receive them, that the file holds them while still open, and that a removed sink gets no more.
 */
using Skyburst.Engine.Logging;
using Skyburst.Engine.Tests.Support;

namespace Skyburst.Engine.Tests.Logging;

public class LogTests
{
    [Fact]
    public void EverySinkGetsEachLineAndTheFileHoldsItAtOnceWithItsLevel()
    {
        var dir = Directory.CreateTempSubdirectory("log-").FullName;
        try
        {
            // The logs folder does not exist yet, so the file sink has to create it.
            var path = Path.Combine(dir, "logs", "debug.log");
            var capture = new CaptureLogSink();
            var log = TestWorld.CapturingLog(capture);
            using var file = new FileLogSink(path);
            log.AddSink(file);

            log.Info("over 1");
            log.Warning("Resource not found");
            log.Error("boom");

            // Read while the sink is still open: nothing waits in a buffer.
            using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
            Assert.Equal("over 1\nWarning: Resource not found\nError: boom\n", reader.ReadToEnd().Replace("\r\n", "\n"));
            // The level prefix belongs to the file's format; the capturing sink gets the bare
            // message.
            Assert.Equal(new[] { "over 1", "Resource not found", "boom" }, capture.Messages);
            Assert.Equal(1, capture.Count("boom"));

            log.RemoveSink(capture);
            log.Info("later");
            Assert.False(capture.Contains("later"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
