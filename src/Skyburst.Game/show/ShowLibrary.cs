namespace Skyburst.Game.Show;

/// <summary>
/// The saved shows: one JSON file per show in the user's data folder ($XDG_DATA_HOME, else ~/.local/share), in
/// "Skyburst/shows". Every write replaces its file in one step, as the preference store does.
/// </summary>
internal sealed class ShowLibrary
{
    public const string Extension = ".json";

    public ShowLibrary(string folder) => Folder = folder;

    public string Folder { get; }

    /// <summary>The shows folder of <paramref name="program"/> in the user's data home.</summary>
    public static string DefaultFolder(string program = "Skyburst")
    {
        var home = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // The base directory rules take only absolute paths; anything else falls back to the default.
        if (string.IsNullOrEmpty(home) || !System.IO.Path.IsPathRooted(home))
            home = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return System.IO.Path.Combine(home, program, "shows");
    }

    /// <summary>Every show file, newest first; a file that cannot be read is listed with its problem so it can be deleted.</summary>
    public List<SavedShowEntry> List()
    {
        var list = new List<SavedShowEntry>();
        if (!Directory.Exists(Folder)) return list;
        string[] files;
        try { files = Directory.GetFiles(Folder, "*" + Extension); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return list; }
        foreach (var path in files)
        {
            DateTime saved = File.GetLastWriteTimeUtc(path);
            try
            {
                var plan = ShowFile.Read(path);
                list.Add(new SavedShowEntry(plan.Name.Length > 0 ? plan.Name : Stem(path), path, saved, null));
            }
            catch (ShowFileException e)
            {
                list.Add(new SavedShowEntry(Stem(path), path, saved, e.Message));
            }
        }
        list.Sort((a, b) => b.SavedUtc != a.SavedUtc ? b.SavedUtc.CompareTo(a.SavedUtc) : string.CompareOrdinal(a.Name, b.Name));
        return list;
    }

    /// <summary>Saves the show under its name: a show of the same name is replaced; another name that makes the same file name gets a numbered file.</summary>
    /// <returns>The path written.</returns>
    /// <exception cref="IOException">The file could not be written.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written.</exception>
    public string Save(ShowPlan plan)
    {
        var path = PathFor(plan.Name, except: null);
        ShowFile.Write(path, plan);
        return path;
    }

    /// <summary>Gives the show in <paramref name="path"/> a new name: it is written under the new name, then the old file is removed.</summary>
    /// <returns>The new path.</returns>
    /// <exception cref="ShowFileException">The show cannot be read, the name is empty, or another show has that name.</exception>
    /// <exception cref="IOException">A file could not be written or removed.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written.</exception>
    public string Rename(string path, string newName)
    {
        newName = ShowNames.Clean(newName);
        if (newName.Length == 0) throw new ShowFileException("a show needs a name");
        var plan = ShowFile.Read(path);
        foreach (var e in List())
            if (e.Name == newName && !SamePath(e.Path, path)) throw new ShowFileException($"there is already a show named \"{newName}\"");
        var target = PathFor(newName, except: path);
        ShowFile.Write(target, plan with { Name = newName });
        if (!SamePath(target, path)) File.Delete(path);
        return target;
    }

    /// <exception cref="IOException">The file could not be removed.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written.</exception>
    public void Delete(string path)
    {
        if (File.Exists(path)) File.Delete(path);
    }

    /// <summary>"Show 1", "Show 2", …: the first such name no saved show has.</summary>
    public string NextFreeName(string prefix)
    {
        var names = new HashSet<string>(List().Select(e => e.Name), StringComparer.Ordinal);
        for (int i = 1; ; i++)
        {
            var name = prefix + " " + i;
            if (!names.Contains(name)) return name;
        }
    }

    private string PathFor(string name, string? except)
    {
        var stem = ShowNames.FileStem(name);
        for (int i = 1; ; i++)
        {
            var candidate = System.IO.Path.Combine(Folder, (i == 1 ? stem : stem + " " + i) + Extension);
            if (!File.Exists(candidate) || (except is not null && SamePath(candidate, except))) return candidate;
            // The same show name saved again replaces its own file.
            try
            {
                if (ShowFile.Read(candidate).Name == name) return candidate;
            }
            catch (ShowFileException) { }
        }
    }

    private static string Stem(string path) => System.IO.Path.GetFileNameWithoutExtension(path);

    private static bool SamePath(string a, string b) =>
        string.Equals(System.IO.Path.GetFullPath(a), System.IO.Path.GetFullPath(b), StringComparison.Ordinal);
}
