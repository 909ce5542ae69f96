using System.Text;

namespace Skyburst.Engine.Preferences;

/// <summary>
/// Replaces a file as one step: the new text goes to a temporary file beside it that belongs to this writer alone, is
/// flushed to disk, checked to be complete, and is then renamed over the old file. A kill at any moment leaves either
/// the old or the new file, never a part of one, and two writers never write into each other's temporary file.
/// The preference store and saved shows write through it.
/// </summary>
public static class AtomicFile
{
    /// <summary>The ending of every temporary file, so a later start can find and remove those a killed writer left.</summary>
    public const string TemporaryEnding = ".tmp";

    private static int _counter;

    /// <summary>Writes <paramref name="text"/> as UTF-8 to <paramref name="path"/>, creating its folder when needed.</summary>
    /// <param name="path">The file to replace or create.</param>
    /// <param name="text">Its whole new content.</param>
    /// <param name="beforeReplace">Test hook: runs with the temporary file's path after it is written and before it replaces the old one.</param>
    /// <param name="backupPath">When set and the old file exists, the old file stays behind under this name.</param>
    /// <exception cref="IOException">The folder or the file could not be written.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or the file may not be written.</exception>
    public static void WriteAllText(string path, string text, Action<string>? beforeReplace = null, string? backupPath = null)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var tmp = $"{full}.{Environment.ProcessId}-{Interlocked.Increment(ref _counter)}{TemporaryEnding}";
        try
        {
            var bytes = Encoding.UTF8.GetBytes(text);
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            // Only a complete temporary file may replace the old one, whatever happened to it meanwhile.
            if (new FileInfo(tmp).Length != bytes.Length) throw new IOException("the temporary file was not written in full");
            beforeReplace?.Invoke(tmp);
            if (new FileInfo(tmp).Length != bytes.Length) throw new IOException("the temporary file changed before it was put in place");
            if (backupPath is not null && File.Exists(full)) File.Replace(tmp, full, backupPath, ignoreMetadataErrors: true);
            else File.Move(tmp, full, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>Removes the temporary files writers of <paramref name="path"/> left behind; call it only when no writer can be busy.</summary>
    public static void RemoveTemporaryFiles(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        var name = Path.GetFileName(full);
        try
        {
            if (!Directory.Exists(dir)) return;
            // Earlier versions shared one temporary file per path, without the writer's mark.
            var shared = Path.Combine(dir, name + TemporaryEnding);
            foreach (var f in Directory.EnumerateFiles(dir, name + ".*" + TemporaryEnding).Append(shared))
            {
                try { File.Delete(f); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
