namespace Skyburst.Engine.Audio;

/// <summary>
/// The master bus's peak limiter: a finale of many bangs at once is turned down so no sample goes past
/// <see cref="Ceiling"/>, and the gain comes back up over <see cref="ReleaseSeconds"/> once the peak has passed.
/// The signal is delayed by <see cref="LookaheadFrames"/> so the gain can start falling before a peak arrives; a peak
/// still too sudden for the attack is held under the ceiling by the gain that sample needs, so the ceiling always holds.
/// Works in place on interleaved float frames; allocates nothing after construction (it runs on the sound thread).
/// </summary>
public sealed class Limiter
{
    private readonly int _channels;
    private readonly float[] _delay;
    private readonly float[] _need;
    private readonly float _attack, _release;
    private int _at;
    private float _gain = 1f;

    public Limiter(int channels, int sampleRate, float ceiling = 0.89f, float lookaheadSeconds = 0.0015f,
        float attackSeconds = 0.0005f, float releaseSeconds = 0.25f)
    {
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels));
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (!(ceiling > 0f)) throw new ArgumentOutOfRangeException(nameof(ceiling));
        _channels = channels;
        Ceiling = ceiling;
        ReleaseSeconds = releaseSeconds;
        LookaheadFrames = Math.Max(1, (int)MathF.Round(lookaheadSeconds * sampleRate));
        _delay = new float[LookaheadFrames * channels];
        _need = new float[LookaheadFrames];
        Array.Fill(_need, 1f);
        _attack = Coefficient(attackSeconds, sampleRate);
        _release = Coefficient(releaseSeconds, sampleRate);
    }

    /// <summary>Largest absolute sample value that leaves the limiter.</summary>
    public float Ceiling { get; }
    public float ReleaseSeconds { get; }
    public int LookaheadFrames { get; }

    /// <summary>The gain applied to the last frame processed (1 when nothing is being held down).</summary>
    public float Gain => _gain;

    /// <summary>The smallest gain applied since the last call of <see cref="ResetLowestGain"/>.</summary>
    public float LowestGain { get; private set; } = 1f;

    public void ResetLowestGain() => LowestGain = 1f;

    private static float Coefficient(float seconds, int rate) => seconds <= 0f ? 1f : 1f - MathF.Exp(-1f / (seconds * rate));

    /// <summary>Limits <paramref name="frames"/> interleaved frames of <paramref name="samples"/> in place.</summary>
    public void Process(Span<float> samples, int frames)
    {
        int ch = _channels;
        frames = Math.Min(frames, samples.Length / ch);
        for (int f = 0; f < frames; f++)
        {
            int o = f * ch, d = _at * ch;
            float peak = 0f;
            for (int c = 0; c < ch; c++)
            {
                float x = samples[o + c];
                if (float.IsNaN(x)) x = 0f;
                float a = MathF.Abs(x);
                if (a > peak) peak = a;
                // The sample that leaves now went in a lookahead ago; the new one takes its slot.
                (samples[o + c], _delay[d + c]) = (_delay[d + c], x);
            }
            float held = _need[_at];
            _need[_at] = peak > Ceiling ? Ceiling / peak : 1f;
            if (++_at == LookaheadFrames) _at = 0;

            float target = 1f;
            for (int i = 0; i < _need.Length; i++) target = MathF.Min(target, _need[i]);
            _gain += (target - _gain) * (target < _gain ? _attack : _release);
            // The leaving sample never passes the ceiling, whatever the smoothing has reached.
            float g = MathF.Min(_gain, held);
            if (g < LowestGain) LowestGain = g;
            for (int c = 0; c < ch; c++) samples[o + c] = Math.Clamp(samples[o + c] * g, -Ceiling, Ceiling);
        }
    }
}
