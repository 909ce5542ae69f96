using Skyburst.Engine.Audio;

namespace Skyburst.Engine.Tests.Audio;

/// <summary>The limiter on the master bus and the air low-pass.</summary>
public class MasterBusTests
{
    private const int Rate = 44100;

    private static float[] Sine(float hz, float amplitude, float seconds, int channels = 1)
    {
        int n = (int)(seconds * Rate);
        var s = new float[n * channels];
        for (int i = 0; i < n; i++)
            for (int c = 0; c < channels; c++) s[i * channels + c] = amplitude * MathF.Sin(2 * MathF.PI * hz * i / Rate);
        return s;
    }

    private static double Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var v in s) sum += v * v;
        return Math.Sqrt(sum / s.Length);
    }

    [Fact]
    public void AFinaleSummingToThreeTimesFullScaleNeverLeavesPastTheCeiling()
    {
        var limiter = new Limiter(2, Rate);
        // Thirteen bangs stacked within a few milliseconds: broadband clicks on a low boom, sudden attacks.
        var rng = new Random(7);
        var mix = new float[Rate * 2 * 2];
        for (int bang = 0; bang < 13; bang++)
        {
            int start = rng.Next(0, Rate / 50);
            for (int i = 0; i < Rate; i++)
            {
                float env = MathF.Exp(-i / (0.15f * Rate));
                float v = env * (0.3f * (float)(rng.NextDouble() * 2 - 1) + 0.3f * MathF.Sin(2 * MathF.PI * 60 * i / Rate));
                mix[(start + i) * 2] += v;
                mix[(start + i) * 2 + 1] += v;
            }
        }
        float inputPeak = mix.Max(MathF.Abs);
        // In blocks, as the sound thread hands them over.
        for (int at = 0; at < mix.Length / 2; at += 512)
            limiter.Process(mix.AsSpan(at * 2), Math.Min(512, mix.Length / 2 - at));
        Assert.True(inputPeak > 2.5f, $"the test finale peaks at only {inputPeak}");
        Assert.True(mix.Max(MathF.Abs) <= limiter.Ceiling, $"peak {mix.Max(MathF.Abs)} passed the ceiling {limiter.Ceiling}");
        Assert.True(limiter.LowestGain < 0.4f);
    }

    [Fact]
    public void AQuietSignalPassesUnchangedALookaheadLateAndTheGainRecoversAfterAPeak()
    {
        var limiter = new Limiter(1, Rate);
        var quiet = Sine(440f, 0.5f, 0.1f);
        var copy = (float[])quiet.Clone();
        limiter.Process(copy, copy.Length);
        int l = limiter.LookaheadFrames;
        for (int i = l; i < copy.Length; i++) Assert.Equal(quiet[i - l], copy[i], 6);

        var loud = Sine(440f, 2f, 0.05f);
        limiter.Process(loud, loud.Length);
        Assert.True(limiter.Gain < 0.5f);
        var after = Sine(440f, 0.5f, 4 * limiter.ReleaseSeconds);
        limiter.Process(after, after.Length);
        Assert.True(limiter.Gain > 0.98f, $"gain {limiter.Gain} after four release times");
    }

    [Fact]
    public void TheAirFilterTakesFarMoreOffHighTonesThanLowOnes()
    {
        float cutoff = AudioMath.AirCutoff(300f);
        Assert.Equal(4000f, AirFilter.Band(cutoff), 1);
        double Loss(float hz)
        {
            var tone = Sine(hz, 0.5f, 0.5f, channels: 2);
            var filtered = AirFilter.Apply(tone, 2, Rate, AirFilter.Band(cutoff));
            // Past the filter's start-up.
            return 20 * Math.Log10(Rms(filtered.AsSpan(tone.Length / 2)) / Rms(tone.AsSpan(tone.Length / 2)));
        }
        double low = Loss(300f), at4k = Loss(4000f), at10k = Loss(10_000f);
        Assert.InRange(low, -0.3, 0.0);
        Assert.InRange(at4k, -7.0, -5.0);
        Assert.True(at10k < -15.0, $"10 kHz lost only {at10k:F1} dB");

        var samples = Sine(1000f, 0.5f, 0.01f);
        Assert.Same(samples, AirFilter.Apply(samples, 1, Rate, 0f));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(20_000f, 16_000f)]
    [InlineData(4100f, 4000f)]
    [InlineData(3000f, 2828.4f)]
    [InlineData(50f, 250f)]
    public void CutOffsAreRoundedToHalfOctaveBands(float cutoff, float band) =>
        Assert.Equal(band, AirFilter.Band(cutoff), 0);
}
