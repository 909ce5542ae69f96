using Skyburst.Engine.Logging;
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
        var templates = ContentFiles(root, "templates");
        var scenes = ContentFiles(root, "scenes");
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
        foreach (var line in problems) output.WriteLine(line);
        output.WriteLine(problems.Count == 0
            ? $"Content OK: {scenes.Count} scene(s), {templates.Count} template(s)."
            : $"{problems.Count} problem(s) in {scenes.Count} scene(s), {templates.Count} template(s).");
        return problems.Count == 0 ? 0 : 1;
    }

    /// <summary>Content paths ("templates/rockets/peony.json") of the JSON files under a top folder, in a stable order.</summary>
    private static List<string> ContentFiles(string root, string folder)
    {
        var dir = Path.Combine(root, folder);
        if (!Directory.Exists(dir)) return new List<string>();
        return Directory.EnumerateFiles(dir, "*.*", SearchOption.AllDirectories)
            .Where(f => f.EndsWith(".json", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".jsonc", StringComparison.OrdinalIgnoreCase))
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .OrderBy(f => f, StringComparer.Ordinal)
            .ToList();
    }
}
