using Skyburst.Engine.Logging;
using Skyburst.Engine.Platform;

namespace Skyburst.Engine.Resources;

/// <summary>
/// Text and binary assets of the content folder, addressed by paths such as "My/lang". A path may name the file with
/// or without its extension. Paths that would leave the content folder are refused.
/// </summary>
public sealed class ResourceStore
{
    private static readonly string[] Extensions = { "", ".txt", ".json", ".jsonc", ".bytes", ".png", ".wav", ".otf", ".ttf" };
    private readonly Log _log;
    private readonly string _root;

    public ResourceStore(string contentRoot, Log log)
    {
        _log = log;
        _root = Path.GetFullPath(contentRoot);
    }

    public string ContentRoot => _root;

    /// <summary>The log refusals and read failures go to (the world's).</summary>
    public Log Log => _log;

    /// <summary>The full file path of a resource, or null (with a line in the log) when it is refused or missing.</summary>
    public string? Resolve(string path, bool warnIfMissing = true)
    {
        var full = Find(path, out var refusal);
        if (refusal is not null) _log.Error($"Resource refused: \"{path}\" ({refusal}).");
        else if (full is null && warnIfMissing) _log.Warning($"Resource not found: \"{path}\".");
        return full;
    }

    /// <summary>
    /// The full file path of a resource, or null: missing (no <paramref name="refusal"/>) or refused, with the reason
    /// (an unsafe path, a link leading outside the folder or round in a loop, a pipe or device named like a file).
    /// </summary>
    public string? Find(string path, out string? refusal)
    {
        if (!IsSafe(path, out var reason))
        {
            refusal = reason;
            return null;
        }
        refusal = null;
        foreach (var ext in Extensions)
        {
            var full = Path.GetFullPath(Path.Combine(_root, path + ext));
            switch (LocalFile.KindOf(full))
            {
                case FileKind.Missing or FileKind.Directory: continue;
                case FileKind.Unreachable:
                    // Another extension may still name a plain file.
                    refusal ??= "it cannot be reached: a loop of links, or a folder that may not be entered";
                    continue;
                case FileKind.Special:
                    // Opening a pipe waits for a writer that never comes; a device never ends.
                    refusal = "not a regular file (a pipe, device or socket)";
                    return null;
            }
            if (!StaysInside(full, out var loop))
            {
                refusal = loop ? "a loop of links" : "a link leads outside the content folder";
                return null;
            }
            refusal = null;
            return full;
        }
        return null;
    }

    /// <summary>The text of a resource, or null (with a line in the log) when it is refused, missing, too large or unreadable.</summary>
    public string? LoadText(string path)
    {
        var full = Resolve(path);
        if (full is null) return null;
        try { return LocalFile.ReadAllText(full, Limits.ContentFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Resource \"{path}\" cannot be read: {e.Message}.");
            return null;
        }
    }

    /// <summary>The bytes of a resource, at most <paramref name="maxBytes"/>; null (with a line in the log) as for <see cref="LoadText"/>.</summary>
    public byte[]? LoadBytes(string path, long maxBytes = Limits.ContentFileBytes)
    {
        var full = Resolve(path);
        if (full is null) return null;
        try { return LocalFile.ReadAllBytes(full, maxBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Resource \"{path}\" cannot be read: {e.Message}.");
            return null;
        }
    }

    public bool Exists(string path) => IsSafe(path, out _) && Resolve(path, warnIfMissing: false) is not null;

    /// <summary>A relative path of plain segments: no root, no drive, no "..", no empty or "." segment.</summary>
    public static bool IsSafe(string path, out string reason)
    {
        reason = "";
        if (string.IsNullOrWhiteSpace(path)) { reason = "empty"; return false; }
        if (path.Contains('\0')) { reason = "NUL character"; return false; }
        if (Path.IsPathRooted(path) || path.StartsWith('/') || path.StartsWith('\\') || (path.Length > 1 && path[1] == ':'))
        { reason = "absolute path"; return false; }
        foreach (var seg in path.Split('/', '\\'))
        {
            if (seg == "..") { reason = "leaves the content folder"; return false; }
            if (seg.Length == 0 || seg == ".") { reason = "empty segment"; return false; }
        }
        return true;
    }

    /// <summary>True when the file and every folder up to the root resolve inside the root, following links; a loop of links stays nowhere.</summary>
    private bool StaysInside(string full, out bool loop)
    {
        loop = false;
        string rootReal, real;
        try
        {
            // The folders above the content root are resolved once: every file's walk below starts from there.
            rootReal = _rootReal ??= RealPath(Path.GetPathRoot(_root) ?? "/", _root);
            real = RealPath(rootReal, full[_root.Length..]);
        }
        catch (IOException)
        {
            loop = true;
            return false;
        }
        return real.StartsWith(rootReal.EndsWith(Path.DirectorySeparatorChar) ? rootReal : rootReal + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }

    private string? _rootReal;

    /// <summary><paramref name="start"/> (already resolved) followed by the segments of <paramref name="path"/>, links resolved.</summary>
    private static string RealPath(string start, string path)
    {
        // Resolve links segment by segment so a linked folder anywhere in the chain is seen.
        var parts = path.Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        string cur = start;
        foreach (var p in parts)
        {
            var next = Path.Combine(cur, p);
            FileSystemInfo info = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
            var target = info.Exists ? info.ResolveLinkTarget(returnFinalTarget: true) : null;
            cur = target is not null ? Path.GetFullPath(target.FullName) : next;
        }
        return cur;
    }
}
