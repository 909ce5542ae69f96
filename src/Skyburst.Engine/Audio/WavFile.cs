/*
 * Converts between whole WAV files held in memory and interleaved float samples. Read walks the
 * chunks in file order, keeps the fields of the format chunk and hands the first data chunk to
 * Decode, which checks the encoding and scales each sample. Write goes the other way with a fixed
 * 44-byte header followed by 16-bit samples. The methods share no state beyond the format numbers,
 * and the format chunk must come before the data chunk because Decode cannot cut the bytes into
 * samples without it.
 */
using System.Buffers.Binary;
using System.Text;

namespace Skyburst.Engine.Audio;

/// <summary>
/// RIFF/WAVE reading and writing. Reads PCM 8, 16, 24 and 32 bit and IEEE float 32 bit (plain or extensible format);
/// writes PCM 16 bit. Samples are interleaved floats in [−1, 1].
/// </summary>
public static class WavFile
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    /// <summary>Decodes a whole WAV file; throws <see cref="InvalidDataException"/> when it is not one this reader knows.</summary>
    public static (float[] Samples, int Channels, int SampleRate) Read(ReadOnlySpan<byte> data)
    {
        // The length test stands first because Tag indexes without a check of its own, here up to
        // byte 11.
        if (data.Length < 12 || !Tag(data, 0, "RIFF") || !Tag(data, 8, "WAVE"))
            throw new InvalidDataException("Not a RIFF/WAVE file.");
        int channels = 0, sampleRate = 0, bits = 0;
        ushort format = 0;
        bool haveFormat = false;
        int pos = 12;
        // A chunk starts with a four-letter tag and a four-byte size, so a tail shorter than 8
        // bytes ends the walk instead of being read past its end.
        while (pos + 8 <= data.Length)
        {
            // Read unsigned, so a declared size above int.MaxValue is cut down to the bytes left
            // rather than turning negative.
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(data[(pos + 4)..]);
            int body = pos + 8;
            // A truncated last chunk (common for streamed recordings) keeps what is there.
            int length = (int)Math.Min(size, (uint)(data.Length - body));
            if (Tag(data, pos, "fmt "))
            {
                // The fields read below end with the bit count at offsets 14 and 15, hence at
                // least 16 bytes.
                if (length < 16) throw new InvalidDataException("WAV format chunk is too short.");
                var f = data.Slice(body, length);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(f[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                // The extensible form keeps the real encoding in the first two bytes of its
                // sub-format, at offset 24. A chunk too short to hold it keeps 0xFFFE, which
                // Decode refuses.
                if (format == FormatExtensible && length >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
                haveFormat = true;
            }
            else if (Tag(data, pos, "data"))
            {
                if (!haveFormat) throw new InvalidDataException("WAV data chunk comes before its format chunk.");
                return (Decode(data.Slice(body, length), format, bits, channels), channels, sampleRate);
            }
            // Chunks are padded to an even length and the pad byte is not counted in the size: a
            // 5-byte body moves on by 6.
            pos = body + length + (length & 1);
        }
        throw new InvalidDataException("WAV file has no data chunk.");
    }

    private static float[] Decode(ReadOnlySpan<byte> pcm, ushort format, int bits, int channels)
    {
        if (channels is < 1 or > 2) throw new InvalidDataException($"WAV with {channels} channels is not supported (mono or stereo only).");
        bool known = (format == FormatPcm && bits is 8 or 16 or 24 or 32) || (format == FormatFloat && bits == 32);
        if (!known) throw new InvalidDataException($"WAV encoding {format} with {bits} bits is not supported.");
        int bytes = bits / 8;
        // Only whole frames are kept: 10 bytes of 16-bit stereo give 10 / 4 = 2 frames, so 4
        // samples, and the last 2 bytes are dropped.
        int frames = pcm.Length / (bytes * channels);
        var samples = new float[frames * channels];
        for (int i = 0; i < samples.Length; i++)
        {
            var s = pcm.Slice(i * bytes, bytes);
            // PCM is divided by half its range, so the lowest value becomes −1 and the highest
            // stays just below 1. 8-bit samples are unsigned around 128 (0 gives −1, 255 gives
            // about 0.992). The 24-bit bytes are shifted up and back down to spread the sign bit:
            // FF FF FF becomes −1, not 16777215. Floats pass unchanged.
            samples[i] = format == FormatFloat
                ? BinaryPrimitives.ReadSingleLittleEndian(s)
                : bits switch
                {
                    8 => (s[0] - 128) / 128f,
                    16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                    24 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                    _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                };
        }
        return samples;
    }

    /// <summary>Encodes interleaved samples as a 16-bit PCM WAV file; values outside [−1, 1] are clipped.</summary>
    public static byte[] Write(ReadOnlySpan<float> samples, int channels, int sampleRate)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "Mono or stereo only.");
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        int dataBytes = samples.Length * 2;
        var file = new byte[44 + dataBytes];
        var w = file.AsSpan();
        Encoding.ASCII.GetBytes("RIFF", w);
        // The RIFF size leaves out its own tag and size field, so it is the 44-byte header less 8,
        // plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(w[4..], 36 + dataBytes);
        Encoding.ASCII.GetBytes("WAVEfmt ", w[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(w[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(w[20..], FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(w[22..], (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(w[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(w[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(w[32..], (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(w[34..], 16);
        Encoding.ASCII.GetBytes("data", w[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(w[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            float v = Math.Clamp(samples[i], -1f, 1f);
            // Scaling by 32767 keeps +1 within a short, where 32768 would not fit. Read divides by
            // 32768, so a written 1 comes back as about 0.99997.
            BinaryPrimitives.WriteInt16LittleEndian(w[(44 + i * 2)..], (short)MathF.Round(v * 32767f));
        }
        return file;
    }

    private static bool Tag(ReadOnlySpan<byte> data, int at, string tag) =>
        data[at] == tag[0] && data[at + 1] == tag[1] && data[at + 2] == tag[2] && data[at + 3] == tag[3];
}
