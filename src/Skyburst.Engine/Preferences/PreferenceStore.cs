using System.Text.Json;
using System.Text.Json.Nodes;
using Skyburst.Engine.Logging;
using Skyburst.Engine.Platform;
using Skyburst.Engine.Resources;

namespace Skyburst.Engine.Preferences;

/// <summary>
/// Integers and texts by key, written to disk at the moment a value changes.
///
/// Every copy of the program may share one file. A write holds the store's lock file, reads the file again, applies
/// its one change to what it read (so a change another copy made meanwhile is kept), writes the result to a temporary
/// file of its own, checks it, and renames it over the file; the file it replaces stays behind as the backup. A kill
/// at any moment therefore leaves the old file or the new one, never an empty or half-written one. A start that finds
/// the file damaged keeps it aside and falls back to the backup; a file that cannot be read at all (permissions) is
/// left alone, and that run keeps its changes in memory.
/// </summary>
public sealed class PreferenceStore
{
    /// <summary>How long a write waits for another copy's write to finish before going ahead without the lock.</summary>
    private static readonly TimeSpan LockWait = TimeSpan.FromSeconds(3);

    private Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly Log _log;
    private bool _memoryOnly;

    /// <summary>Test hook: runs after the temporary file is written and before it replaces the old one.</summary>
    internal Action<string>? BeforeReplace;

    /// <summary>A store backed by <paramref name="path"/>; null keeps it in memory only.</summary>
    public PreferenceStore(string? path, Log log)
    {
        _path = path is null ? null : Path.GetFullPath(path);
        _log = log;
        if (_path is null) return;
        using var held = Lock();
        // No copy is writing while the lock is held, so every temporary file left is a killed writer's.
        AtomicFile.RemoveTemporaryFiles(_path);
        Open();
    }

    public string? FilePath => _path;

    /// <summary>The copy of the last good file that a start falls back to.</summary>
    public string? BackupPath => _path is null ? null : _path + ".bak";

    /// <summary>The preference file in the user's config folder (XDG config home), in a folder named after the program.</summary>
    public static string DefaultPath(string program)
    {
        var home = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home))
            home = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(home, program, "preferences.json");
    }

    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;

    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        if (!_strings.ContainsKey(key) && _ints.TryGetValue(key, out var old) && old == value) return;
        Change((ints, strings) =>
        {
            strings.Remove(key);
            ints[key] = value;
        });
    }

    public void SetString(string key, string value)
    {
        if (!_ints.ContainsKey(key) && _strings.TryGetValue(key, out var old) && old == value) return;
        Change((ints, strings) =>
        {
            ints.Remove(key);
            strings[key] = value;
        });
    }

    public void DeleteKey(string key)
    {
        if (!HasKey(key)) return;
        Change((ints, strings) =>
        {
            ints.Remove(key);
            strings.Remove(key);
        });
    }

    public void DeleteAll() => Change(static (ints, strings) =>
    {
        ints.Clear();
        strings.Clear();
    });

    private delegate void Edit(Dictionary<string, int> ints, Dictionary<string, string> strings);

    private readonly record struct Snapshot(Dictionary<string, int> Ints, Dictionary<string, string> Strings);

    private enum FileState { Missing, Good, Damaged, Unreadable }

    private void Change(Edit edit)
    {
        if (_path is null || _memoryOnly)
        {
            edit(_ints, _strings);
            return;
        }
        using var held = Lock();
        // Start from what is on disk now: another copy may have written since this one last looked.
        var state = Read(_path, out var current, out var problem);
        if (state == FileState.Unreadable)
        {
            _memoryOnly = true;
            edit(_ints, _strings);
            _log.Error($"Preferences file {_path} cannot be read any more ({problem}); it is left as it is, and this run keeps its changes in memory.");
            return;
        }
        Snapshot? baseline = state == FileState.Good ? current : null;
        if (state == FileState.Damaged && Read(BackupPath!, out var backup, out _) == FileState.Good) baseline = backup;
        var next = baseline ?? new Snapshot(new(_ints, StringComparer.Ordinal), new(_strings, StringComparer.Ordinal));
        edit(next.Ints, next.Strings);
        _ints = next.Ints;
        _strings = next.Strings;
        Write(next, backupOld: state == FileState.Good);
    }

    private void Open()
    {
        var path = _path!;
        switch (Read(path, out var snapshot, out var problem))
        {
            case FileState.Missing:
                return;
            case FileState.Good:
                Take(snapshot);
                return;
            case FileState.Unreadable:
                _memoryOnly = true;
                bool fromBackup = Read(BackupPath!, out var readable, out _) == FileState.Good;
                if (fromBackup) Take(readable);
                _log.Error($"Preferences file {path} cannot be read ({problem}); it is left as it is, and this run "
                           + (fromBackup ? $"starts from the backup {BackupPath} and " : "starts empty and ")
                           + "keeps its changes in memory.");
                return;
        }
        var aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss");
        try { File.Move(path, aside, overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { aside = "(could not be moved)"; }
        if (Read(BackupPath!, out var good, out _) == FileState.Good)
        {
            Take(good);
            _log.Warning($"Preferences file {path} is damaged ({problem}); kept aside as {aside}, restored from the backup {BackupPath}.");
            Write(good, backupOld: false);
            return;
        }
        _log.Error($"Preferences file {path} is unreadable ({problem}); kept aside as {aside}, starting empty.");
    }

    private void Take(Snapshot s)
    {
        _ints = s.Ints;
        _strings = s.Strings;
    }

    private static FileState Read(string path, out Snapshot snapshot, out string problem)
    {
        snapshot = default;
        problem = "";
        string text;
        var kind = LocalFile.KindOf(path);
        if (kind == FileKind.Missing) return FileState.Missing;
        try { text = LocalFile.ReadAllText(path, Limits.PreferenceFileBytes); }
        catch (FileNotFoundException) { return FileState.Missing; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            // Too large is damage; permissions, folders and devices are the user's to sort out and are not touched.
            return e is FileTooLargeException ? FileState.Damaged : FileState.Unreadable;
        }
        try
        {
            var root = JsonNode.Parse(text) as JsonObject ?? throw new JsonException("the file does not hold an object");
            var ints = new Dictionary<string, int>(StringComparer.Ordinal);
            var strings = new Dictionary<string, string>(StringComparer.Ordinal);
            if (root["ints"] is JsonObject io)
                foreach (var (k, v) in io) ints[k] = v?.GetValue<int>() ?? throw new JsonException($"no value for '{k}'");
            if (root["strings"] is JsonObject so)
                foreach (var (k, v) in so) strings[k] = v?.GetValue<string>() ?? throw new JsonException($"no value for '{k}'");
            snapshot = new Snapshot(ints, strings);
            return FileState.Good;
        }
        // A repeated key surfaces as ArgumentException from the parsed object.
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            problem = text.Length == 0 ? "the file is empty" : e.Message;
            return FileState.Damaged;
        }
    }

    private static string Serialize(Snapshot s)
    {
        var root = new JsonObject
        {
            ["ints"] = new JsonObject(s.Ints.OrderBy(k => k.Key, StringComparer.Ordinal).Select(kv => KeyValuePair.Create(kv.Key, (JsonNode?)kv.Value))),
            ["strings"] = new JsonObject(s.Strings.OrderBy(k => k.Key, StringComparer.Ordinal).Select(kv => KeyValuePair.Create(kv.Key, (JsonNode?)kv.Value))),
        };
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>Writes through a temporary file of this writer's own; <paramref name="backupOld"/> keeps the replaced (good) file as the backup.</summary>
    private void Write(Snapshot s, bool backupOld)
    {
        try { AtomicFile.WriteAllText(_path!, Serialize(s), BeforeReplace, backupOld ? BackupPath : null); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Preferences could not be saved to {_path}: {e.Message}");
        }
    }

    /// <summary>The store's lock file, held exclusively (an advisory lock the system drops when a holder dies).</summary>
    private IDisposable? Lock()
    {
        var lockPath = _path! + ".lock";
        var deadline = DateTime.UtcNow + LockWait;
        while (true)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(lockPath)!);
                return new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (UnauthorizedAccessException) { return null; }
            catch (IOException) when (DateTime.UtcNow < deadline && File.Exists(lockPath)) { Thread.Sleep(1); }
            catch (IOException e)
            {
                // A read-only folder fails here; the write that follows reports it.
                if (File.Exists(lockPath)) _log.Warning($"Preferences lock {lockPath} is still held by another copy ({e.Message}); going on without it.");
                return null;
            }
        }
    }
}
