using Skyburst.Engine.Mathematics;
using static Skyburst.Synth.Dsp;

namespace Skyburst.Synth;

/// <summary>The burning fuse and the places' quiet sound beds; every bed loops seamlessly.</summary>
internal static class Places
{
    /// <summary>
    /// A burning fuse: a thin sizzle that keeps catching, under dense crackles of every size and sputters every tenth
    /// of a second or so, when the powder spits a little burst. Loops seamlessly.
    /// </summary>
    public static float[] FuseCrackle(GameRandom rng)
    {
        const float seconds = 2.0f, overlap = 0.12f;
        int n = Samples(seconds + overlap);
        var x = WhiteNoise(rng, n);
        BandPass(x, _ => 4200f, 1.4f);
        var flutter = LowNoise(rng, n, 12f);
        for (int i = 0; i < n; i++) x[i] *= 0.25f + 3f * MathF.Abs(flutter[i]);
        // Crackles: many tiny ones, a few big spits (the amplitude runs as a cube of a uniform draw).
        for (int k = 0; k < 420; k++)
        {
            float u = rng.Value();
            Pop(x, rng, rng.Range(0, n - Samples(0.01)), 0.15f + 1.6f * u * u * u, rng.Range(0.0006f, 0.0035f));
        }
        // Sputters: a burst of rough, darker noise every 60-260 ms.
        for (int at = Samples(0.03); at < n - Samples(0.08);)
        {
            int len = Samples(rng.Range(0.015f, 0.06f));
            float amp = rng.Range(0.3f, 0.9f);
            var burst = Envelope(LowNoise(rng, len, rng.Range(1500f, 3500f)), t => AttackDecay(t, 0.002f, 0.015f));
            Mix(x, burst, amp * 4f, at);
            at += Samples(rng.Range(0.06f, 0.26f));
        }
        HighPass(x, 700f);
        var loop = Loop(x, overlap);
        Normalise(loop, 0.6f);
        return loop;
    }

    /// <summary>Wind: low, slowly swelling noise with a faint whistle in gusts.</summary>
    private static float[] Wind(GameRandom rng, int n, float level, float darkness)
    {
        var x = LowNoise(rng, n, 380f * darkness);
        var gust = LowNoise(rng, n, 0.35f);
        var whistle = WhiteNoise(rng, n);
        BandPass(whistle, i => 700f + 500f * MathF.Abs(gust[i]) * 8f, 12f);
        for (int i = 0; i < n; i++)
        {
            float g = 0.35f + 5f * MathF.Abs(gust[i]);
            x[i] = level * g * (x[i] * 6f + 0.05f * whistle[i] * g);
        }
        return x;
    }

    /// <summary>Field crickets: each chirps a few 4-5 kHz pulses at its own pitch and pace, some near, most far.</summary>
    private static void Crickets(float[] into, GameRandom rng, int count, float level)
    {
        int n = into.Length;
        for (int c = 0; c < count; c++)
        {
            float pitch = rng.Range(3900f, 5200f), gain = level * rng.Range(0.15f, 1f);
            float period = rng.Range(0.45f, 1.1f);
            int pulses = 2 + (int)rng.Range(0, 3);
            for (float t = rng.Range(0f, period); t < n / (float)Rate - 0.2f; t += period * rng.Range(0.9f, 1.1f))
                for (int p = 0; p < pulses; p++)
                {
                    int at = Samples(t + p * 0.032f), len = Samples(0.018f);
                    var pulse = Envelope(Sweep(len, _ => pitch), s => MathF.Sin(MathF.PI * s / 0.018f));
                    Mix(into, pulse, gain, at);
                }
        }
    }

    /// <summary>Water at a shore: soft laps and a trickle of little bright drops.</summary>
    private static void Water(float[] into, GameRandom rng, float level)
    {
        int n = into.Length;
        var swell = LowNoise(rng, n, 0.6f);
        var wash = LowNoise(rng, n, 900f);
        for (int i = 0; i < n; i++) into[i] += level * wash[i] * (0.4f + 12f * MathF.Abs(swell[i]));
        for (int k = 0; k < 60; k++)
        {
            int at = rng.Range(0, n - Samples(0.05)), len = Samples(0.03f);
            float f = rng.Range(700f, 1600f);
            var drop = Envelope(Sweep(len, t => f * (1f + 6f * t)), t => AttackDecay(t, 0.001f, 0.008f));
            Mix(into, drop, level * rng.Range(0.2f, 0.8f), at);
        }
    }

    /// <summary>A town far off: a low hum and now and then a faint voice-like murmur.</summary>
    private static void DistantTown(float[] into, GameRandom rng, float level)
    {
        int n = into.Length;
        var hum = LowNoise(rng, n, 140f);
        var murmur = WhiteNoise(rng, n);
        BandPass(murmur, i => 450f + 150f * MathF.Sin(i * 0.00003f), 3f);
        var swell = LowNoise(rng, n, 0.5f);
        for (int i = 0; i < n; i++) into[i] += level * (hum[i] * 5f + murmur[i] * 0.5f * MathF.Abs(swell[i]) * 10f);
    }

    /// <summary>Birds by day: short, rising and falling whistled phrases now and then.</summary>
    private static void Birds(float[] into, GameRandom rng, int phrases, float level)
    {
        int n = into.Length;
        for (int k = 0; k < phrases; k++)
        {
            float start = rng.Range(0f, n / (float)Rate - 0.8f), baseHz = rng.Range(2200f, 3800f);
            int notes = 2 + (int)rng.Range(0, 4);
            for (int j = 0; j < notes; j++)
            {
                float len = rng.Range(0.05f, 0.12f), bend = rng.Range(-0.4f, 0.5f);
                int count = Samples(len);
                var note = Envelope(Sweep(count, t => baseHz * (1f + bend * t / len)), t => MathF.Sin(MathF.PI * t / len));
                Mix(into, note, level * rng.Range(0.3f, 1f), Samples(start + j * (len + 0.04f)));
            }
        }
    }

    private static float[] Bed(GameRandom rng, float seconds, Action<float[], GameRandom> fill, float peak)
    {
        const float overlap = 1.0f;
        var x = new float[Samples(seconds + overlap)];
        fill(x, rng);
        var loop = Loop(x, overlap);
        Normalise(loop, peak);
        return loop;
    }

    /// <summary>The meadow at night: crickets all round, a breath of wind and the town's far hum.</summary>
    public static float[] MeadowNight(GameRandom rng) => Bed(rng, 8f, (x, r) =>
    {
        Mix(x, Wind(r, x.Length, 0.25f, 1f), 1f);
        Crickets(x, r, 14, 0.5f);
        DistantTown(x, r, 0.18f);
    }, 0.5f);

    /// <summary>The riverside at dusk: water lapping at the bank, crickets and a little wind.</summary>
    public static float[] RiversideNight(GameRandom rng) => Bed(rng, 8f, (x, r) =>
    {
        Water(x, r, 0.5f);
        Crickets(x, r, 8, 0.35f);
        Mix(x, Wind(r, x.Length, 0.15f, 1f), 1f);
    }, 0.5f);

    /// <summary>Snowy hills at night: cold wind in gusts and nothing else.</summary>
    public static float[] SnowNight(GameRandom rng) => Bed(rng, 8f, (x, r) => Mix(x, Wind(r, x.Length, 1f, 0.7f), 1f), 0.5f);

    /// <summary>The desert at night: dry wind and a few far insects.</summary>
    public static float[] DesertNight(GameRandom rng) => Bed(rng, 8f, (x, r) =>
    {
        Mix(x, Wind(r, x.Length, 0.7f, 1.3f), 1f);
        Crickets(x, r, 3, 0.25f);
    }, 0.5f);

    /// <summary>Any place by day: a breeze and birds.</summary>
    public static float[] Day(GameRandom rng) => Bed(rng, 8f, (x, r) =>
    {
        Mix(x, Wind(r, x.Length, 0.3f, 1.2f), 1f);
        Birds(x, r, 9, 0.5f);
    }, 0.5f);
}
