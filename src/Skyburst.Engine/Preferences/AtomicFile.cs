using System.Text;

namespace Skyburst.Engine.Preferences;

/// <summary>
/// Replaces a file as one step: the new text goes to a temporary file beside it, is flushed to disk, and is then
/// renamed over the old file, so a kill at any moment leaves either the old or the new file, never a part of one.
/// The preference store and saved shows write through it.
/// </summary>
public static class AtomicFile
{
    /// <summary>Writes <paramref name="text"/> as UTF-8 to <paramref name="path"/>, creating its folder when needed.</summary>
    /// <param name="path">The file to replace or create.</param>
    /// <param name="text">Its whole new content.</param>
    /// <param name="beforeReplace">Test hook: runs after the temporary file is written and before it replaces the old one.</param>
    /// <exception cref="IOException">The folder or the file could not be written.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or the file may not be written.</exception>
    public static void WriteAllText(string path, string text, Action? beforeReplace = null)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var tmp = full + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(Encoding.UTF8.GetBytes(text));
            fs.Flush(flushToDisk: true);
        }
        beforeReplace?.Invoke();
        File.Move(tmp, full, overwrite: true);
    }
}
