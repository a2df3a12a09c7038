/*
 * Pins down the text format in which PrefsListTool keeps lists of records: a header of column
 * names, then one line per record. Some tests encode and decode again, others feed hand-written
 * text to Decode to fix what it accepts, skips or stops at. Complaints are read from a memory log
 * sink, which the constructor adds and Dispose removes around each test.
 */
using FortuneMerge.Engine;
using FortuneMerge.Game.Save;

namespace FortuneMerge.Game.Tests.Save;

public sealed class PrefsListToolTests : IDisposable
{
    private readonly MemoryLogSink _log = new();

    public PrefsListToolTests() => Log.AddLocalSink(_log);

    public void Dispose() => Log.RemoveLocalSink(_log);

    /// <summary>
    /// Has one field for each cell type under test. Field names are matched with header names, so
    /// renaming id, small, flag or amount breaks the literal texts below.
    /// </summary>
    public sealed class Row
    {
        public int id;
        public byte small;
        public bool flag;
        public string text = "";
        public float amount;
    }

    [Fact]
    public void Encodes_the_header_then_one_line_per_record_with_a_tab_after_every_cell()
    {
        var text = PrefsListTool.EnCode(new List<SaveShopCountData> { new(1, 3), new(2, 0) });
        Assert.Equal("mTowerLevel\tmShopBuyCount\t\r1\t3\t\r2\t0\t\r", text);

        // An empty list still writes its header. Decode gives an empty list for a bare header, an
        // empty string and null alike.
        var empty = PrefsListTool.EnCode(new List<SaveShopCountData>());
        Assert.Equal("mTowerLevel\tmShopBuyCount\t\r", empty);
        Assert.Empty(PrefsListTool.Decode<SaveShopCountData>(empty));
        Assert.Empty(PrefsListTool.Decode<SaveShopCountData>(""));
        Assert.Empty(PrefsListTool.Decode<SaveShopCountData>(null));
    }

    [Fact]
    public void Round_trip_gives_equal_records_bools_and_repeated_first_cells_included()
    {
        // The id 1 appears twice on purpose: a repeated first cell must not drop or merge records.
        // The other values cover the top of the byte range, an empty text, a negative id and a
        // large float.
        var rows = new List<Row>
        {
            new() { id = 1, small = 255, flag = true, text = "甲", amount = 1.5f },
            new() { id = 1, small = 0, flag = false, text = "", amount = -0.1f },
            new() { id = -7, small = 9, flag = true, text = "a b", amount = 3e20f },
        };
        var back = PrefsListTool.Decode<Row>(PrefsListTool.EnCode(rows));
        Assert.Equal(
            rows.Select(r => (r.id, r.small, r.flag, r.text, r.amount)),
            back.Select(r => (r.id, r.small, r.flag, r.text, r.amount)));

        var guide = new List<SaveGameGuideInfo> { new(0, true), new(1, false) };
        Assert.Equal([(0, true), (1, false)],
            PrefsListTool.Decode<SaveGameGuideInfo>(PrefsListTool.EnCode(guide)).Select(g => ((int)g.index, g.state)));
    }

    [Fact]
    public void Decoding_reads_like_a_table_comments_skipped_odd_first_cells_logged()
    {
        // CR LF line ends, a comment, a line with an empty first cell, an unknown column, cells by name.
        var text = "flag\tid\tunknown\r\n#note\t1\r\n\t5\r\nTRUE\t4\tx\r\nfalse\t6\r\n";
        var rows = PrefsListTool.Decode<Row>(text);
        Assert.Equal([(4, true), (6, false)], rows.Select(r => (r.id, r.flag)));
        // The first column here is flag, which holds no int. That is logged twice, yet both rows
        // are still returned, so the message is a complaint and not a stop.
        Assert.Equal(2, _log.Errors.Count(e => e == "数据表的首列 必须为 int 类型 并保持唯一性！"));
    }

    [Theory]
    [InlineData("id\tsmall\t\r1\t2\t\r2\t300\t\r3\t4\t\r", "small")]  // 300 is no byte
    [InlineData("id\tamount\t\r1\t2.5\t\r2\t1,5\t\r3\t4\t\r", "amount")] // "," is no decimal point
    [InlineData("id\t\r1\t\r2\t9\t\r3\t\r", "")]                      // more cells than the header names
    public void A_record_that_does_not_decode_ends_the_list_after_the_records_before_it(string text, string member)
    {
        // In each case record 1 is good and record 2 fails, for example 300 in a byte that ends at
        // 255. Record 3 would decode but is not returned. The error names the failing column, or
        // nothing when the fault is the number of cells.
        var rows = PrefsListTool.Decode<Row>(text);
        Assert.Equal([1], rows.Select(r => r.id));
        Assert.Contains(_log.Errors, e => e == "表名： Row      读" + member + " 列       ID：   2      数据出错！");
    }

    [Fact]
    public void Separators_inside_a_text_cell_do_not_split_the_record()
    {
        var rows = new List<Row> { new() { id = 1, text = "a\tb\rc" }, new() { id = 2 } };
        // Encoding is lossy here: the tab and the carriage return inside the text come back as
        // spaces, which keeps the record on one line with its cells in place.
        var back = PrefsListTool.Decode<Row>(PrefsListTool.EnCode(rows));
        Assert.Equal([(1, "a b c"), (2, "")], back.Select(r => (r.id, r.text)));
    }
}
