using Skyburst.Engine.Logging;
using Skyburst.Engine.Platform;
using Skyburst.Engine.Resources;
using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Content;

/// <summary>Loads every scene and template of a content folder without running them and prints each problem.</summary>
public static class ContentChecker
{
    /// <summary>Checks with the component types of every loaded assembly built on the engine; exit code 0 when clean, 1 otherwise.</summary>
    public static int Run(string contentRoot, TextWriter output) =>
        Run(contentRoot, output, ComponentTypeRegistry.FromLoadedAssemblies(), null);

    /// <summary>Checks every scene and template under <paramref name="contentRoot"/>, one line per problem on <paramref name="output"/>; exit code 0 when clean, 1 otherwise.</summary>
    /// <param name="contentRoot">The content folder.</param>
    /// <param name="output">Where the problem lines and the closing line go.</param>
    /// <param name="types">The component types scene files may name.</param>
    /// <param name="registerLoaders">Adds the asset loaders (sounds, pictures, meshes…) the program uses, so asset references are checked too.</param>
    /// <param name="gameChecks">
    /// The game's own rules over the loaded files (string-table keys, pictures loaded by path…): each returned line is
    /// one more problem, in the same "file: object path: field: reason" form.
    /// </param>
    public static int Run(string contentRoot, TextWriter output, ComponentTypeRegistry types, Action<AssetDatabase, ResourceStore>? registerLoaders,
        Func<LoadedContent, IEnumerable<string>>? gameChecks = null)
    {
        if (!Directory.Exists(contentRoot))
        {
            output.WriteLine($"{contentRoot}: content folder not found");
            return 1;
        }
        var world = new World(new WorldOptions { ContentRoot = contentRoot, Log = new Log() });
        var loader = new ContentLoader(world, types) { AcceptAssetsWithoutLoader = true };
        registerLoaders?.Invoke(loader.Assets, world.Resources);
        var root = world.Resources.ContentRoot;
        var found = new List<string>();
        var templates = ContentFiles(root, "templates", found);
        var scenes = ContentFiles(root, "scenes", found);
        if (templates.Count == 0 && scenes.Count == 0)
        {
            output.WriteLine($"{contentRoot}: holds no content (no scene or template files under scenes/ or templates/)");
            return 1;
        }
        var files = new List<LoadedFile>();
        foreach (var t in templates)
            if (loader.LoadTemplate(t) is { } made) files.Add(new LoadedFile(t, [made]));
        foreach (var s in scenes) files.Add(new LoadedFile(s, loader.BuildScene(s, activate: false)));
        var problems = new List<string>();
        if (gameChecks is not null) problems.AddRange(gameChecks(new LoadedContent(files, loader, world.Resources)));
        problems.InsertRange(0, loader.Problems);
        problems.InsertRange(0, found);
        foreach (var line in problems) output.WriteLine(line);
        output.WriteLine(problems.Count == 0
            ? $"Content OK: {scenes.Count} scene(s), {templates.Count} template(s)."
            : $"{problems.Count} problem(s) in {scenes.Count} scene(s), {templates.Count} template(s).");
        return problems.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// Content paths ("templates/rockets/peony.json") of the JSON files under a top folder, in a stable order. Folder
    /// links are not followed (their files are checked where they lie, and a link back up would repeat everything
    /// below it); a link that goes round in a loop or out of the content folder, and a pipe or device named like a
    /// content file, are problems.
    /// </summary>
    private static List<string> ContentFiles(string root, string folder, List<string> problems)
    {
        var files = new List<string>();
        var top = Path.Combine(root, folder);
        if (Directory.Exists(top)) Walk(new DirectoryInfo(top));
        files.Sort(StringComparer.Ordinal);
        return files;

        void Walk(DirectoryInfo dir)
        {
            IEnumerable<FileSystemInfo> entries;
            try { entries = dir.EnumerateFileSystemInfos().OrderBy(e => e.Name, StringComparer.Ordinal).ToList(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problems.Add($"{Relative(dir.FullName)}: cannot be read: {e.Message}");
                return;
            }
            foreach (var entry in entries)
            {
                var kind = LocalFile.KindOf(entry.FullName);
                bool link = entry.LinkTarget is not null;
                bool json = entry.Name.EndsWith(".json", StringComparison.OrdinalIgnoreCase) || entry.Name.EndsWith(".jsonc", StringComparison.OrdinalIgnoreCase);
                if (kind == FileKind.Unreachable && (link || json)) problems.Add($"{Relative(entry.FullName)}: cannot be reached (a loop of links, or a folder that may not be entered)");
                else if (kind == FileKind.Directory && !link) Walk((DirectoryInfo)entry);
                else if (kind == FileKind.Directory)
                {
                    if (!Inside(entry, out bool loops)) problems.Add($"{Relative(entry.FullName)}: a folder link that leads outside the content folder");
                    else if (loops) problems.Add($"{Relative(entry.FullName)}: a folder link back to a folder it is in (a loop)");
                }
                else if (kind == FileKind.Special && json) problems.Add($"{Relative(entry.FullName)}: not a regular file (a pipe, device or socket)");
                else if (kind == FileKind.Regular && json) files.Add(Relative(entry.FullName));
            }
        }

        // Whether a folder link leads inside the content folder, and whether it leads back to a folder it is in.
        bool Inside(FileSystemInfo link, out bool loops)
        {
            loops = false;
            try
            {
                var target = link.ResolveLinkTarget(returnFinalTarget: true)?.FullName;
                if (target is null) return false;
                target = Path.TrimEndingDirectorySeparator(Path.GetFullPath(target)) + Path.DirectorySeparatorChar;
                var parent = Path.TrimEndingDirectorySeparator(Path.GetDirectoryName(link.FullName)!) + Path.DirectorySeparatorChar;
                loops = parent.StartsWith(target, StringComparison.Ordinal);
                var realRoot = new DirectoryInfo(root).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? root;
                return new[] { root, realRoot }.Any(r => target.StartsWith(Path.TrimEndingDirectorySeparator(Path.GetFullPath(r)) + Path.DirectorySeparatorChar, StringComparison.Ordinal));
            }
            catch (IOException) { return false; }
        }

        string Relative(string full) => Path.GetRelativePath(root, full).Replace('\\', '/');
    }
}
