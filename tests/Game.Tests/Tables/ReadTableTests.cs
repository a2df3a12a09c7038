/*
 * Pins down how ReadTable turns tab-separated text into objects. ReadFormData gives rows keyed by
 * their first cell, under a header that names the members; ReadConstFormData fills a single object
 * from lines of name and value. Most row tests go through Read, which stores the lines as table T
 * and parses them into Row. They then check both the rows kept and the messages in Errors, because
 * a bad plain cell ends the table while a bad part of a structured value is only logged.
 */
using FortuneMerge.Game.Tables;

namespace FortuneMerge.Game.Tests.Tables;

public sealed class ReadTableTests : TableTestBase
{
    /// <summary>
    /// Filled by position, not by name: the first part of a value goes to a, the second to b.
    /// </summary>
    public sealed class Pair
    {
        public int a;
        public float b;
    }

    public sealed class Row
    {
        public int id;
        public string name = "";
        public float rate;
        public bool flag;
        public byte small;
        /// <summary>
        /// The default is not zero, so a member that was left alone can be told from one that was
        /// set to 0.
        /// </summary>
        public int count = 7;
        /// <summary>
        /// An empty cell in this column passes, but the text "Had" ends the table.
        /// </summary>
        public TaskState state;
        /// <summary>
        /// A property among fields: a column can fill either.
        /// </summary>
        public int score { get; set; }
        public List<Pair> Rewards = new();
        public Pair Single = new();
    }

    public sealed class Consts
    {
        public int FIRST;
        public float SECOND;
        public int THIRD;
    }

    /// <summary>
    /// The result is null only for a table that is missing, and the line above the call has just
    /// stored this one.
    /// </summary>
    private OrderedDictionary<int, Row> Read(params string[] lines)
    {
        Table("T", lines);
        return ReadTable.ReadFormData<Row>(Tables, "T")!;
    }

    [Fact]
    public void Lines_end_at_CR_with_or_without_LF_and_stray_LFs_vanish()
    {
        // The lone LF inside "c\nd" is dropped, so the name reads "cd" and the record does not
        // split.
        Files.Files["Form/CrLf"] = "id\tname\r\n1\tab\r\n2\tc\nd\r\n";
        Files.Files["Form/Cr"] = "id\tname\r1\tab\r2\tc\nd\r";
        Files.Files["Form/Lf"] = "id\tname\n1\tab\n2\tcd\n";

        foreach (var name in new[] { "CrLf", "Cr" })
        {
            var rows = ReadTable.ReadFormData<Row>(Tables, name)!;
            Assert.Equal(new[] { 1, 2 }, rows.Keys);
            Assert.Equal(new[] { "ab", "cd" }, rows.Values.Select(r => r.name));
        }
        // LF alone never ends a line: the whole text is the header.
        Assert.Empty(ReadTable.ReadFormData<Row>(Tables, "Lf")!);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Blank_lines_tab_led_lines_and_comments_are_skipped()
    {
        // Only the line starting with 3 survives. A line led by a tab has an empty first cell and
        // is dropped without a message, even when later cells hold text.
        var rows = Read("id\tname", "", "\tlost", "#12\tcomment", "# note", "3\tkept", "\t4\talso lost");
        var row = Assert.Single(rows);
        Assert.Equal(3, row.Key);
        Assert.Equal("kept", row.Value.name);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Cells_convert_by_member_type_and_empty_cells_keep_defaults()
    {
        // Spaces around the id are tolerated, while those in a text cell are kept. The last column
        // matches no member, so its text is ignored without an error.
        var rows = Read(
            "id\tname\trate\tflag\tsmall\tscore\tstate\tunknown",
            " 12 \t  spaced  \t1.5\tTRUE\t255\t-3\t\tignored",
            "13\t\t2.5e1\tfalse\t\t\t\t");
        var first = rows[12];
        Assert.Equal(12, first.id);
        Assert.Equal("  spaced  ", first.name);
        Assert.Equal(1.5f, first.rate);
        Assert.True(first.flag);
        Assert.Equal(255, first.small);
        Assert.Equal(-3, first.score);
        Assert.Equal(7, first.count); // no column names it
        var second = rows[13];
        Assert.Equal("", second.name);
        Assert.Equal(25f, second.rate);
        Assert.Equal(0, second.small);
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData("rate", "1,5")]      // no decimal comma
    [InlineData("score", "1,5")]
    [InlineData("score", "99999999999")]
    [InlineData("small", "256")]
    [InlineData("flag", "yes")]
    [InlineData("state", "Had")]     // not a type a column can fill
    public void A_cell_that_does_not_convert_ends_the_table(string column, string cell)
    {
        // Rows 1 and 2 have an empty cell, which is never converted. Row 3 fails and is not kept,
        // and row 4 is not reached.
        var rows = Read($"id\t{column}", "1\t", "2\t", $"3\t{cell}", "4\t");

        Assert.Equal(new[] { 1, 2 }, rows.Keys);
        Assert.Equal("表名： T      读" + column + " 列       ID：   3      数据出错！", Errors.Last());
        // One bad cell logs two messages; the readable one, with table, column and id, comes last.
        Assert.Equal(2, Errors.Count());
    }

    [Fact]
    public void A_record_with_more_cells_than_the_header_ends_the_table()
    {
        // Record 2 has three cells under two headers. It is dropped whole, record 3 is not read,
        // and the message names the last column that exists.
        var rows = Read("id\tname", "1\ta", "2\tb\textra", "3\tc");
        Assert.Equal(new[] { 1 }, rows.Keys);
        Assert.Equal("表名： T      读name 列       ID：   2      数据出错！", Errors.Last());
    }

    [Fact]
    public void A_first_cell_that_is_no_integer_is_id_0_and_a_second_one_is_a_duplicate()
    {
        // "abc" is logged and becomes id 0, and reading goes on. "xyz" also becomes 0, which is
        // now taken, so the table ends there and row 6 is lost.
        var rows = Read("id\tname", "abc\tfirst", "5\tfive", "xyz\tsecond", "6\tsix");

        Assert.Equal(new[] { 0, 5 }, rows.Keys);
        Assert.Equal("first", rows[0].name);
        Assert.Equal(
            new[] { "数据表的首列 必须为 int 类型 并保持唯一性！", "数据表的首列 必须为 int 类型 并保持唯一性！" },
            Errors.Take(2));
        Assert.EndsWith("ID：   0      数据出错！", Errors.Last());
    }

    [Fact]
    public void A_repeated_id_keeps_the_rows_before_it()
    {
        // The second id 1 does not overwrite the first: "a" stays, and row 3 after it is never
        // read.
        var rows = Read("id\tname", "1\ta", "2\tb", "1\tagain", "3\tc");
        Assert.Equal(new[] { 1, 2 }, rows.Keys);
        Assert.Equal("a", rows[1].name);
        Assert.Equal(2, Errors.Count());
    }

    [Fact]
    public void Capitalised_members_take_lists_and_structured_values()
    {
        // A semicolon parts the list items and a comma the members, and quotes are stripped:
        // "1",2.5;3,4 gives (1, 2.5) and (3, 4). A third part has no member to fill and is
        // ignored.
        var rows = Read(
            "id\tRewards\tSingle",
            "1\t\"1\",2.5;3,4\t5,0.5,ignored",
            "2\t7,1\t",
            "3\t\t");

        Assert.Equal(new[] { (1, 2.5f), (3, 4f) }, rows[1].Rewards.Select(p => (p.a, p.b)));
        Assert.Equal((5, 0.5f), (rows[1].Single.a, rows[1].Single.b));
        Assert.Equal(new[] { (7, 1f) }, rows[2].Rewards.Select(p => (p.a, p.b)));
        Assert.Empty(rows[3].Rewards);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_bad_part_of_a_structured_value_is_logged_and_the_row_still_read()
    {
        // In the second item "x" fails, so a stays 0, yet b still takes 3. Row 5 is read as well.
        var rows = Read("id\tRewards\tSingle", "4\t1,2;x,3\t6,y", "5\t\t");

        Assert.Equal(new[] { 4, 5 }, rows.Keys);
        Assert.Equal(new[] { (1, 2f), (0, 3f) }, rows[4].Rewards.Select(p => (p.a, p.b)));
        Assert.Equal(6, rows[4].Single.a);
        // Groups and parts are counted from 1 in the message: x is part 1 of group 2.
        Assert.Contains("表名：T\tID：4\t 列:Rewards\t  第2组，第1个数据，应为Int32", Errors);
        Assert.Contains("表名：T\tID：4\t 列:Single\t  第2个数据，应为Single", Errors);
    }

    [Fact]
    public void A_missing_table_is_logged_and_gives_nothing()
    {
        // The two readers differ here: rows come back as null, constants as an object with its
        // defaults.
        Assert.Null(ReadTable.ReadFormData<Row>(Tables, "Nope"));
        var consts = ReadTable.ReadConstFormData<Consts>(Tables, "NopeEither");
        Assert.Equal((0, 0f, 0), (consts.FIRST, consts.SECOND, consts.THIRD));
        Assert.Equal(new[] { "查无此表：  Form/Nope", "查无此表：  Form/NopeEither" }, Errors);
    }

    /// <summary>
    /// Each case holds the lines, the expected FIRST, SECOND and THIRD, and the number of errors.
    /// Members are filled in the order the class declares them, not in file order. That is why the
    /// last case yields 1, 0, 0: FIRST is found, SECOND fails, and THIRD is never tried although
    /// its line comes first.
    /// </summary>
    public static TheoryData<string[], (int, float, int), int> KeyValueCases => new()
    {
        // the first of two records with the same name wins; order in the file does not matter
        { ["THIRD\t3", "FIRST\t1", "FIRST\t9", "SECOND\t2.5"], (1, 2.5f, 3), 0 },
        // comment lines and lines without a name are skipped; extra cells are ignored
        { ["#FIRST\t4", "# tuning", "\t5", "FIRST\t1\t# why"], (1, 0f, 0), 0 },
        // an empty value keeps the default
        { ["FIRST\t", "THIRD\t3"], (0, 0f, 3), 0 },
        // a value that does not convert stops reading: members after it keep their defaults
        { ["FIRST\t1", "SECOND\tfast", "THIRD\t3"], (1, 0f, 0), 2 },
        // so does a name without a value cell
        { ["THIRD\t3", "SECOND", "FIRST\t1"], (1, 0f, 0), 2 },
    };

    [Theory]
    [MemberData(nameof(KeyValueCases))]
    public void Key_value_tables(string[] lines, (int, float, int) expected, int errors)
    {
        Table("K", lines);
        var c = ReadTable.ReadConstFormData<Consts>(Tables, "K");
        Assert.Equal(expected, (c.FIRST, c.SECOND, c.THIRD));
        Assert.Equal(errors, Errors.Count());
        // Both failing cases stop at SECOND; unlike a row message, this one carries no id.
        if (errors > 0) Assert.Equal("表名： K      读SECOND      数据出错！", Errors.Last());
    }
}
