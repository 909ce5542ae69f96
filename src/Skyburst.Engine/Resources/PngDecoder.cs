/*
 * Turns a PNG file held in memory into a texture's pixel bytes. The decoder walks the chunks in
 * file order, checking each checksum, takes size and format from the header chunk and gathers the
 * compressed image data in one buffer. Only after the end chunk is that buffer inflated to the
 * exact size the header implies; its row filters are then undone in place and the rows copied out
 * upside down as four-byte pixels. All methods are static and share just the signature and a
 * checksum table that is filled once.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Skyburst.Engine.Rendering;

namespace Skyburst.Engine.Resources;

/// <summary>
/// Reads 8-bit RGB and RGBA non-interlaced PNG files into RGBA8 pixels with rows bottom-up, the order
/// <see cref="Texture"/> keeps. Corrupt files throw <see cref="InvalidDataException"/>; other PNG formats
/// throw <see cref="NotSupportedException"/>.
/// </summary>
public static class PngDecoder
{
    /// <summary>Largest pixel count accepted, so a forged header cannot demand gigabytes.</summary>
    public const long MaxPixels = 1L << 26;

    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];
    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>Loads a picture file as a texture named after the file without its extension.</summary>
    public static Texture LoadTexture(string path)
    {
        byte[] pixels = Decode(File.ReadAllBytes(path), out int width, out int height);
        return new Texture(System.IO.Path.GetFileNameWithoutExtension(path), width, height, pixels, path);
    }

    /// <summary>Decodes a whole PNG file; returns width × height × 4 bytes, bottom row first.</summary>
    public static byte[] Decode(ReadOnlySpan<byte> file, out int width, out int height)
    {
        // The length test comes first because slicing a shorter span would throw
        // ArgumentOutOfRangeException instead of the promised InvalidDataException.
        if (file.Length < Signature.Length || !file[..Signature.Length].SequenceEqual(Signature))
            throw new InvalidDataException("Not a PNG file: the signature is missing.");

        width = 0;
        height = 0;
        int channels = 0;
        bool headerSeen = false;
        bool endSeen = false;
        // One compressed stream may be split over several IDAT chunks at any byte, so their data
        // is joined here before anything is inflated.
        using var compressed = new MemoryStream();
        int pos = Signature.Length;
        while (!endSeen)
        {
            // Twelve bytes is the smallest chunk: 4 of length, 4 of type, 4 of checksum and no
            // data. A file that stops before IEND also ends up here.
            if (file.Length - pos < 12)
                throw new InvalidDataException("PNG file ends inside a chunk.");
            uint length = BinaryPrimitives.ReadUInt32BigEndian(file[pos..]);
            // The bound is found by subtracting from the file length, which the test above keeps
            // at zero or more; adding 12 to a length near int.MaxValue would overflow. Past this
            // line the casts to int are lossless.
            if (length > int.MaxValue || length > file.Length - pos - 12)
                throw new InvalidDataException("PNG chunk runs past the end of the file.");
            ReadOnlySpan<byte> typeAndData = file.Slice(pos + 4, 4 + (int)length);
            uint storedCrc = BinaryPrimitives.ReadUInt32BigEndian(file[(pos + 8 + (int)length)..]);
            if (Crc32(typeAndData) != storedCrc)
                throw new InvalidDataException("PNG chunk checksum does not match.");
            // Bit 0x20 of the first type letter is the lower-case bit, which marks a chunk a
            // reader may ignore: tEXt (0x74) is skipped once its checksum holds, while an unknown
            // type with a capital first letter ends the decoding.
            ReadOnlySpan<byte> type = typeAndData[..4];
            ReadOnlySpan<byte> data = typeAndData[4..];
            pos += 12 + (int)length;

            if (type.SequenceEqual("IHDR"u8))
            {
                (width, height, channels) = ReadHeader(data);
                headerSeen = true;
            }
            else if (!headerSeen)
                throw new InvalidDataException("PNG file does not start with its header chunk.");
            else if (type.SequenceEqual("IDAT"u8))
                compressed.Write(data);
            else if (type.SequenceEqual("IEND"u8))
                endSeen = true;
            else if ((type[0] & 0x20) == 0)
                throw new NotSupportedException($"PNG chunk {System.Text.Encoding.ASCII.GetString(type)} is required but not understood.");
        }
        if (compressed.Length == 0)
            throw new InvalidDataException("PNG file holds no image data.");

        // Bytes of pixel data in a row, without the filter byte before it: 3 RGB pixels give a
        // stride of 9 and take 10 bytes in raw.
        int stride = width * channels;
        byte[] raw = Inflate(compressed, checked((stride + 1) * height));
        // Cannot overflow an int: ReadHeader admits at most 2^26 pixels, so this is 2^28 bytes at
        // the most.
        byte[] rgba = new byte[width * height * 4];
        Unfilter(raw, stride, channels, height);
        for (int y = 0; y < height; y++)
        {
            int src = y * (stride + 1) + 1;
            // PNG stores the top row first, so the row order is flipped: with a height of 4, row 0
            // is written as row 3.
            int dst = (height - 1 - y) * width * 4;
            if (channels == 4)
                Buffer.BlockCopy(raw, src, rgba, dst, stride);
            else
                for (int x = 0; x < width; x++, src += 3, dst += 4)
                {
                    rgba[dst] = raw[src];
                    rgba[dst + 1] = raw[src + 1];
                    rgba[dst + 2] = raw[src + 2];
                    rgba[dst + 3] = 255;
                }
        }
        return rgba;
    }

    /// <summary>CRC-32 as PNG chunks use it (over chunk type and data).</summary>
    public static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        // The register starts with all bits set and is inverted at the end, so empty input gives
        // 0.
        uint c = 0xFFFFFFFFu;
        foreach (byte b in bytes)
            c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    /// <summary>
    /// Separates damage from mere lack of support: values no PNG may have throw
    /// InvalidDataException, valid ones this reader does not handle throw NotSupportedException.
    /// </summary>
    private static (int Width, int Height, int Channels) ReadHeader(ReadOnlySpan<byte> data)
    {
        if (data.Length != 13)
            throw new InvalidDataException("PNG header chunk has the wrong length.");
        uint w = BinaryPrimitives.ReadUInt32BigEndian(data);
        uint h = BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
        byte depth = data[8], colour = data[9], compression = data[10], filter = data[11], interlace = data[12];
        if (w == 0 || h == 0 || w > int.MaxValue || h > int.MaxValue)
            throw new InvalidDataException("PNG size is zero or out of range.");
        // Widened to long before multiplying, since two sides near int.MaxValue would wrap a
        // 32-bit product and slip under the limit.
        if ((long)w * h > MaxPixels)
            throw new NotSupportedException($"PNG of {w}×{h} is larger than {MaxPixels} pixels.");
        if (compression != 0 || filter != 0)
            throw new InvalidDataException("PNG header names an unknown compression or filter method.");
        if (depth != 8 || (colour != 2 && colour != 6) || interlace != 0)
            throw new NotSupportedException(
                $"Only 8-bit RGB or RGBA non-interlaced PNG is read (depth {depth}, colour type {colour}, interlace {interlace}).");
        return ((int)w, (int)h, colour == 6 ? 4 : 3);
    }

    private static byte[] Inflate(MemoryStream compressed, int size)
    {
        // Writing left the position at the end, where the inflater would find nothing to read.
        compressed.Position = 0;
        byte[] raw = new byte[size];
        try
        {
            using var z = new ZLibStream(compressed, CompressionMode.Decompress);
            // Fills the buffer completely or throws; output beyond the size is never read, so the
            // header and not the compressed data decides how much memory is used.
            z.ReadExactly(raw);
        }
        catch (EndOfStreamException e)
        {
            throw new InvalidDataException("PNG image data is shorter than its size needs.", e);
        }
        return raw;
    }

    /// <summary>Undoes the per-row filters in place; each row is one filter byte then stride bytes.</summary>
    private static void Unfilter(byte[] raw, int stride, int bpp, int height)
    {
        // Rows must go from first to last and bytes from left to right, because a filter adds
        // neighbours that have already been restored.
        for (int y = 0; y < height; y++)
        {
            int row = y * (stride + 1);
            int cur = row + 1;
            int prev = cur - (stride + 1); // only read when y > 0
            byte filter = raw[row];
            switch (filter)
            {
                case 0:
                    break;
                case 1:
                    // Starts at the second pixel, as the first has no left neighbour and counts it
                    // as 0. Sums keep their low 8 bits: 250 + 10 gives 4.
                    for (int i = bpp; i < stride; i++)
                        raw[cur + i] += raw[cur + i - bpp];
                    break;
                case 2:
                    if (y > 0)
                        for (int i = 0; i < stride; i++)
                            raw[cur + i] += raw[prev + i];
                    break;
                case 3:
                    for (int i = 0; i < stride; i++)
                    {
                        int left = i >= bpp ? raw[cur + i - bpp] : 0;
                        int up = y > 0 ? raw[prev + i] : 0;
                        // The sum is halved as an int, since it can reach 510: 255 and 254 average
                        // to 254.
                        raw[cur + i] += (byte)((left + up) >> 1);
                    }
                    break;
                case 4:
                    for (int i = 0; i < stride; i++)
                    {
                        int left = i >= bpp ? raw[cur + i - bpp] : 0;
                        int up = y > 0 ? raw[prev + i] : 0;
                        int upLeft = i >= bpp && y > 0 ? raw[prev + i - bpp] : 0;
                        raw[cur + i] += (byte)Paeth(left, up, upLeft);
                    }
                    break;
                default:
                    throw new InvalidDataException($"PNG row {y} has unknown filter type {filter}.");
            }
        }
    }

    /// <summary>
    /// Picks the neighbour closest to left + up − upper left, ties going to left, then up. For 10,
    /// 20 and 12 the estimate is 18, the distances are 8, 2 and 6, and 20 is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc)
            return a;
        return pb <= pc ? b : c;
    }

    /// <summary>
    /// Works out the effect of each byte value on the checksum, lowest bit first, so Crc32 needs
    /// one lookup per byte. Entry 128 shifts down to 1 in seven steps and becomes 0xEDB88320 in the
    /// eighth.
    /// </summary>
    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
