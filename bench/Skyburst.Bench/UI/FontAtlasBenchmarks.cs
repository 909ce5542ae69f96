/*
 * Times the building of a glyph atlas at two pixel sizes, for a short screen text and for a full
 * character set. Setup opens the hidden window, loads the font bytes and assembles the full set,
 * so none of that is timed. Both benchmarks go through the same Build and differ only in the text
 * they pass.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Raylib_cs;
using Skyburst.Backend.Text;

namespace Skyburst.Bench.UI;

/// <summary>
/// Cost of building a glyph atlas: the characters of one screen (lazy loading) against every shipped character.
/// Needs a display (DISPLAY set, e.g. a private Xvfb); the window stays hidden.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, iterationCount: 5, warmupCount: 1)]
public class FontAtlasBenchmarks
{
    private const string Screen = "正在进入场景... 火箭 礼花弹 喷泉 烟雾 鞭炮 开始游戏 隐私政策 更多游戏 退出 Skyburst Rocket Battery 0123456789";
    private byte[] _font = null!;
    private string _all = "";

    [Params(24, 48)]
    public int PixelSize;

    [GlobalSetup]
    public void Setup()
    {
        HiddenWindow.Open();
        var path = Path.Combine(AppContext.BaseDirectory, "content", Engine.UI.Font.DefaultPath);
        // Without a copy beside the binaries, the font is looked for in a content folder of each
        // parent directory; FindInRepo throws if none has it.
        if (!File.Exists(path)) path = FindInRepo();
        _font = File.ReadAllBytes(path);
        // ASCII and the 6,763 GB2312 hanzi: the full atlas that lazy loading avoids.
        System.Text.Encoding.RegisterProvider(System.Text.CodePagesEncodingProvider.Instance);
        // Code page 936 is available only after the provider above is registered.
        var gb = System.Text.Encoding.GetEncoding(936);
        var sb = new System.Text.StringBuilder();
        for (var c = 0x20; c < 0x7F; c++) sb.Append((char)c);
        // 72 lead bytes times 94 trail bytes give 6,768 pairs; the check below keeps those that
        // decode to one character at U+4E00 or above.
        for (var hi = 0xB0; hi < 0xF8; hi++)
        for (var lo = 0xA1; lo < 0xFF; lo++)
        {
            var s = gb.GetString(new[] { (byte)hi, (byte)lo });
            if (s.Length == 1 && s[0] >= 0x4E00) sb.Append(s);
        }
        _all = sb.ToString();
    }

    private static string FindInRepo()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var p = Path.Combine(d.FullName, "content", Engine.UI.Font.DefaultPath);
            if (File.Exists(p)) return p;
        }
        throw new FileNotFoundException(Engine.UI.Font.DefaultPath);
    }

    [GlobalCleanup]
    public void Cleanup() => Raylib.CloseWindow();

    [Benchmark(Baseline = true, Description = "atlas for one screen of text")]
    public uint OneScreen() => Build(Screen);

    [Benchmark(Description = "atlas for ASCII and all GB2312 hanzi")]
    public uint EveryCharacter() => Build(_all);

    private uint Build(string text)
    {
        // A new atlas for each call means no glyphs carry over between measurements. The texture
        // id is read before the atlas is disposed.
        using var atlas = new FontAtlas(_font, ".otf", PixelSize);
        atlas.Require(text);
        atlas.EnsureBuilt();
        return atlas.Font.Texture.Id;
    }
}
