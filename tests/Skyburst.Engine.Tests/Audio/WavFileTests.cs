/*
 * Checks WAV decoding from both sides: what the writer produces must read back, and byte arrays
 * assembled by Build must be read or refused according to their header. Build is what lets the
 * tests reach encodings and faults that a plain write and read would not. It takes sample data
 * already encoded by the caller, so its format, channel and bit arguments have to match those
 * bytes.
 */
using System.Buffers.Binary;
using System.Text;
using Skyburst.Engine.Audio;

namespace Skyburst.Engine.Tests.Audio;

public class WavFileTests
{
    [Fact]
    public void SixteenBitRoundTripKeepsSamplesWithinOneStep()
    {
        // The last two samples lie outside -1 to 1 and are expected back as 1 and -1, which is why
        // the comparison clamps the input.
        var samples = new[] { 0f, 0.5f, -0.5f, 1f, -1f, 0.123f, 1.7f, -3f };
        var (back, channels, rate) = WavFile.Read(WavFile.Write(samples, 2, 22050));
        Assert.Equal(2, channels);
        Assert.Equal(22050, rate);
        Assert.Equal(samples.Length, back.Length);
        for (int i = 0; i < samples.Length; i++)
            Assert.Equal(Math.Clamp(samples[i], -1f, 1f), back[i], 1e-4f);
    }

    [Theory]
    [InlineData(1, 8)]
    [InlineData(1, 24)]
    [InlineData(1, 32)]
    [InlineData(3, 32)]
    [InlineData(0xFFFE, 16)] // extensible, sub-format PCM
    public void ReadsOtherEncodings(int format, int bits)
    {
        // These values are exact in binary, so encoding them adds no error of its own in most
        // cases.
        var values = new[] { 0.5f, -0.25f, 0f };
        var body = new List<byte>();
        foreach (var v in values)
        {
            switch (format, bits)
            {
                // Eight-bit samples are unsigned around 128: 0.5 becomes 192 and -0.25 becomes 96.
                case (1, 8): body.Add((byte)(128 + (int)(v * 128))); break;
                // Low byte first: 0.5 becomes 4194304, written as 0, 0, 64.
                case (1, 24): int i24 = (int)(v * 8388608); body.AddRange(new[] { (byte)i24, (byte)(i24 >> 8), (byte)(i24 >> 16) }); break;
                case (1, 32): body.AddRange(BitConverter.GetBytes((int)(v * 2147483647.0))); break;
                case (3, 32): body.AddRange(BitConverter.GetBytes(v)); break;
                default: body.AddRange(BitConverter.GetBytes((short)(v * 32768))); break;
            }
        }
        var (samples, channels, _) = WavFile.Read(Build(format, 1, bits, body.ToArray(), extraChunk: true));
        Assert.Equal(1, channels);
        // Rounding to three places hides the tiny error of the 32-bit integer case, where 0.5 is
        // scaled by 2147483647 and cut to a whole number.
        Assert.Equal(values, samples.Select(s => MathF.Round(s, 3)));
    }

    [Fact]
    public void ATruncatedDataChunkKeepsTheFramesPresent()
    {
        var wav = WavFile.Write(new[] { 0.5f, 0.5f, 0.5f, 0.5f }, 1, 8000);
        // The data is 4 × 2 = 8 bytes. Cutting 3 leaves 5, which is two whole frames and a stray
        // byte, while the header still promises 8.
        var (samples, _, _) = WavFile.Read(wav.AsSpan(0, wav.Length - 3));
        Assert.Equal(2, samples.Length);
    }

    [Theory]
    [InlineData("not a wave")]
    [InlineData("no data")]
    [InlineData("three channels")]
    [InlineData("adpcm")]
    public void RejectsWhatItCannotDecode(string fault)
    {
        byte[] file = fault switch
        {
            "not a wave" => Encoding.ASCII.GetBytes("RIFF\0\0\0\0AVI LIST"),
            "no data" => Build(1, 1, 16, Array.Empty<byte>())[..36],
            "three channels" => Build(1, 3, 16, new byte[6]),
            _ => Build(2, 1, 4, new byte[4]),
        };
        Assert.Throws<InvalidDataException>(() => WavFile.Read(file));
    }

    [Fact]
    public void ClipFromWavKnowsItsLength()
    {
        var clip = AudioClip.FromWav("tone", WavFile.Write(new float[44100 * 2], 2, 44100));
        Assert.Equal(2, clip.Channels);
        Assert.Equal(44100, clip.FrameCount);
        Assert.Equal(1f, clip.Length, 5);
    }

    private static byte[] Build(int format, int channels, int bits, byte[] data, bool extraChunk = false)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        w.Write(0);
        w.Write(Encoding.ASCII.GetBytes("WAVE"));
        bool ext = format == 0xFFFE;
        w.Write(Encoding.ASCII.GetBytes("fmt "));
        // The extended form is 16 basic bytes, a 2-byte length and the 22 bytes that length
        // announces.
        w.Write(ext ? 40 : 16);
        w.Write((ushort)format);
        w.Write((ushort)channels);
        w.Write(8000);
        w.Write(8000 * channels * bits / 8);
        w.Write((ushort)(channels * bits / 8));
        w.Write((ushort)bits);
        if (ext)
        {
            w.Write((ushort)22);
            w.Write((ushort)bits);
            w.Write(4);
            w.Write((ushort)1); // sub-format GUID starts with the plain format code
            w.Write(new byte[14]);
        }
        if (extraChunk)
        {
            // An odd-sized chunk before the data tests the pad byte.
            w.Write(Encoding.ASCII.GetBytes("LIST"));
            // The size leaves out the pad byte, so four bytes follow a count of 3 and a reader
            // must skip to the even offset to find the data chunk.
            w.Write(3);
            w.Write(new byte[] { 1, 2, 3, 0 });
        }
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(data.Length);
        w.Write(data);
        var bytes = ms.ToArray();
        // The RIFF size was written as 0 because the total is known only now; it excludes the 8
        // bytes of tag and size.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }
}
