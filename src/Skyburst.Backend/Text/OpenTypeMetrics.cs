using System.Buffers.Binary;

namespace Skyburst.Backend.Text;

/// <summary>
/// Reads the font's vertical metrics. raylib sizes glyphs so that ascender − descender (hhea) fill the pixel size,
/// while UI font sizes name the em; the ratio converts one into the other.
/// </summary>
internal static class OpenTypeMetrics
{
    /// <summary>(hhea ascender − descender) / head unitsPerEm; 1 when the tables cannot be read.</summary>
    public static float LineHeightPerEm(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12) return 1f;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        int head = -1, hhea = -1;
        for (var i = 0; i < tables; i++)
        {
            var at = 12 + i * 16;
            if (at + 16 > font.Length) return 1f;
            var tag = font.Slice(at, 4);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(font[(at + 8)..]);
            if (tag.SequenceEqual("head"u8)) head = offset;
            else if (tag.SequenceEqual("hhea"u8)) hhea = offset;
        }
        if (head < 0 || hhea < 0 || head + 20 > font.Length || hhea + 8 > font.Length) return 1f;
        int unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(font[(head + 18)..]);
        int ascender = BinaryPrimitives.ReadInt16BigEndian(font[(hhea + 4)..]);
        int descender = BinaryPrimitives.ReadInt16BigEndian(font[(hhea + 6)..]);
        if (unitsPerEm <= 0 || ascender - descender <= 0) return 1f;
        return (ascender - descender) / (float)unitsPerEm;
    }
}
