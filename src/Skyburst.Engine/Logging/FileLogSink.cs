using System.Text;

namespace Skyburst.Engine.Logging;

/// <summary>
/// Appends each line to a file and flushes it, so a crash keeps everything logged before it. When a write fails (a full
/// disk, a file that takes no writes), file logging stops and <c>failed</c> is told once; the run goes on.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;
    private readonly Action<string>? _failed;
    private bool _stopped;

    /// <param name="path">The log file, created anew (an earlier one is replaced).</param>
    /// <param name="failed">Told the reason when a write fails and file logging stops.</param>
    public FileLogSink(string path, Action<string>? failed = null)
    {
        _failed = failed;
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { AutoFlush = true };
    }

    /// <summary>A write failed and nothing more is written.</summary>
    public bool Stopped => _stopped;

    public void Write(LogLevel level, string message)
    {
        if (_stopped) return;
        try { _writer.WriteLine(Log.FormatLine(level, message)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _stopped = true;
            Close();
            _failed?.Invoke(e.Message);
        }
    }

    public void Dispose() => Close();

    private void Close()
    {
        // The writer still holds the failed line; closing it tries to flush that again.
        try { _writer.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException) { }
    }
}
