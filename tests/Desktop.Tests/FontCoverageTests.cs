/*
 * Compares the characters the game can show with those the shipped font maps, and tests the two
 * readers this rests on. OpenTypeCmap reads the code points from the font itself, GameFont reads
 * the list that the game loads, and the two must agree. AssertCovered then looks up each character
 * of the language table, the text assets and the sources in the font's set. The cmap reader is
 * checked apart from that on a small font assembled in memory, whose right answer is known.
 */
using System.Buffers.Binary;
using System.Text;
using FortuneMerge.Desktop.Rendering;

namespace FortuneMerge.Desktop.Tests;

/// <summary>The shipped font must draw every character the game can show; its cmap is read here, not trusted.</summary>
public class FontCoverageTests
{
    private static readonly string FontPath = RepoFiles.PathOf("assets", "fonts", GameFont.FileName);
    /// <summary>
    /// Parsed once on first use and shared by the tests, as nothing here changes the set.
    /// </summary>
    private static readonly Lazy<SortedSet<int>> Shipped = new(() => OpenTypeCmap.ReadCodepoints(File.ReadAllBytes(FontPath)));

    [Fact]
    public void The_shipped_font_is_a_small_subset_with_its_licence()
    {
        var size = new FileInfo(FontPath).Length;
        // The lower bound catches an empty or cut-off file, the upper one a full font put in place
        // of the subset.
        Assert.InRange(size, 10_000, 1_000_000);
        Assert.Contains("SIL OPEN FONT LICENSE Version 1.1", File.ReadAllText(RepoFiles.PathOf("assets", "fonts", "OFL.txt")));
        // A subset: the common characters the game uses are in, a rare one nobody writes is not.
        Assert.Contains('招', Shipped.Value);
        Assert.Contains('A', Shipped.Value);
        Assert.DoesNotContain(0x9F98 /* 龘 */, Shipped.Value);
    }

    [Fact]
    public void The_code_point_list_the_game_loads_is_exactly_what_the_font_maps()
    {
        var listed = GameFont.ReadCodepoints(GameFont.CodepointsPath(FontPath));
        // Equality works both ways: a listed code point that the font lacks fails just as a mapped
        // one missing from the list does.
        Assert.Equal(Shipped.Value, listed);
    }

    /// <summary>
    /// Lines are hexadecimal without a prefix. 110000 is one past 10FFFF, the last Unicode code
    /// point, so it reads as a number but is still refused.
    /// </summary>
    [Theory]
    [InlineData("0041\n4E00\n", null)]
    [InlineData("0041\nzz\n", "'zz' is no code point")]
    [InlineData("110000\n", "'110000' is no code point")]
    public void A_code_point_list_is_read_line_by_line_and_a_damaged_one_is_refused(string text, string? error)
    {
        var path = Path.Combine(Path.GetTempPath(), "codepoints-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(path, text);
        try
        {
            if (error == null) Assert.Equal([0x41, 0x4E00], GameFont.ReadCodepoints(path));
            else Assert.Contains(error, Assert.Throws<InvalidDataException>(() => GameFont.ReadCodepoints(path)).Message);
        }
        finally { File.Delete(path); }
        // The file has just been deleted, so the same path now tests the missing list, whose
        // message must name the script that makes it.
        Assert.Contains("subset.sh", Assert.Throws<FileNotFoundException>(() => GameFont.ReadCodepoints(path)).Message);
    }

    [Fact]
    public void Every_character_of_the_language_table_is_in_the_font()
    {
        var table = RepoFiles.PathOf("content", "Form", "Language.txt");
        Assert.True(File.Exists(table), "the language table is missing: " + table);
        AssertCovered(new[] { table });
    }

    [Fact]
    public void Every_character_of_the_text_assets_and_the_game_sources_is_in_the_font()
    {
        // Sources are scanned whole, comments included, so a new character in a comment also has
        // to be in the font. Build output under bin and obj is left out.
        var files = Directory.EnumerateFiles(RepoFiles.PathOf("content"), "*.txt", SearchOption.AllDirectories)
            .Concat(new[] { "Game", "Protocol", "Server", "Platform", "Desktop" }.SelectMany(p =>
                Directory.EnumerateFiles(RepoFiles.PathOf("src", p), "*.cs", SearchOption.AllDirectories)))
            .Where(f => !f.Split(Path.DirectorySeparatorChar).Any(part => part is "bin" or "obj"));
        AssertCovered(files);
    }

    private static void AssertCovered(IEnumerable<string> files)
    {
        var missing = new SortedDictionary<int, string>();
        var checkedCount = 0;
        foreach (var file in files)
        {
            foreach (var rune in File.ReadAllText(file, Encoding.UTF8).EnumerateRunes())
            {
                // Line ends, tabs and the byte order mark draw nothing, so the font need not have
                // them.
                if (Rune.IsControl(rune) || rune.Value == 0xFEFF) continue;
                checkedCount++;
                // TryAdd keeps the first file for each code point, so the count below is of
                // distinct characters and not of occurrences.
                if (!Shipped.Value.Contains(rune.Value)) missing.TryAdd(rune.Value, Path.GetRelativePath(RepoFiles.Root, file));
            }
        }
        // Without this an empty file list would pass, having checked nothing.
        Assert.True(checkedCount > 0, "no characters were checked");
        Assert.True(missing.Count == 0,
            $"{missing.Count} characters are missing from {GameFont.FileName}; run tools/font/subset.sh. " +
            string.Join(", ", missing.Take(40).Select(m => $"'{char.ConvertFromUtf32(m.Key)}' U+{m.Key:X4} ({m.Value})")));
    }

    // ---- the cmap reader on a font built byte by byte ----

    [Fact]
    public void Reads_formats_4_and_12_and_skips_characters_mapped_to_no_glyph()
    {
        var font = SyntheticFont();
        var codepoints = OpenTypeCmap.ReadCodepoints(font);
        // U+4E01 and U+20000 lie inside mapped ranges but lead to glyph 0, the missing glyph, so
        // they must not appear.
        Assert.Equal(new[] { 0x41, 0x42, 0x43, 0x4E00, 0x1F600, 0x1F601 }, codepoints);
    }

    [Fact]
    public void A_collection_or_a_file_without_cmap_is_refused()
    {
        var ttc = new byte[32];
        "ttcf"u8.CopyTo(ttc);
        Assert.Contains("collection", Assert.Throws<InvalidDataException>(() => OpenTypeCmap.ReadCodepoints(ttc)).Message);

        var noTables = new byte[12];
        // A valid version tag followed by a table count of 0: the header is accepted as a font,
        // but there is no cmap to find.
        BinaryPrimitives.WriteUInt32BigEndian(noTables, 0x00010000);
        Assert.Contains("cmap", Assert.Throws<InvalidDataException>(() => OpenTypeCmap.ReadCodepoints(noTables)).Message);
    }

    /// <summary>
    /// One cmap with a format 4 subtable (A–C by delta, 一/丁 through the glyph array where 丁 has no glyph)
    /// and a format 12 subtable (two emoji, and U+20000 starting at glyph 0).
    /// </summary>
    private static byte[] SyntheticFont()
    {
        var f4 = new List<byte>();
        // Font files are big-endian, so the high byte goes first.
        void U16(List<byte> b, int v) { b.Add((byte)(v >> 8)); b.Add((byte)v); }
        void U32(List<byte> b, long v) { U16(b, (int)(v >> 16)); U16(b, (int)(v & 0xFFFF)); }

        // segments: [0x41..0x43 delta], [0x4E00..0x4E01 glyph array], [0xFFFF]
        int[] ends = [0x43, 0x4E01, 0xFFFF], starts = [0x41, 0x4E00, 0xFFFF], deltas = [1 - 0x41, 0, 1];
        // Must equal the length of the three arrays above, as the header stores it doubled.
        const int segs = 3;
        U16(f4, 4); U16(f4, 0); U16(f4, 0); U16(f4, segs * 2); U16(f4, 0); U16(f4, 0); U16(f4, 0);
        foreach (var e in ends) U16(f4, e);
        U16(f4, 0);
        foreach (var s in starts) U16(f4, s);
        // The mask stores a negative delta as 16 bits: 1 - 0x41 becomes 0xFFC0, and 0x41 + 0xFFC0
        // wraps round to glyph 1, so A, B and C get glyphs 1, 2 and 3.
        foreach (var d in deltas) U16(f4, d & 0xFFFF);
        // idRangeOffset of segment 1 points from its own slot to the glyph array right after the table of offsets.
        U16(f4, 0); U16(f4, 2 * 2); U16(f4, 0);
        // The offset of 4 bytes steps over slots 1 and 2 and lands on the first entry here.
        // U+4E01, one further into the segment, reads the second.
        U16(f4, 5); U16(f4, 0); // 一 → glyph 5, 丁 → glyph 0 (missing)
        var length = f4.Count;
        // The length was written as 0 and is filled in now that it is known: 44 bytes, stored as
        // 00 2C.
        f4[2] = (byte)(length >> 8);
        f4[3] = (byte)length;

        var f12 = new List<byte>();
        // The length is a 16-byte header plus two 12-byte groups, 40 in all. Each group is first
        // code point, last code point and first glyph.
        U16(f12, 12); U16(f12, 0); U32(f12, 16 + 2 * 12); U32(f12, 0); U32(f12, 2);
        U32(f12, 0x1F600); U32(f12, 0x1F601); U32(f12, 10);
        U32(f12, 0x20000); U32(f12, 0x20000); U32(f12, 0);

        var cmap = new List<byte>();
        U16(cmap, 0); U16(cmap, 2);
        // Subtable offsets count from the start of the cmap: 4 bytes of header and two 8-byte
        // records put format 4 at 20, and its 44 bytes put format 12 at 64.
        U16(cmap, 3); U16(cmap, 1); U32(cmap, 4 + 2 * 8);
        U16(cmap, 3); U16(cmap, 10); U32(cmap, 4 + 2 * 8 + f4.Count);
        cmap.AddRange(f4);
        cmap.AddRange(f12);

        var font = new List<byte>();
        U32(font, 0x00010000); U16(font, 1); U16(font, 16); U16(font, 0); U16(font, 0);
        // The table begins at byte 28, after the 12-byte font header and this one 16-byte record.
        // The checksum is left at 0.
        font.AddRange("cmap"u8.ToArray()); U32(font, 0); U32(font, 12 + 16); U32(font, cmap.Count);
        font.AddRange(cmap);
        return font.ToArray();
    }
}
