/*
 * Times the loading of a generated scene file through ContentLoader. Setup writes a template and a
 * large scene into a temporary content folder and builds the type registry once; each measured
 * call then loads the scene into a new world. Cleanup deletes the folder.
 */
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Skyburst.Engine.Content;
using Skyburst.Engine.Logging;
using Skyburst.Engine.Scene;

namespace Skyburst.Bench.Content;

#pragma warning disable CS0649 // set by the content loader through reflection
public sealed class BenchItem : Component
{
    /// <summary>
    /// The field names match the keys in the generated JSON, so renaming one means changing the
    /// strings in Setup too.
    /// </summary>
    public float Height = 1;
    public Vector3 Offset;
    public List<float> Steps = new();
    public Transform? Pivot;
    public SceneObject? Template;
}
#pragma warning restore CS0649

/// <summary>Builds a 500-object scene file (parse, components, fields, references, template copies) into a fresh world.</summary>
[MemoryDiagnoser]
public class SceneLoadBench
{
    private string _root = "";
    private ComponentTypeRegistry _types = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The process id keeps bench processes running at the same time out of each other's
        // folders.
        _root = Path.Combine(Path.GetTempPath(), "skyburst-scene-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        Directory.CreateDirectory(Path.Combine(_root, "templates"));
        File.WriteAllText(Path.Combine(_root, "templates", "item.json"),
            "{ \"name\": \"item\", \"components\": [ { \"type\": \"BenchItem\", \"Pivot\": { \"ref\": \"item/FIT\" } } ], \"children\": [ { \"name\": \"FIT\" } ] }");
        var sb = new StringBuilder("[\n");
        // 50 groups with 9 children each give 50 × 10 = 500 listed objects; the FIT child inside
        // each template copy comes on top.
        for (int i = 0; i < 50; i++)
        {
            sb.Append($"{{ \"name\": \"Group{i}\", \"position\": [{i}, 0, 0], \"children\": [\n");
            for (int j = 0; j < 9; j++)
            {
                // The ninth child is a template copy that overrides Height, and it closes the list
                // without a comma; the other eight are written out in full.
                if (j == 8) sb.Append($"  {{ \"template\": \"templates/item\", \"name\": \"Copy{j}\", \"components\": [ {{ \"type\": \"BenchItem\", \"Height\": {j} }} ] }}\n");
                else
                    sb.Append($"  {{ \"name\": \"Item{j}\", \"euler\": [0, {j * 10}, 0], \"components\": [ {{ \"type\": \"BenchItem\", \"Height\": {j}, " +
                              $"\"Offset\": [1, 2, 3], \"Steps\": [1, 2, 3, 4], \"Pivot\": {{ \"ref\": \"Group{i}\" }}, \"Template\": {{ \"asset\": \"templates/item\" }} }} ] }},\n");
            }
            sb.Append("] },\n");
        }
        // The last group also ends in a comma, so the file loads only with a parser that accepts
        // trailing commas.
        sb.Append(']');
        File.WriteAllText(Path.Combine(_root, "scenes", "Big.json"), sb.ToString());
        _types = new ComponentTypeRegistry(typeof(BenchItem).Assembly);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_root, recursive: true);

    [Benchmark]
    public int Build500ObjectScene()
    {
        var world = new World(new WorldOptions { ContentRoot = _root, Log = new Log() });
        var loader = new ContentLoader(world, _types);
        loader.BuildScene("scenes/Big");
        // A load that reported problems may have skipped work, so it fails the run instead of
        // giving a misleading time.
        if (loader.Problems.Count > 0) throw new InvalidOperationException(loader.Problems[0]);
        return world.Roots.Count;
    }
}
