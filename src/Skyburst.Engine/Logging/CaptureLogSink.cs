/*
 * Appends each written line to one in-memory list, keeping the level apart from the raw text, and
 * answers queries by scanning that list.
 */
namespace Skyburst.Engine.Logging;

/// <summary>Keeps every line in memory for tests to read.</summary>
public sealed class CaptureLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = new();

    /// <summary>
    /// A live view: later writes appear in it and Clear empties it.
    /// </summary>
    public IReadOnlyList<LogEntry> Entries => _entries;
    public IEnumerable<string> Messages => _entries.Select(e => e.Message);

    public void Write(LogLevel level, string message) => _entries.Add(new LogEntry(level, message));

    public int Count(string message) => _entries.Count(e => e.Message == message);
    public bool Contains(string message) => _entries.Any(e => e.Message == message);
    public void Clear() => _entries.Clear();
}
