using Skyburst.Engine.Mathematics;
using static Skyburst.Synth.Dsp;

namespace Skyburst.Synth;

/// <summary>One method per kind of sound; the variant number changes the seed and the shape a little.</summary>
internal static class Recipes
{
    /// <summary>Sparkler: denser, brighter fizz of tiny sparks; loops seamlessly.</summary>
    public static float[] SparklerFizz(GameRandom rng) => Sizzle(rng, 2.0f, centre: 7000f, sputters: 260, peak: 0.5f);

    private static float[] Sizzle(GameRandom rng, float seconds, float centre, int sputters, float peak)
    {
        const float overlap = 0.12f;
        int n = Samples(seconds + overlap);
        var x = WhiteNoise(rng, n);
        BandPass(x, _ => centre, 1.2f);
        var flutter = LowNoise(rng, n, 18f);
        for (int i = 0; i < n; i++) x[i] *= 0.6f + 4f * MathF.Abs(flutter[i]);
        for (int k = 0; k < sputters; k++) Pop(x, rng, rng.Range(0, n - Samples(0.01)), rng.Range(0.2f, 0.9f), rng.Range(0.001f, 0.004f));
        HighPass(x, 900f);
        var loop = Loop(x, overlap);
        Normalise(loop, peak);
        return loop;
    }

    /// <summary>Smoke pot: soft, darker hiss with a slow swell; loops seamlessly.</summary>
    public static float[] SmokeHiss(GameRandom rng)
    {
        const float overlap = 0.2f;
        int n = Samples(3.0f + overlap);
        var x = WhiteNoise(rng, n);
        BandPass(x, _ => 1800f, 0.8f);
        var swell = LowNoise(rng, n, 2f);
        for (int i = 0; i < n; i++) x[i] *= 0.7f + 6f * MathF.Abs(swell[i]);
        var loop = Loop(x, overlap);
        Normalise(loop, 0.4f);
        return loop;
    }

    /// <summary>Rocket launch: a rushing band of noise sweeping up as the rocket leaves, over a short low roar.</summary>
    public static float[] LaunchWhoosh(GameRandom rng, int variant)
    {
        float seconds = 1.3f + 0.15f * variant, from = 350f + 60f * variant, to = 2400f + 500f * variant;
        int n = Samples(seconds);
        var x = WhiteNoise(rng, n);
        BandPass(x, i => from * MathF.Pow(to / from, MathF.Pow(i / (float)n, 0.7f)), 2.5f);
        Envelope(x, t => AttackDecay(t, 0.08f, seconds * 0.45f));
        var roar = Envelope(LowNoise(rng, n, 160f), t => AttackDecay(t, 0.01f, 0.25f));
        Mix(x, roar, 2.5f);
        for (int k = 0; k < 20 * variant; k++) Pop(x, rng, rng.Range(0, n / 2), rng.Range(0.05f, 0.2f), 0.003f);
        Fades(x, 0.004f, 0.05f);
        Normalise(x, 0.8f);
        return x;
    }

    /// <summary>Whistling rocket: a rising whistle with a little breath and flutter.</summary>
    public static float[] LaunchWhistle(GameRandom rng)
    {
        const float seconds = 1.6f;
        int n = Samples(seconds);
        var tone = Sweep(n, t => 1100f + 1900f * (t / seconds) + 25f * MathF.Sin(2 * MathF.PI * 11f * t));
        var overtone = Sweep(n, t => 2 * (1100f + 1900f * (t / seconds)));
        var breath = WhiteNoise(rng, n);
        BandPass(breath, i => 2 * (1100f + 1900f * (i / (float)n)), 8f);
        var x = new float[n];
        Mix(x, tone, 1f);
        Mix(x, overtone, 0.15f);
        Mix(x, breath, 0.6f);
        Envelope(x, t => MathF.Min(1f, t / 0.05f) * (1f - 0.5f * t / seconds));
        Fades(x, 0.005f, 0.08f);
        Normalise(x, 0.6f);
        return x;
    }

    /// <summary>Firecracker: a sharp crack with a brief papery rattle.</summary>
    public static float[] BangSmall(GameRandom rng, int variant)
    {
        int n = Samples(0.45f);
        var x = WhiteNoise(rng, n);
        HighPass(x, 600f + 400f * variant);
        Envelope(x, t => AttackDecay(t, 0.0005f, 0.012f + 0.004f * variant) + 0.04f * MathF.Exp(-t / 0.12f));
        var knock = Envelope(Sweep(n, t => 320f - 200f * MathF.Min(1f, t / 0.03f)), t => AttackDecay(t, 0.001f, 0.02f));
        Mix(x, knock, 0.6f);
        Fades(x, 0.0005f, 0.02f);
        Normalise(x, 0.95f);
        return x;
    }

    /// <summary>Aerial shell burst: a hard report with a low thump and a rolling echo tail.</summary>
    public static float[] BangMedium(GameRandom rng, int variant)
    {
        float seconds = 1.3f + 0.2f * variant;
        int n = Samples(seconds);
        var x = WhiteNoise(rng, n);
        LowPass(x, 3500f);
        Envelope(x, t => AttackDecay(t, 0.001f, 0.05f));
        var thump = Envelope(Sweep(n, t => 110f - 50f * MathF.Min(1f, t / 0.15f)), t => AttackDecay(t, 0.002f, 0.12f));
        Mix(x, thump, 0.9f);
        var tail = Envelope(LowNoise(rng, n, 600f), t => t < 0.03f ? 0f : MathF.Exp(-(t - 0.03f) / (0.35f + 0.05f * variant)) * (0.7f + 0.3f * MathF.Sin(9f * t)));
        Mix(x, tail, 3f);
        Fades(x, 0.001f, 0.1f);
        Normalise(x, 0.95f);
        return x;
    }

    /// <summary>Large boom: a deep pressure thump, a low rumble and a long rolling tail of about two seconds.</summary>
    public static float[] BangLarge(GameRandom rng, int variant)
    {
        float seconds = 2.6f + 0.3f * variant;
        int n = Samples(seconds);
        var x = new float[n];
        var boom = Envelope(Sweep(n, t => 70f - 35f * MathF.Min(1f, t / 0.4f) - 5f * variant), t => AttackDecay(t, 0.004f, 0.35f));
        Mix(x, boom, 1f);
        var crack = WhiteNoise(rng, n);
        LowPass(crack, 2500f);
        Envelope(crack, t => AttackDecay(t, 0.001f, 0.06f));
        Mix(x, crack, 0.8f);
        var rumble = LowNoise(rng, n, 120f);
        var roll = LowNoise(rng, n, 3f);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            rumble[i] *= MathF.Min(1f, t / 0.05f) * MathF.Exp(-t / 0.8f) * (0.5f + 8f * MathF.Abs(roll[i]));
        }
        Mix(x, rumble, 6f);
        Fades(x, 0.002f, 0.3f);
        Normalise(x, 0.98f);
        return x;
    }

    /// <summary>Crackle: hundreds of tiny pops, thick at first and thinning out.</summary>
    public static float[] Crackle(GameRandom rng, int variant)
    {
        const float seconds = 1.5f;
        int n = Samples(seconds), pops = 260 + 120 * variant;
        var x = new float[n];
        for (int k = 0; k < pops; k++)
        {
            // Times skewed toward the start: the stars ignite together, then stragglers.
            float t = seconds * MathF.Pow(rng.Value(), 1.6f) * 0.95f;
            Pop(x, rng, Samples(t), rng.Range(0.3f, 1f) * (1f - 0.5f * t / seconds), rng.Range(0.0008f, 0.0025f));
        }
        HighPass(x, 1200f + 600f * variant);
        Fades(x, 0.002f, 0.05f);
        Normalise(x, 0.8f);
        return x;
    }

    /// <summary>Battery shot: the hollow "thoomp" of a tube firing, a falling low tone with a puff of air.</summary>
    public static float[] ShotThump(GameRandom rng, int variant)
    {
        int n = Samples(0.7f);
        var x = Envelope(Sweep(n, t => 60f + (110f + 25f * variant) * MathF.Exp(-t / 0.05f)), t => AttackDecay(t, 0.003f, 0.13f));
        var puff = Envelope(LowNoise(rng, n, 900f), t => AttackDecay(t, 0.002f, 0.05f));
        Mix(x, puff, 4f);
        Fades(x, 0.002f, 0.05f);
        Normalise(x, 0.9f);
        return x;
    }

    /// <summary>Ground spinner: a buzzing whine whose pitch and whirr rise as it spins up.</summary>
    public static float[] SpinnerWhine(GameRandom rng, int variant)
    {
        const float seconds = 3.0f;
        int n = Samples(seconds);
        float from = 260f + 40f * variant, to = 1300f + 150f * variant;
        Func<float, float> pitch = t => from + (to - from) * MathF.Pow(t / seconds, 0.8f);
        var x = Sweep(n, pitch);
        var second = Sweep(n, t => 2.01f * pitch(t));
        var whirr = Sweep(n, t => 8f + 30f * t / seconds);
        var hiss = WhiteNoise(rng, n);
        BandPass(hiss, _ => 4500f, 1f);
        for (int i = 0; i < n; i++)
            x[i] = (MathF.Tanh(2.5f * x[i]) + 0.3f * second[i]) * (0.7f + 0.3f * whirr[i]) + 0.35f * hiss[i];
        Envelope(x, t => MathF.Min(1f, t / 0.3f));
        Fades(x, 0.005f, 0.08f);
        Normalise(x, 0.6f);
        return x;
    }

    /// <summary>Confetti cannon: a soft pop followed by a flutter of paper.</summary>
    public static float[] ConfettiPop(GameRandom rng)
    {
        int n = Samples(0.6f);
        var x = Envelope(Sweep(n, t => 180f - 80f * MathF.Min(1f, t / 0.04f)), t => AttackDecay(t, 0.001f, 0.03f));
        var burst = Envelope(LowNoise(rng, n, 2500f), t => AttackDecay(t, 0.0005f, 0.015f));
        Mix(x, burst, 3f);
        var rustle = WhiteNoise(rng, n);
        BandPass(rustle, _ => 3000f, 0.7f);
        var flutter = LowNoise(rng, n, 40f);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            rustle[i] *= (t < 0.02f ? 0f : MathF.Exp(-(t - 0.02f) / 0.15f)) * MathF.Abs(flutter[i]) * 8f;
        }
        Mix(x, rustle, 0.8f);
        Fades(x, 0.001f, 0.05f);
        Normalise(x, 0.8f);
        return x;
    }

    /// <summary>Interface click: a short, dry tick.</summary>
    public static float[] UiClick(GameRandom rng)
    {
        int n = Samples(0.05f);
        var x = Envelope(Sweep(n, _ => 2200f), t => AttackDecay(t, 0.0005f, 0.006f));
        var tick = Envelope(WhiteNoise(rng, n), t => AttackDecay(t, 0.0002f, 0.002f));
        Mix(x, tick, 0.4f);
        Fades(x, 0.0005f, 0.01f);
        Normalise(x, 0.5f);
        return x;
    }
}
