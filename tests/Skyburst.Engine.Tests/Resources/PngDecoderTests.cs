/*
 * Checks that PNG files decode to RGBA bytes with the bottom row first, and that damaged or
 * unsupported files throw. The fixtures are whole files in hexadecimal: one 3 by 2 image stored
 * once for each filter type, and one RGB image that mixes the filters. The failure cases start
 * from the first fixture and spoil one aspect of it through Flip, WithHeader or a slice.
 * WithHeader calls the decoder's own Crc32, so those cases also depend on that method.
 */
using Skyburst.Engine.Resources;

namespace Skyburst.Engine.Tests.Resources;

public class PngDecoderTests
{
    // Two rows of RGBA, 3 pixels each, top row first; both rows use the same filter in each fixture.
    // Values make predictions wrap past 255 and put Paeth on its ties (up beats upper-left, left beats both).
    private static readonly byte[] RgbaTop = [10, 10, 250, 255, 30, 0, 5, 128, 255, 0, 77, 0];
    private static readonly byte[] RgbaBottom = [0, 30, 3, 250, 100, 100, 100, 100, 1, 254, 128, 64];

    // Hand-made files (built with an independent filter and zlib implementation).
    private const string Head = "89504e470d0a1a0a0000000d49484452000000030000000208060000009d74661a";
    /// <summary>
    /// Pairs a filter number with a file; all of them must give the same pixels. Other tests take
    /// the first entry as their good file, so it has to stay a valid 3 by 2 RGBA image.
    /// </summary>
    public static TheoryData<int, string> FilterFiles => new()
    {
        { 0, Head + "000000214944415478da63e0e2faf55f8e81b5e13f832f0303831cf3af142060fcd7e000006843086743f50b7b0000000049454e44ae426082" },
        { 1, Head + "000000234944415478da63e4e2faf55fe41b77e343068f06460639e65f296e89597367c9dc0100805d0a0ebf10f7220000000049454e44ae426082" },
        { 2, Head + "000000234944415478da63e2e2faf55f8e81b5e13f832f03d33711cedf6e29f14f98fe193b000074cc096f93caef590000000049454e44ae426082" },
        { 3, Head + "000000234944415478da63e6e2faf55ff27707e30706ef03ccbf25dbaa43431396079cd1e0030092670ac45cad0df90000000049454e44ae426082" },
        { 4, Head + "000000234944415478da63e1e2faf55fe41b77e343068f06966f229cbfdddc129f30cd927100008a9b0a2c4c5e19b10000000049454e44ae426082" },
    };

    // RGB, 2×5, row n uses filter n; the data is split over two IDAT chunks after a tEXt chunk.
    private const string RgbMixed =
        "89504e470d0a1a0a0000000d4948445200000002000000050802000000e0d1aacb00000003744558746b0076cb04f390000000054944415478da63e0122b915ce7" +
        "000000274944415491fbc5dac0c8f09fd1d7cf87a9c151fef0eeedccfbefbfafacad67e13a999ac2790200cc170d31f0d5628e0000000049454e44ae426082";

    [Theory]
    [MemberData(nameof(FilterFiles))]
    public void EachFilterTypeDecodesToTheSamePixelsBottomRowFirst(int filter, string hex)
    {
        byte[] pixels = PngDecoder.Decode(Convert.FromHexString(hex), out int width, out int height);

        Assert.Equal((3, 2), (width, height));
        // The expected bytes put the bottom row before the top row, the reverse of the order in
        // which a PNG stores them.
        Assert.True(RgbaBottom.Concat(RgbaTop).SequenceEqual(pixels), $"filter {filter}");
    }

    [Fact]
    public void RgbGainsOpaqueAlphaAcrossMixedFiltersAndSplitData()
    {
        // Five rows use filters 0 to 4 in turn, so most rows are predicted from a neighbour that
        // used a different filter. The compressed stream continues across the two IDAT chunks, so
        // their data must be joined before it is read.
        byte[] pixels = PngDecoder.Decode(Convert.FromHexString(RgbMixed), out int width, out int height);

        // Listed top row first for reading and reversed in the assertion. Every fourth byte is 255
        // because the file has no alpha of its own.
        byte[][] topDown =
        [
            [10, 20, 30, 255, 250, 5, 128, 255],
            [0, 255, 1, 255, 77, 77, 77, 255],
            [128, 64, 32, 255, 16, 8, 4, 255],
            [255, 255, 255, 255, 0, 0, 0, 255],
            [9, 200, 100, 255, 100, 9, 200, 255],
        ];
        Assert.Equal((2, 5), (width, height));
        Assert.Equal(topDown.Reverse().SelectMany(r => r).ToArray(), pixels);
    }

    [Fact]
    public void LoadTextureNamesThePictureAfterItsFile()
    {
        // A fresh folder name keeps parallel runs apart, and the fixed file name gives the
        // expected texture name "13", without its extension.
        string path = Path.Combine(Path.GetTempPath(), $"png-{Guid.NewGuid():N}", "13.png");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        try
        {
            File.WriteAllBytes(path, Convert.FromHexString(FilterFiles.First()[1].ToString()!));
            var texture = PngDecoder.LoadTexture(path);
            Assert.Equal(("13", 3, 2, path), (texture.Name, texture.Width, texture.Height, texture.Path));
            Assert.Equal(RgbaBottom.Concat(RgbaTop).ToArray(), texture.Pixels);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, true);
        }
    }

    /// <summary>
    /// InvalidDataException stands for damage, NotSupportedException for a format or size the
    /// decoder does not take. Byte 20 is in the header's height field, so flipping it breaks that
    /// chunk's checksum. Claiming width 4 calls for 2 × (1 + 16) = 34 bytes of rows where the file
    /// holds 2 × (1 + 12) = 26. The huge image would need 40 billion bytes, so it must be refused
    /// from the header.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, Type> BrokenFiles => new()
    {
        { "signature", f => [0, .. f[1..]], typeof(InvalidDataException) },
        { "checksum", f => Flip(f, 20), typeof(InvalidDataException) },
        { "cut short", f => f[..(f.Length - 20)], typeof(InvalidDataException) },
        { "image data too short", f => WithHeader(f, width: 4, height: 2, depth: 8, colour: 6, interlace: 0), typeof(InvalidDataException) },
        { "16-bit", f => WithHeader(f, 3, 2, depth: 16, colour: 6, interlace: 0), typeof(NotSupportedException) },
        { "palette", f => WithHeader(f, 3, 2, depth: 8, colour: 3, interlace: 0), typeof(NotSupportedException) },
        { "interlaced", f => WithHeader(f, 3, 2, depth: 8, colour: 6, interlace: 1), typeof(NotSupportedException) },
        { "huge", f => WithHeader(f, 100_000, 100_000, depth: 8, colour: 6, interlace: 0), typeof(NotSupportedException) },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void BrokenOrUnsupportedFilesThrowInsteadOfReturningPixels(string what, Func<byte[], byte[]> spoil, Type expected)
    {
        byte[] good = Convert.FromHexString(FilterFiles.First()[1].ToString()!);
        var error = Record.Exception(() => PngDecoder.Decode(spoil(good), out _, out _));
        // Compares the exact type, so a derived exception fails as well; no exception at all gives
        // null and fails too.
        Assert.True(error?.GetType() == expected, $"{what}: got {error?.GetType().Name ?? "no error"}");
    }

    private static byte[] Flip(byte[] file, int at)
    {
        byte[] copy = (byte[])file.Clone();
        // XOR with a non-zero mask changes the byte whatever it held. The change is made on a
        // copy, leaving the caller's array alone.
        copy[at] ^= 0x40;
        return copy;
    }

    /// <summary>Rewrites the header chunk (with a valid checksum) so only the field under test is wrong.</summary>
    private static byte[] WithHeader(byte[] file, int width, int height, byte depth, byte colour, byte interlace)
    {
        byte[] copy = (byte[])file.Clone();
        // The signature takes 8 bytes and the chunk's length and type 4 each, so the header data
        // starts at 16. Width and height are big-endian, as PNG requires; bytes 26 and 27,
        // compression and filter method, keep their values.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(copy.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(copy.AsSpan(20), height);
        copy[24] = depth;
        copy[25] = colour;
        copy[28] = interlace;
        // The checksum covers the 4 type bytes and 13 data bytes, 17 from offset 12, but not the
        // length. It must be computed after the fields are set, or the decoder would reject the
        // checksum before reaching the field under test.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(29), PngDecoder.Crc32(copy.AsSpan(12, 17)));
        return copy;
    }
}
