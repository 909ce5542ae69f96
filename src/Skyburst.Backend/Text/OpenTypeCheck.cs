using System.Buffers.Binary;

namespace Skyburst.Backend.Text;

/// <summary>
/// Checks a font file before the native loader sees it. The loader trusts every offset and length in the file, so a
/// truncated or damaged font makes it read outside the data and crash the process; here every table it reads must lie
/// inside the file, hold what the loader expects and match its checksum.
/// </summary>
internal static class OpenTypeCheck
{
    /// <summary>Why the data is not a usable font, or null when it is.</summary>
    public static string? Problem(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12) return "too short to be a font";
        uint version = U32(font, 0);
        if (version == 0x74746366) return "a font collection, not a single font";
        if (version is not (0x00010000 or 0x4F54544F or 0x74727565)) return "not an OpenType or TrueType font";
        int count = U16(font, 4);
        if (count == 0 || 12 + 16L * count > font.Length) return "the table directory is cut off";
        var tables = new Dictionary<string, (int Offset, int Length)>(StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            int at = 12 + i * 16;
            string tag = System.Text.Encoding.ASCII.GetString(font.Slice(at, 4));
            uint checksum = U32(font, at + 4), offset = U32(font, at + 8), length = U32(font, at + 12);
            if ((long)offset + length > font.Length) return $"table '{tag}' lies past the end of the file";
            var data = font.Slice((int)offset, (int)length);
            if (Checksum(data, tag == "head") != checksum) return $"table '{tag}' is damaged (checksum)";
            tables[tag] = ((int)offset, (int)length);
        }
        foreach (var tag in new[] { "cmap", "head", "hhea", "hmtx", "maxp" })
            if (!tables.ContainsKey(tag)) return $"table '{tag}' is missing";
        bool trueType = tables.ContainsKey("glyf") && tables.ContainsKey("loca");
        if (!trueType && !tables.ContainsKey("CFF ")) return "it has no glyph outlines ('glyf' and 'loca', or 'CFF ')";

        var head = Table(font, tables["head"]);
        var hhea = Table(font, tables["hhea"]);
        var maxp = Table(font, tables["maxp"]);
        if (head.Length < 54 || hhea.Length < 36 || maxp.Length < 6) return "a header table is too short";
        int unitsPerEm = U16(head, 18);
        if (unitsPerEm is < 16 or > 16384) return $"units per em {unitsPerEm} is outside 16 to 16384";
        int glyphs = U16(maxp, 4);
        int metrics = U16(hhea, 34);
        if (glyphs == 0 || metrics == 0 || metrics > glyphs) return "the glyph or metric count is wrong";
        if (tables["hmtx"].Length < 4L * metrics + 2L * (glyphs - metrics)) return "table 'hmtx' is too short for its glyphs";
        if (trueType && LocaProblem(head, Table(font, tables["loca"]), tables["glyf"].Length, glyphs) is { } loca) return loca;
        return CmapProblem(Table(font, tables["cmap"]));
    }

    private static string? LocaProblem(ReadOnlySpan<byte> head, ReadOnlySpan<byte> loca, int glyfLength, int glyphs)
    {
        int format = U16(head, 50);
        if (format > 1) return "table 'head' names an unknown glyph index format";
        int entry = format == 0 ? 2 : 4;
        if (loca.Length < (glyphs + 1L) * entry) return "table 'loca' is too short for its glyphs";
        long previous = 0;
        for (int g = 0; g <= glyphs; g++)
        {
            long at = format == 0 ? U16(loca, g * 2) * 2L : U32(loca, g * 4);
            if (at < previous || at > glyfLength) return "table 'loca' points outside the glyphs";
            previous = at;
        }
        return null;
    }

    private static string? CmapProblem(ReadOnlySpan<byte> cmap)
    {
        if (cmap.Length < 4) return "table 'cmap' is too short";
        int records = U16(cmap, 2);
        if (4L + 8L * records > cmap.Length) return "table 'cmap' is cut off";
        for (int i = 0; i < records; i++)
        {
            long offset = U32(cmap, 4 + i * 8 + 4);
            if (offset + 4 > cmap.Length) return "a 'cmap' subtable lies outside its table";
            int format = U16(cmap, (int)offset);
            // Formats 4 and 6 carry a 16-bit length, 12 and 13 a 32-bit one after a reserved word.
            long length = format switch
            {
                0 or 2 or 4 or 6 => U16(cmap, (int)offset + 2),
                8 or 10 or 12 or 13 when offset + 8 <= cmap.Length => U32(cmap, (int)offset + 4),
                _ => 4,
            };
            if (offset + length > cmap.Length) return "a 'cmap' subtable lies outside its table";
        }
        return null;
    }

    /// <summary>The table checksum: the sum of its big-endian 32-bit words, padded with zeros; the head's adjustment word counts as zero.</summary>
    private static uint Checksum(ReadOnlySpan<byte> data, bool isHead)
    {
        uint sum = 0;
        int whole = data.Length & ~3;
        for (int i = 0; i < whole; i += 4)
            if (!(isHead && i == 8)) sum += BinaryPrimitives.ReadUInt32BigEndian(data[i..]);
        if (whole < data.Length)
        {
            Span<byte> last = stackalloc byte[4];
            last.Clear();
            data[whole..].CopyTo(last);
            sum += BinaryPrimitives.ReadUInt32BigEndian(last);
        }
        return sum;
    }

    private static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> font, (int Offset, int Length) t) => font.Slice(t.Offset, t.Length);
    private static int U16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt16BigEndian(s[at..]);
    private static uint U32(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt32BigEndian(s[at..]);
}
