using Skyburst.Engine.Logging;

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

    /// <summary>The full file path of a resource, or null (with a line in the log) when it is refused or missing.</summary>
    public string? Resolve(string path, bool warnIfMissing = true)
    {
        if (!IsSafe(path, out var reason))
        {
            _log.Error($"Resource path refused: \"{path}\" ({reason}).");
            return null;
        }
        foreach (var ext in Extensions)
        {
            var full = Path.GetFullPath(Path.Combine(_root, path + ext));
            if (!File.Exists(full)) continue;
            if (!StaysInside(full))
            {
                _log.Error($"Resource path refused: \"{path}\" (a link leads outside the content folder).");
                return null;
            }
            return full;
        }
        if (warnIfMissing) _log.Warning($"Resource not found: \"{path}\".");
        return null;
    }

    public string? LoadText(string path)
    {
        var full = Resolve(path);
        return full is null ? null : File.ReadAllText(full);
    }

    public byte[]? LoadBytes(string path)
    {
        var full = Resolve(path);
        return full is null ? null : File.ReadAllBytes(full);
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

    /// <summary>True when the file and every folder up to the root resolve inside the root, following links.</summary>
    private bool StaysInside(string full)
    {
        var rootReal = RealPath(_root);
        var real = RealPath(full);
        return real.StartsWith(rootReal.EndsWith(Path.DirectorySeparatorChar) ? rootReal : rootReal + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }

    private static string RealPath(string path)
    {
        // Resolve links segment by segment so a linked folder anywhere in the chain is seen.
        var parts = Path.GetFullPath(path).Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        string cur = Path.GetPathRoot(Path.GetFullPath(path)) ?? "/";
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
