using System.Diagnostics;
using Skyburst.Tests.Support;

namespace Skyburst.Tests.EndToEnd;

/// <summary>
/// Content that used to stop the program (a crash, a hang, or minutes and gigabytes of work): the check names it in
/// a problem line, and a run reports it and goes on without the object or asset.
/// </summary>
public class ContentFaultTests
{
    private static void Fifo(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        Process.Start("mkfifo", path)!.WaitForExit();
    }

    private static void Write(string root, string path, string text)
    {
        var full = Path.Combine(root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    /// <summary>A content folder whose start scene holds one object that uses the damaged file.</summary>
    private static void Build(string root, string fault)
    {
        string component = "";
        string template = "";
        switch (fault)
        {
            case "picture that is a pipe":
                Fifo(Path.Combine(root, "pictures/p.png"));
                component = """{ "type": "MeshRenderer", "Mesh": "meshes/box", "SharedMaterials": [ { "Name": "M", "MainTexture": "pictures/p" } ] }""";
                Write(root, "meshes/box.json", """{ "kind": "box" }""");
                break;
            case "sound that is a pipe":
                Fifo(Path.Combine(root, "sounds/s.wav"));
                component = """{ "type": "AudioSource", "Clip": "sounds/s" }""";
                break;
            case "mesh that is a pipe":
                Fifo(Path.Combine(root, "meshes/m.json"));
                component = """{ "type": "MeshRenderer", "Mesh": "meshes/m" }""";
                break;
            case "animation key with two scale values":
                Write(root, "anims/pulse.json", """{ "keys": [ { "time": 0, "scale": 1 }, { "time": 0.5, "scale": [1.2, 1.2] } ] }""");
                component = """{ "type": "Animator", "Controller": "anims/pulse" }""";
                break;
            case "mesh with a million divisions":
                Write(root, "meshes/huge.json", """{ "kind": "plane", "divisions": 1000000 }""");
                component = """{ "type": "MeshRenderer", "Mesh": "meshes/huge" }""";
                break;
            case "template that is a pipe":
                Fifo(Path.Combine(root, "templates/pipe.json"));
                template = "templates/pipe";
                break;
            case "template that is a loop of links":
                Directory.CreateDirectory(Path.Combine(root, "templates"));
                File.CreateSymbolicLink(Path.Combine(root, "templates/loop.json"), "loop.json");
                // A folder link back up would repeat every template below it, over and over.
                Directory.CreateSymbolicLink(Path.Combine(root, "templates/up"), ".");
                template = "templates/loop";
                break;
            case "chain of 3000 templates":
                for (int i = 0; i < 3000; i++)
                    Write(root, $"templates/chain/c{i}.json", i < 2999
                        ? $$"""{ "name": "c{{i}}", "children": [ { "template": "templates/chain/c{{i + 1}}" } ] }"""
                        : """{ "name": "c2999" }""");
                template = "templates/chain/c0";
                break;
        }
        var obj = template.Length > 0 ? $$"""{ "name": "Thing", "template": "{{template}}" }""" : $$"""{ "name": "Thing", "components": [ {{component}} ] }""";
        Write(root, "scenes/Placeholder.json", $$"""[ { "name": "Plain" }, {{obj}} ]""");
    }

    [Theory]
    [InlineData("picture that is a pipe", "pictures/p", 1)]
    [InlineData("sound that is a pipe", "sounds/s", 1)]
    [InlineData("mesh that is a pipe", "meshes/m", 1)]
    [InlineData("animation key with two scale values", "anims/pulse", 1)]
    [InlineData("mesh with a million divisions", "meshes/huge", 1)]
    // A template file is checked on its own too, so it is named where it lies and where it is used.
    [InlineData("template that is a pipe", "templates/pipe", 2)]
    [InlineData("template that is a loop of links", "templates/loop", 3)]
    // Reported once for each stretch of 32 templates, instead of building the chain 3000 deep.
    [InlineData("chain of 3000 templates", "nested more than 32 deep", 100)]
    public void DamagedContentIsAProblemLineAndARunGoesOnWithoutIt(string fault, string named, int most)
    {
        using var dir = new TempFolder();
        var content = dir.File("content");
        Build(content, fault);

        var check = WindowRunTests.RunProgram("", dir, "--check-content", "--content", content);
        var lines = check.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(check.Code == 1, check.Out + check.Err);
        // A folder without a string table or age badges has those problems too; they are not this test's.
        var problems = lines[..^1].Where(l => !l.StartsWith("My/", StringComparison.Ordinal)).ToArray();
        Assert.Contains(problems, l => l.Contains(named, StringComparison.Ordinal));
        Assert.InRange(problems.Length, 1, most);
        Assert.All(problems, l => Assert.DoesNotContain("Exception", l));

        var run = WindowRunTests.RunProgram("", dir, "--headless", "--frames", "3", "--content", content);
        Assert.True(run.Code == 0, run.Err);
        Assert.Contains("Stopped after 3 frames", run.Out);
        Assert.Contains(run.Err.Split('\n'), l => l.StartsWith("Error: ", StringComparison.Ordinal) && l.Contains(named, StringComparison.Ordinal));
    }
}
