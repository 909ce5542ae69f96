/*
 * Turns a block of RGBA bytes into a complete PNG in memory. Encode checks the size, then writes
 * the signature and the IHDR, IDAT and IEND chunks in that order. For each row it runs Filter with
 * all five filter types and compresses the result with the lowest score. WriteChunk frames each
 * chunk with its length and checksum.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Skyburst.Engine.Resources;

namespace Skyburst.Paint;

/// <summary>Writes RGBA8 PNG files from rows top-down, as the file stores them; each row takes the filter that packs best.</summary>
internal static class PngEncoder
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgbaTopDown)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), "A PNG needs at least one pixel.");
        int stride = width * 4;
        if (rgbaTopDown.Length != stride * height)
            throw new ArgumentException($"Expected {stride * height} bytes for {width}×{height}, got {rgbaTopDown.Length}.", nameof(rgbaTopDown));

        using var file = new MemoryStream();
        file.Write(Signature);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(header[4..], (uint)height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // colour type RGBA
        header[10] = 0; // deflate
        header[11] = 0; // adaptive filtering method
        header[12] = 0; // not interlaced
        WriteChunk(file, "IHDR"u8, header);

        using var packed = new MemoryStream();
        // Disposing the compressor flushes its last bytes, so the block must close before packed
        // is measured. leaveOpen keeps packed usable, as Length throws on a closed MemoryStream.
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            // The first row has no row above, and PNG filters then predict from zeros.
            byte[] zeros = new byte[stride];
            byte[][] trial = [new byte[stride], new byte[stride], new byte[stride], new byte[stride], new byte[stride]];
            for (int y = 0; y < height; y++)
            {
                ReadOnlySpan<byte> row = rgbaTopDown.Slice(y * stride, stride);
                ReadOnlySpan<byte> up = y > 0 ? rgbaTopDown.Slice((y - 1) * stride, stride) : zeros;
                int best = 0;
                long bestScore = long.MaxValue;
                for (int f = 0; f < trial.Length; f++)
                {
                    long score = Filter(f, row, up, trial[f]);
                    // Strict comparison keeps the lowest filter number on a tie.
                    if (score < bestScore)
                        (best, bestScore) = (f, score);
                }
                // The decoder reads the filter number before the row's bytes to know how to undo
                // it.
                z.WriteByte((byte)best);
                z.Write(trial[best]);
            }
        }
        // GetBuffer returns the whole backing array, which can be longer than the data, hence the
        // slice to Length.
        WriteChunk(file, "IDAT"u8, packed.GetBuffer().AsSpan(0, (int)packed.Length));
        WriteChunk(file, "IEND"u8, []);
        return file.ToArray();
    }

    /// <summary>Filters one row into output; returns the sum of the bytes read as signed, the usual guess at packability.</summary>
    private static long Filter(int type, ReadOnlySpan<byte> row, ReadOnlySpan<byte> up, byte[] output)
    {
        const int bpp = 4;
        long score = 0;
        for (int i = 0; i < row.Length; i++)
        {
            // Neighbours are the same channel one pixel back, and count as 0 at the row's start.
            // They come from unfiltered bytes, which a decoder has already restored by then.
            int left = i >= bpp ? row[i - bpp] : 0;
            int upLeft = i >= bpp ? up[i - bpp] : 0;
            int predicted = type switch
            {
                0 => 0,
                1 => left,
                2 => up[i],
                3 => (left + up[i]) >> 1,
                _ => Paeth(left, up[i], upLeft),
            };
            // The difference wraps modulo 256, so 3 - 5 is stored as 254 and scores 2 when read as
            // signed.
            byte b = (byte)(row[i] - predicted);
            output[i] = b;
            score += Math.Abs((int)(sbyte)b);
        }
        return score;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. A decoder must break
    /// ties the same way. For 100, 110 and 105 the estimate is 105, so c wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// The type must be four bytes. The length field counts the data alone, while the checksum
    /// covers type and data, which is why those two are joined first.
    /// </summary>
    private static void WriteChunk(Stream file, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(word, (uint)data.Length);
        file.Write(word);
        byte[] typeAndData = new byte[4 + data.Length];
        type.CopyTo(typeAndData);
        data.CopyTo(typeAndData.AsSpan(4));
        file.Write(typeAndData);
        BinaryPrimitives.WriteUInt32BigEndian(word, PngDecoder.Crc32(typeAndData));
        file.Write(word);
    }
}
