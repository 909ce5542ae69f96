using Skyburst.Engine.Audio;

namespace Skyburst.Tools.Tests.Synth;

/// <summary>The generated clips in content/sounds: decodable, audible, and one-shots free of clicks where they start and end.</summary>
public class SoundContentTests
{
    private static readonly string[] Loops = { "fuse_hiss", "sparkler_fizz", "smoke_hiss" };

    private static string SoundsFolder()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Skyburst.slnx"))) return Path.Combine(d.FullName, "content", "sounds");
        throw new DirectoryNotFoundException("repository root not found above " + AppContext.BaseDirectory);
    }

    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(SoundsFolder(), "*.wav").OrderBy(f => f)) data.Add(Path.GetFileNameWithoutExtension(f));
        return data;
    }

    [Fact]
    public void TheArticlesSoundFamiliesAreAllThere()
    {
        var names = Directory.GetFiles(SoundsFolder(), "*.wav").Select(Path.GetFileNameWithoutExtension).ToList();
        Assert.Contains("fuse_hiss", names);
        Assert.True(names.Count(n => n!.StartsWith("launch_whoosh_")) >= 3);
        Assert.True(names.Count(n => n!.StartsWith("bang_")) >= 3);
        Assert.True(names.Count(n => n!.StartsWith("crackle_")) >= 2);
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void ClipIs44kMonoAudibleAndOneShotsFadeAtBothEnds(string name)
    {
        var clip = AudioClip.FromWav(name, File.ReadAllBytes(Path.Combine(SoundsFolder(), name + ".wav")));
        Assert.Equal(44100, clip.SampleRate);
        Assert.Equal(1, clip.Channels);
        // The places' sound beds loop over several seconds so their crickets and gusts do not repeat audibly.
        bool bed = name.StartsWith("ambience_", StringComparison.Ordinal);
        if (bed) Assert.InRange(clip.Length, 4f, 12f);
        else Assert.InRange(clip.Length, 0.03f, 4f);
        var x = clip.Samples;
        Assert.InRange(x.Max(v => MathF.Abs(v)), 0.3f, 1f);

        // Loops may start anywhere in their waveform (the wrap is made seamless by the synthesiser); one-shots fade in and out.
        if (!Loops.Contains(name) && !bed)
        {
            Assert.InRange(Math.Abs(x[0]), 0, 0.01);
            Assert.InRange(Math.Abs(x[^1]), 0, 0.01);
        }
    }
}
