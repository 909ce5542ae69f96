using System.Text;
using BenchmarkDotNet.Attributes;
using Skyburst.Engine.Scene;
using Skyburst.Engine.UI;
using Skyburst.Game.Localisation;

namespace Skyburst.Bench.Localisation;

/// <summary>
/// One frame of a menu with 200 localised labels (half with line breaks) under the font applier: a lookup per label
/// and a walk of every text widget per frame. The steady frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class LocalisedFrameBench
{
    private const int Labels = 200;
    private string _root = "";
    private World _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _root = Directory.CreateTempSubdirectory("skyburst-bench-locale-").FullName;
        Directory.CreateDirectory(Path.Combine(_root, "My"));
        var table = new StringBuilder();
        for (int i = 0; i < Labels; i++)
        {
            if (i > 0) table.Append('\n');
            table.Append("k").Append(i).Append("=文字").Append(i).Append(i % 2 == 0 ? "@@第二行" : "").Append("=Text").Append(i);
        }
        File.WriteAllText(Path.Combine(_root, "My", "lang.txt"), table.ToString());
        _world = new World(new WorldOptions { ContentRoot = _root });
        _world.CreateObject("FontZh").AddComponent<FontZh>().Alibb = new Font("zh", Font.DefaultPath);
        var panel = _world.CreateObject("Panel");
        for (int i = 0; i < Labels; i++)
        {
            var o = _world.CreateObject("Label" + i, panel.Transform);
            o.AddComponent<Text>();
            o.AddComponent<LocalizationText>().key = "k" + i;
        }
        _world.Step(1 / 60.0);
        _world.Step(1 / 60.0);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_root, recursive: true);

    [Benchmark]
    public void Frame() => _world.Step(1 / 60.0);
}
