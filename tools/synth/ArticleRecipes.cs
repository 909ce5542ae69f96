using Skyburst.Engine.Mathematics;
using static Skyburst.Synth.Dsp;

namespace Skyburst.Synth;

/// <summary>Voices of the ground articles and candles; the variant number changes the seed and the shape a little.</summary>
internal static class ArticleRecipes
{
    /// <summary>A firecracker's own fuse: four seconds of sizzle and sputter that fades out (played once, not looped).</summary>
    public static float[] FuseBurn(GameRandom rng)
    {
        const float seconds = 4.0f;
        int n = Samples(seconds);
        var x = WhiteNoise(rng, n);
        BandPass(x, i => 4800f + 900f * i / n, 1.2f);
        var flutter = LowNoise(rng, n, 14f);
        for (int i = 0; i < n; i++) x[i] *= 0.6f + 4f * MathF.Abs(flutter[i]);
        for (int k = 0; k < 120; k++) Pop(x, rng, rng.Range(0, n - Samples(0.01)), rng.Range(0.2f, 0.9f), rng.Range(0.001f, 0.004f));
        HighPass(x, 900f);
        Fades(x, 0.05f, 0.3f);
        Normalise(x, 0.5f);
        return x;
    }

    /// <summary>
    /// A dynamite blast: a sharp crack on a deep pressure thud that carries most of its energy below 200 Hz, then a
    /// rumble of falling earth for about two seconds.
    /// </summary>
    public static float[] BlastDeep(GameRandom rng, int variant)
    {
        float seconds = 3.0f + 0.3f * variant;
        int n = Samples(seconds);
        var x = new float[n];
        var thud = Envelope(Sweep(n, t => 55f - 30f * MathF.Min(1f, t / 0.5f) - 4f * variant), t => AttackDecay(t, 0.003f, 0.45f));
        Mix(x, thud, 1.2f);
        var sub = Envelope(Sweep(n, t => 32f - 8f * MathF.Min(1f, t / 0.8f)), t => AttackDecay(t, 0.01f, 0.7f));
        Mix(x, sub, 0.8f);
        var crack = WhiteNoise(rng, n);
        LowPass(crack, 4000f);
        Envelope(crack, t => AttackDecay(t, 0.0008f, 0.03f));
        Mix(x, crack, 0.7f);
        var rumble = LowNoise(rng, n, 90f);
        var roll = LowNoise(rng, n, 2.5f);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            rumble[i] *= MathF.Min(1f, t / 0.08f) * MathF.Exp(-t / 1.1f) * (0.6f + 7f * MathF.Abs(roll[i]));
        }
        Mix(x, rumble, 7f);
        // Clods and grit landing over the first two seconds.
        for (int k = 0; k < 70; k++)
        {
            float t = 0.4f + 1.8f * MathF.Pow(rng.Value(), 1.3f);
            Pop(x, rng, Samples(t), rng.Range(0.03f, 0.12f) * (1f - t / seconds), rng.Range(0.002f, 0.006f));
        }
        Fades(x, 0.002f, 0.4f);
        Normalise(x, 0.98f);
        return x;
    }

    /// <summary>A Roman candle's star leaving the tube: a soft hollow "fump" with a breath of air, lighter than a mortar.</summary>
    public static float[] CandlePop(GameRandom rng, int variant)
    {
        int n = Samples(0.45f);
        var x = Envelope(Sweep(n, t => 95f + (160f + 30f * variant) * MathF.Exp(-t / 0.03f)), t => AttackDecay(t, 0.002f, 0.07f));
        var breath = Envelope(LowNoise(rng, n, 1400f), t => AttackDecay(t, 0.001f, 0.04f + 0.01f * variant));
        Mix(x, breath, 3.5f);
        var hiss = WhiteNoise(rng, n);
        BandPass(hiss, _ => 5000f, 1f);
        Envelope(hiss, t => t < 0.02f ? 0f : 0.15f * MathF.Exp(-(t - 0.02f) / 0.12f));
        Mix(x, hiss, 1f);
        Fades(x, 0.001f, 0.05f);
        Normalise(x, 0.85f);
        return x;
    }

    /// <summary>A flying spinner's burst: a dry pop followed by a short crackle of its stars.</summary>
    public static float[] SpinnerPop(GameRandom rng)
    {
        int n = Samples(1.0f);
        var x = WhiteNoise(rng, n);
        HighPass(x, 500f);
        Envelope(x, t => AttackDecay(t, 0.0006f, 0.02f));
        var knock = Envelope(Sweep(n, t => 240f - 140f * MathF.Min(1f, t / 0.05f)), t => AttackDecay(t, 0.001f, 0.05f));
        Mix(x, knock, 0.7f);
        for (int k = 0; k < 90; k++)
        {
            float t = 0.05f + 0.7f * MathF.Pow(rng.Value(), 1.4f);
            Pop(x, rng, Samples(t), rng.Range(0.05f, 0.25f) * (1f - t), rng.Range(0.0008f, 0.002f));
        }
        Fades(x, 0.0005f, 0.05f);
        Normalise(x, 0.9f);
        return x;
    }
}
