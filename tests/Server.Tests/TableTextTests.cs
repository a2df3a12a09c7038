/*
 * Feeds short tab-separated texts to the table reader and checks which records survive and what is
 * logged, then loads the shipped tables and checks the rows the server's rules rely on. Read wraps
 * TableText.ReadRecords for the record tests: it hands back the kept rows and the log, and lets a
 * test plug in a check that fails a record. The key-value test calls its reader directly, and the
 * last test goes through ServerTables.Load on the real content folder.
 */
using FortuneMerge.Protocol.Tables;
using FortuneMerge.Server.Tables;

namespace FortuneMerge.Server.Tests;

public class TableTextTests
{
    [Fact]
    public void Records_split_at_CR_drop_LF_blank_and_comment_lines()
    {
        // CR ends a record and LF is dropped wherever it stands, so "5\t\n3" gives the cells 5 and
        // 3. The "#" line and the line with an empty first cell are skipped, which leaves ids 1
        // and 2.
        var text = "id\tamount\tweight\r\n#\tcomment\r\n\tstray\r\n1\t5\t\n3\r2\t7\t1\r";
        var rows = Read(text, out var errors);
        Assert.Empty(errors);
        Assert.Equal(2, rows.Count);
        Assert.Equal(("1", "5", "3"), (rows[0]["id"], rows[0]["amount"], rows[0]["weight"]));
        Assert.Equal("7", rows[1]["amount"]);
        Assert.Empty(Read("id\tx\n1\t2\n", out _)); // LF alone: one line, the header
    }

    /// <summary>
    /// The errors list is the one the reader logs into, and the rows are copied out before the
    /// return, so both are complete when the caller sees them.
    /// </summary>
    private static List<Dictionary<string, string>> Read(string text, out List<string> errors, Func<Dictionary<string, string>, Dictionary<string, string>>? check = null)
    {
        var log = new List<string>();
        errors = log;
        return [.. TableText.ReadRecords(text, "t", r => (check ?? (d => d))(r.ToDictionary()), log.Add).Values];
    }

    // The game's rule, on both sides: a failing record ends only its table, logged with its cause; the records
    // before it stay. A first cell that is no integer is logged and read as id 0.
    [Theory]
    [InlineData("id\tx\r\n1\t1\r\n1\t2\r\n3\t3\r\n", new[] { 1 }, "ID 1 重复")]
    [InlineData("id\tx\r\n1\t1\r\n2\t1\t9\r\n", new[] { 1 }, "第3列没有列名")]
    [InlineData("id\tx\r\n1\t1\r\n2\toops\r\n3\t3\r\n", new[] { 1 }, "not an integer")]
    [InlineData("id\tx\r\nabc\t1\r\n2\t2\r\n", new[] { 0, 2 }, TableText.FirstColumnError)]
    public void A_failing_record_ends_only_its_table_and_says_why(string text, int[] kept, string cause)
    {
        // The check throws on a bad x, which stands for a record that fails while being converted.
        // In the "oops" case record 1 stays and record 3 is never reached.
        var rows = Read(text, out var errors, d => int.TryParse(d["x"], out _) ? d : throw new InvalidDataException("x is not an integer"));
        Assert.Equal(kept.Select(k => k.ToString()), rows.Select(r => r["id"]));
        Assert.Contains(errors, e => e.Contains(cause, StringComparison.Ordinal));
        // A bad first cell is logged without ending the table, so it is left out of the check for
        // the table-name prefix.
        if (cause != TableText.FirstColumnError) Assert.Contains(errors, e => e.StartsWith("表名： t", StringComparison.Ordinal));
    }

    [Fact]
    public void Key_values_keep_the_first_of_two_names()
    {
        var values = TableText.ReadKeyValues("# c\r\nA\t1\r\nA\t2\r\nB\t3\r\n");
        Assert.Equal(new Dictionary<string, string> { ["A"] = "1", ["B"] = "3" }, values);
    }

    [Fact]
    public void The_shipped_tables_load_with_the_rows_the_rules_need()
    {
        var tables = ServerTables.Load(GameServer.FindContentRoot());
        Assert.Equal(Enumerable.Range(1, 7), tables.SignIn.Keys.Order());
        Assert.NotEmpty(tables.SpinPrizes);
        Assert.Contains(tables.SpinPrizes, p => p.Weight > 0);
        Assert.All(tables.SpinPrizes, p => Assert.NotNull(p.Currency));
        Assert.Equal([1, 2], tables.ExchangeKinds.Order());
        Assert.Contains(tables.Work.Values, w => w.IsServerJob);
        Assert.NotEmpty(tables.DailyTasks);
        Assert.NotEmpty(tables.Achievements);
        Assert.Contains(tables.Lottery, p => p.Weight > 0);
        // The fallback of 0 makes a missing constant fail here as well.
        Assert.True(tables.Constant("SHARD_EXCHANGE_NUMBER", 0) > 0);
    }
}
