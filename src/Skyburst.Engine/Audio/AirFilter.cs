namespace Skyburst.Engine.Audio;

/// <summary>
/// The low-pass that stands for the air between a distant source and the listener: two one-pole stages (12 dB per
/// octave above the cut-off). Cut-offs are rounded to half-octave bands, so a device can keep one filtered copy of a
/// clip per band instead of filtering every voice as it plays.
/// </summary>
public static class AirFilter
{
    /// <summary>The highest band; <see cref="AudioMath.AirCutoff"/> gives no filter above it.</summary>
    public const float TopBand = AudioMath.MaxAirCutoff;
    /// <summary>The lowest band: a cut-off below it is filtered at this one.</summary>
    public const float BottomBand = 250f;

    /// <summary>The band a cut-off falls in: <see cref="TopBand"/> ÷ √2ⁿ nearest to it; 0 (no filter) stays 0.</summary>
    public static float Band(float cutoff)
    {
        if (!(cutoff > 0f)) return 0f;
        float steps = MathF.Round(2f * MathF.Log2(TopBand / Math.Clamp(cutoff, BottomBand, TopBand)));
        return TopBand / MathF.Pow(2f, steps / 2f);
    }

    /// <summary>A low-passed copy of interleaved <paramref name="samples"/>; a cut-off of 0 returns them unchanged.</summary>
    public static float[] Apply(float[] samples, int channels, int sampleRate, float cutoff)
    {
        if (!(cutoff > 0f) || cutoff >= 0.5f * sampleRate) return samples;
        var output = new float[samples.Length];
        float a = MathF.Exp(-2f * MathF.PI * cutoff / sampleRate);
        for (int c = 0; c < channels; c++)
        {
            float s1 = 0f, s2 = 0f;
            for (int i = c; i < samples.Length; i += channels)
            {
                s1 += (1f - a) * (samples[i] - s1);
                s2 += (1f - a) * (s1 - s2);
                output[i] = s2;
            }
        }
        return output;
    }
}
