/*
 * Collects the code points that a font maps to a real glyph. ReadCodepoints finds the cmap table
 * through the font's table directory, walks its encoding records and hands each Unicode subtable
 * to the reader for its format. Both readers add to one sorted set, so characters covered by
 * several subtables appear once. Glyph 0 means a missing character and is left out.
 */
using System.Buffers.Binary;

namespace FortuneMerge.Desktop.Tests;

/// <summary>
/// Reads which characters an OpenType/TrueType font has glyphs for, from its cmap table
/// (Unicode subtables of formats 4 and 12). The tests check the shipped font and the code-point list the
/// subset script writes beside it against it; the game itself loads the list.
/// </summary>
public static class OpenTypeCmap
{
    public static SortedSet<int> ReadCodepoints(ReadOnlySpan<byte> font)
    {
        var cmap = FindTable(font, "cmap");
        var result = new SortedSet<int>();
        var count = U16(cmap, 2);
        for (var i = 0; i < count; i++)
        {
            // The table header takes 4 bytes and each record 8: platform, encoding and a 32-bit
            // offset counted from the start of cmap. Record 2 is therefore at byte 20.
            var record = 4 + i * 8;
            var platform = U16(cmap, record);
            var encoding = U16(cmap, record + 2);
            // Platform 0 is Unicode; on platform 3 (Windows), encoding 1 covers the basic plane
            // and 10 the full range.
            var unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode) continue;
            var sub = cmap[checked((int)U32(cmap, record + 4))..];
            // Subtables in other formats add nothing and raise no error.
            switch (U16(sub, 0))
            {
                case 4: ReadFormat4(sub, result); break;
                case 12: ReadFormat12(sub, result); break;
            }
        }
        return result;
    }

    private static void ReadFormat4(ReadOnlySpan<byte> t, SortedSet<int> into)
    {
        // The field holds twice the segment count. With 3 segments the four arrays start at 14,
        // 22, 28 and 34; the extra 2 before the second skips a padding word.
        var segments = U16(t, 6) / 2;
        var ends = 14;
        var starts = ends + segments * 2 + 2;
        var deltas = starts + segments * 2;
        var rangeOffsets = deltas + segments * 2;
        for (var s = 0; s < segments; s++)
        {
            int end = U16(t, ends + s * 2), start = U16(t, starts + s * 2);
            var delta = (short)U16(t, deltas + s * 2);
            var rangeOffsetAt = rangeOffsets + s * 2;
            var rangeOffset = U16(t, rangeOffsetAt);
            // 0xFFFF only closes the segment list and is not a character.
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts from its own position in the table, not from the
                    // start of the subtable.
                    var at = rangeOffsetAt + rangeOffset + (c - start) * 2;
                    glyph = U16(t, at);
                    // The zero test comes before the delta, which would otherwise turn a missing
                    // glyph into a seemingly real one.
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) into.Add(c);
            }
        }
    }

    private static void ReadFormat12(ReadOnlySpan<byte> t, SortedSet<int> into)
    {
        var groups = U32(t, 12);
        // A long counter keeps g * 12 from wrapping, so the checked cast can reject a position
        // that is too large.
        for (long g = 0; g < groups; g++)
        {
            var at = checked((int)(16 + g * 12));
            var start = U32(t, at);
            var end = U32(t, at + 4);
            var glyph = U32(t, at + 8);
            // Checked before the loop, which bounds its length and keeps the cast to int exact.
            if (end < start || end > 0x10FFFF) throw new InvalidDataException("cmap format 12 group out of range");
            for (var c = start; c <= end; c++, glyph++)
                if (glyph != 0) into.Add((int)c);
        }
    }

    private static ReadOnlySpan<byte> FindTable(ReadOnlySpan<byte> font, string tag)
    {
        var version = U32(font, 0);
        // A collection, marked ttcf, gets a message of its own because it holds several fonts.
        if (version != 0x00010000 && version != 0x4F54544F /* OTTO */ && version != 0x74727565 /* true */)
            throw new InvalidDataException(version == 0x74746366
                ? "a font collection (.ttc) is not a font: extract one face"
                : "not an OpenType or TrueType font");
        var tables = U16(font, 4);
        for (var i = 0; i < tables; i++)
        {
            // A 12-byte header, then 16 bytes per table: tag, checksum, offset and length.
            var record = 12 + i * 16;
            if (font[record] == tag[0] && font[record + 1] == tag[1] && font[record + 2] == tag[2] && font[record + 3] == tag[3])
            {
                var offset = checked((int)U32(font, record + 8));
                var length = checked((int)U32(font, record + 12));
                // Slice throws if the table would run past the end of the font.
                return font.Slice(offset, length);
            }
        }
        throw new InvalidDataException($"the font has no {tag} table");
    }

    /// <summary>
    /// Font numbers are big-endian on every machine; reading past the end throws.
    /// </summary>
    private static ushort U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b[at..]);
    private static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b[at..]);
}
