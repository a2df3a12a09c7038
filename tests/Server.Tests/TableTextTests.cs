using FortuneMerge.Server.Tables;

namespace FortuneMerge.Server.Tests;

public class TableTextTests
{
    [Fact]
    public void Records_split_at_CR_drop_LF_blank_and_comment_lines()
    {
        var text = "id\tamount\tweight\r\n#\tcomment\r\n\tstray\r\n1\t5\t\n3\r2\t7\t1\r";
        var rows = TableText.ReadRecords(text, "t");
        Assert.Equal(2, rows.Count);
        Assert.Equal(("1", "5", "3"), (rows[0]["id"], rows[0]["amount"], rows[0]["weight"]));
        Assert.Equal("7", rows[1]["amount"]);
        Assert.Empty(TableText.ReadRecords("id\tx\n1\t2\n", "t")); // LF alone: one line, the header
    }

    [Theory]
    [InlineData("id\tx\r\nabc\t1\r\n")]
    [InlineData("id\tx\r\n1\t1\r\n1\t2\r\n")]
    [InlineData("id\tx\r\n1\t1\t9\r\n")]
    public void A_broken_table_stops_the_start(string text) =>
        Assert.Throws<InvalidDataException>(() => TableText.ReadRecords(text, "t"));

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
        Assert.True(tables.Constant("SHARD_EXCHANGE_NUMBER", 0) > 0);
    }
}
