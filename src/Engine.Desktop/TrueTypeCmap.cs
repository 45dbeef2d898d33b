/*
 * Collects the codepoints for which a font has a glyph, without keeping the glyph numbers. The
 * byte-array overload finds the cmap table, walks its encoding records and hands each Unicode
 * subtable of a supported format to its reader, which adds to one shared set, so overlapping
 * subtables merge. All numbers are read big-endian at absolute offsets into the file's bytes, and
 * a read past the end throws.
 */
using System.Buffers.Binary;

namespace Engine.Desktop;

/// <summary>
/// The characters a TrueType/OpenType font maps to glyphs, read from its cmap table
/// (Unicode subtables of format 4 and 12).
/// </summary>
public static class TrueTypeCmap
{
    public static HashSet<int> ReadCodepoints(string path) => ReadCodepoints(File.ReadAllBytes(path));

    public static HashSet<int> ReadCodepoints(byte[] font)
    {
        var result = new HashSet<int>();
        var cmap = FindTable(font, "cmap");
        if (cmap < 0) throw new InvalidDataException("The font has no cmap table");
        int count = U16(font, cmap + 2);
        for (var i = 0; i < count; i++)
        {
            var rec = cmap + 4 + i * 8;
            int platform = U16(font, rec), encoding = U16(font, rec + 2);
            var unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            // The record's offset counts from the start of the cmap table, not of the file.
            var sub = cmap + (int)U32(font, rec + 4);
            switch (U16(font, sub))
            {
                case 4: ReadFormat4(font, sub, result); break;
                case 12: ReadFormat12(font, sub, result); break;
            }
        }
        return result;
    }

    private static void ReadFormat4(byte[] f, int sub, HashSet<int> into)
    {
        // The field stores twice the segment count.
        var segCount = U16(f, sub + 6) / 2;
        var ends = sub + 14;
        // The extra 2 skips the padding word between the end codes and the start codes.
        var starts = ends + segCount * 2 + 2;
        var deltas = starts + segCount * 2;
        var offsets = deltas + segCount * 2;
        for (var s = 0; s < segCount; s++)
        {
            int end = U16(f, ends + s * 2), start = U16(f, starts + s * 2);
            var delta = (short)U16(f, deltas + s * 2);
            var rangeOffsetPos = offsets + s * 2;
            int rangeOffset = U16(f, rangeOffsetPos);
            // 0xFFFF is left out because the format's closing segment uses it as an end mark. An
            // int counter can pass 0xFFFF without wrapping.
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // Glyph sums wrap at 16 bits: codepoint 65 with delta -80 gives -15, masked to
                // 65521.
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts bytes from its own position: with two segments, an
                    // offset of 4 in segment 0 steps over both offset words to the word after
                    // them.
                    var at = rangeOffsetPos + rangeOffset + (c - start) * 2;
                    if (at + 1 >= f.Length) continue;
                    glyph = U16(f, at);
                    // Zero means no glyph, so it must be tested before the delta could make it
                    // look like one.
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) into.Add(c);
            }
        }
    }

    private static void ReadFormat12(byte[] f, int sub, HashSet<int> into)
    {
        var groups = (int)U32(f, sub + 12);
        for (var g = 0; g < groups; g++)
        {
            var p = sub + 16 + g * 12;
            uint start = U32(f, p), end = U32(f, p + 4), glyph = U32(f, p + 8);
            // Skips reversed groups and those beyond the last Unicode codepoint; the upper bound
            // also keeps the loop's uint counter from wrapping.
            if (end < start || end > 0x10FFFF) continue;
            for (var c = start; c <= end; c++)
                if (glyph + (c - start) != 0) into.Add((int)c);
        }
    }

    private static int FindTable(byte[] f, string tag)
    {
        int tables = U16(f, 4);
        for (var i = 0; i < tables; i++)
        {
            var rec = 12 + i * 16;
            if (f[rec] == tag[0] && f[rec + 1] == tag[1] && f[rec + 2] == tag[2] && f[rec + 3] == tag[3])
                return (int)U32(f, rec + 8);
        }
        return -1;
    }

    private static ushort U16(byte[] f, int at) => BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(at, 2));
    private static uint U32(byte[] f, int at) => BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(at, 4));
}
