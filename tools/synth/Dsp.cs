using Skyburst.Engine.Mathematics;

namespace Skyburst.Synth;

/// <summary>Small building blocks for the sound recipes; every buffer is mono at <see cref="Rate"/>.</summary>
internal static class Dsp
{
    public const int Rate = 44100;

    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    public static float Noise(GameRandom rng) => rng.Value() * 2f - 1f;

    public static float[] WhiteNoise(GameRandom rng, int n)
    {
        var o = new float[n];
        for (int i = 0; i < n; i++) o[i] = Noise(rng);
        return o;
    }

    /// <summary>White noise shaped by a one-pole low-pass (cutoff in Hz).</summary>
    public static float[] LowNoise(GameRandom rng, int n, float cutoff, float[]? into = null)
    {
        var o = into ?? new float[n];
        float a = OnePole(cutoff), y = 0;
        for (int i = 0; i < n; i++) o[i] = y += a * (Noise(rng) - y);
        return o;
    }

    /// <summary>Coefficient of a one-pole filter with the given cutoff.</summary>
    public static float OnePole(float cutoff) => 1f - MathF.Exp(-2f * MathF.PI * cutoff / Rate);

    public static void LowPass(float[] x, float cutoff)
    {
        float a = OnePole(cutoff), y = 0;
        for (int i = 0; i < x.Length; i++) x[i] = y += a * (x[i] - y);
    }

    public static void HighPass(float[] x, float cutoff)
    {
        float a = OnePole(cutoff), y = 0;
        for (int i = 0; i < x.Length; i++)
        {
            y += a * (x[i] - y);
            x[i] -= y;
        }
    }

    /// <summary>A resonant band-pass (state-variable filter) whose centre may change per sample.</summary>
    public static void BandPass(float[] x, Func<int, float> centre, float q)
    {
        float low = 0, band = 0, damp = 1f / q;
        for (int i = 0; i < x.Length; i++)
        {
            float f = 2f * MathF.Sin(MathF.PI * Math.Min(centre(i), Rate / 6f) / Rate);
            low += f * band;
            float high = x[i] - low - damp * band;
            band += f * high;
            x[i] = band;
        }
    }

    /// <summary>A sine whose frequency follows <paramref name="hz"/> (phase is accumulated, so sweeps are smooth).</summary>
    public static float[] Sweep(int n, Func<float, float> hz, float[]? into = null)
    {
        var o = into ?? new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            o[i] = MathF.Sin((float)phase);
            phase += 2 * Math.PI * hz(i / (float)Rate) / Rate;
        }
        return o;
    }

    /// <summary>Multiplies by a gain over time (seconds); returns the same buffer.</summary>
    public static float[] Envelope(float[] x, Func<float, float> gain)
    {
        for (int i = 0; i < x.Length; i++) x[i] *= gain(i / (float)Rate);
        return x;
    }

    /// <summary>Attack to 1 in <paramref name="attack"/> s, then exponential decay with time constant <paramref name="decay"/> s.</summary>
    public static float AttackDecay(float t, float attack, float decay) =>
        t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    public static void Mix(float[] into, float[] x, float gain, int offset = 0)
    {
        for (int i = 0; i < x.Length && offset + i < into.Length; i++)
            if (offset + i >= 0) into[offset + i] += gain * x[i];
    }

    /// <summary>A tiny pop: a few milliseconds of decaying noise, added at <paramref name="at"/>.</summary>
    public static void Pop(float[] into, GameRandom rng, int at, float amp, float length)
    {
        int n = Samples(length);
        for (int i = 0; i < n && at + i < into.Length; i++)
            into[at + i] += amp * Noise(rng) * MathF.Exp(-5f * i / n);
    }

    /// <summary>Scales so the loudest sample reaches <paramref name="peak"/>.</summary>
    public static void Normalise(float[] x, float peak)
    {
        float m = 0;
        foreach (var v in x) m = MathF.Max(m, MathF.Abs(v));
        if (m <= 0) return;
        float k = peak / m;
        for (int i = 0; i < x.Length; i++) x[i] *= k;
    }

    /// <summary>Short linear fades at both ends so a clip starts and stops without a click.</summary>
    public static void Fades(float[] x, float fadeIn, float fadeOut)
    {
        int a = Math.Min(Samples(fadeIn), x.Length), b = Math.Min(Samples(fadeOut), x.Length);
        for (int i = 0; i < a; i++) x[i] *= i / (float)a;
        for (int i = 0; i < b; i++) x[x.Length - 1 - i] *= i / (float)b;
    }

    /// <summary>
    /// Makes a seamless loop: the extra <paramref name="overlap"/> seconds after the loop length are crossfaded (equal
    /// power) into its start, so the last sample runs straight into the first.
    /// </summary>
    public static float[] Loop(float[] x, float overlap)
    {
        int o = Samples(overlap), n = x.Length - o;
        var y = x[..n];
        for (int i = 0; i < o; i++)
        {
            float t = i / (float)o;
            y[i] = x[i] * MathF.Sin(t * MathF.PI / 2) + x[n + i] * MathF.Cos(t * MathF.PI / 2);
        }
        return y;
    }
}
