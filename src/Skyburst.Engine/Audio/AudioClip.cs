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

    /// <summary>The clip as a 16-bit PCM WAV file (what a sound device loads from memory).</summary>
    public byte[] ToWav() => WavFile.Write(Samples, Channels, SampleRate);

    public override string ToString() => Name;
}
