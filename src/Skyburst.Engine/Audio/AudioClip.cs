namespace Skyburst.Engine.Audio;

/// <summary>
/// Sound data shared by every source that plays it: interleaved float samples (mono or stereo) at a sample rate.
/// Clips are assets, not scene objects: copying an article shares its clips.
/// </summary>
public sealed class AudioClip
{
    private AudioClip(string name, float[] samples, int channels, int sampleRate)
    {
        Name = name;
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    /// <summary>Interleaved samples in [−1, 1]; frame i of a stereo clip is Samples[2i] (left), Samples[2i + 1] (right).</summary>
    public float[] Samples { get; }
    public int Channels { get; }
    public int SampleRate { get; }
    public int FrameCount => Samples.Length / Channels;

    /// <summary>Duration in seconds at pitch 1.</summary>
    public float Length => FrameCount / (float)SampleRate;

    public static AudioClip FromSamples(string name, float[] samples, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "Mono or stereo only.");
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (samples.Length % channels != 0) throw new ArgumentException("Sample count is not a whole number of frames.", nameof(samples));
        return new AudioClip(name, samples, channels, sampleRate);
    }

    /// <summary>Decodes a WAV file's bytes; throws <see cref="InvalidDataException"/> for data the reader does not know.</summary>
    public static AudioClip FromWav(string name, ReadOnlySpan<byte> wav)
    {
        var (samples, channels, sampleRate) = WavFile.Read(wav);
        if (sampleRate <= 0) throw new InvalidDataException("WAV sample rate is not positive.");
        return new AudioClip(name, samples, channels, sampleRate);
    }

    /// <summary>Frames per block of <see cref="PeakNear"/>'s envelope: a hundredth of a second.</summary>
    private int BlockFrames => Math.Max(1, SampleRate / 100);

    private float[]? _peaks;
    private float _peak = -1f;

    /// <summary>The largest absolute sample of the whole clip.</summary>
    public float Peak
    {
        get
        {
            if (_peak < 0f)
            {
                float m = 0f;
                foreach (var v in Samples) m = MathF.Max(m, MathF.Abs(v));
                _peak = m;
            }
            return _peak;
        }
    }

    /// <summary>
    /// The largest absolute sample within [<paramref name="seconds"/> − <paramref name="before"/>,
    /// <paramref name="seconds"/> + <paramref name="after"/>] of the clip, from an envelope of hundredth-second blocks
    /// made on first use.
    /// </summary>
    public float PeakNear(double seconds, double before, double after)
    {
        if (_peaks is null)
        {
            int block = BlockFrames, frames = FrameCount;
            var peaks = new float[(frames + block - 1) / block];
            for (int i = 0; i < Samples.Length; i++)
            {
                int b = i / Channels / block;
                peaks[b] = MathF.Max(peaks[b], MathF.Abs(Samples[i]));
            }
            _peaks = peaks;
        }
        if (_peaks.Length == 0) return 0f;
        double perBlock = BlockFrames / (double)SampleRate;
        int from = Math.Clamp((int)Math.Floor((seconds - before) / perBlock), 0, _peaks.Length - 1);
        int to = Math.Clamp((int)Math.Floor((seconds + after) / perBlock), 0, _peaks.Length - 1);
        float p = 0f;
        for (int b = from; b <= to; b++) p = MathF.Max(p, _peaks[b]);
        return p;
    }

    /// <summary>The clip as a 16-bit PCM WAV file (what a sound device loads from memory).</summary>
    public byte[] ToWav() => WavFile.Write(Samples, Channels, SampleRate);

    public override string ToString() => Name;
}
