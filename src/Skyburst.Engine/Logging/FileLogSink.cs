using System.Text;

namespace Skyburst.Engine.Logging;

/// <summary>Appends each line to a file and flushes it, so a crash keeps everything logged before it.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;

    public FileLogSink(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { AutoFlush = true };
    }

    public void Write(LogLevel level, string message) => _writer.WriteLine(Log.FormatLine(level, message));

    public void Dispose() => _writer.Dispose();
}
