using System.Text;

namespace FortuneMerge.Server.Tests;

/// <summary>Small tables in the shipped text format (tab-separated, CR LF), chosen so draws are predictable:
/// spin 1 can only give prize 1 (the one row with weight), spins 2 and 3 are fixed by "shotTime".</summary>
public static class Fixture
{
    public static readonly Dictionary<string, string[]> Tables = new()
    {
        ["DailyReward"] = ["id\tcoinsCount\trewardPageId\tcanDouble", "#\tday rewards", "1\t10\t2\t1", "2\t20\t2\t1", "3\t30\t2\t1",
            "4\t40\t2\t1", "5\t50\t2\t1", "6\t60\t2\t1", "7\t70\t2\t0"],
        ["luckySpin"] = ["id\tportId\tdes\ttype\trwdIcon\tamount\tcanDouble\tweight\tmaxAmount\tshotTime\tgiveCount",
            "1\tp1\tD\t1002\ti\t100\t1\t1\t-1\t0\t0",
            "2\tp2\tD\t1003\ti\t0.5\t0\t0\t-1\t2\t0",
            "3\tp3\tD\t1004\ti\t5\t1\t0\t-1\t3\t0",
            "4\tp4\tD\t1001\ti\t1\t0\t0\t-1\t0\t0"],
        ["luckySpinTask"] = ["id\tinfo\ttaskType\ttaskCommand\tcanRepeat\trepeatLimit\trewardType\trewardNumber\trewardLimit\trewardInfo\trewardPageId",
            "1\tT\t1\t1\t1\t30\t1\t1\t3\tR\t1",
            "2\tT\t2\t1\t0\t0\t2\t5\t1\tR\t5",
            "3\tT\t3\t10\t0\t0\t2\t5\t1\tR\t5"],
        ["luckySpinPersonalReward"] = ["id\tserverId\ttitle\tbuttonIno\trewardIcon", "1\tphone\tt\tb\ti", "2\tbag\tt\tb\ti"],
        ["dailyTask"] = ["id\tserverId\ttitle\thandler\tquestGoal\tptNum\tcurrentNum\tcanDouble\trewardPageId",
            "1\td1\tT\tCheckSign\t1\t30\t0\t1\t2", "2\td2\tT\tCheckPlayCount\t10\t40\t0\t0\t2", "3\td3\tT\tCheckMaxLvlUp\t1\t50\t0\t1\t2"],
        ["achievement"] = ["id\tserverId\ttitle\thandler\tquestGoal\tptNum\tcurrentNum\tcanDouble\trewardPageId",
            "1\ta1\tT\tCheckMaxLvlUp\t5\t100\t0\t1\t2", "2\ta2\tT\tCheckMaxLvlUp\t10\t200\t0\t0\t2"],
        ["work"] = ["id\tserverId\ttitle\trewardType\tworkTime\tcanDouble\tptNum\ticon\tnumberOfTimes\trewardPageId",
            "1\tw1\tT\t2\t5\t1\t5\ti\t0\t2", "2\tw2\tT\t2\t10\t1\t10\ti\t0\t2",
            "3\tw3\tT\t1\t60\t0\t80\ti\t2\t2", "4\tw4\tT\t1\t120\t0\t150\ti\t0\t2"],
        ["lottery"] = ["id\tamount\tweight\tlimitCount\trewardPageId\tcanDouble", "1\t20\t1\t0\t2\t0"],
        // Fifty levels as the game ships, so the honest pace of level claims is the real one.
        ["infoFortune"] = ["level\tname\ticon", .. Enumerable.Range(1, 50).Select(l => $"{l}\tN\ti")],
        // Row 2 pays 4 stars a level; row 1 pays coins (no stars through the server).
        ["luckyWheel"] = ["id\ttype\tprobability\tawardValue\ticon", "1\t1\t50\t5\tcoin_1", "2\t2\t50\t4\tstar_1"],
        // Rank 2 pays 5 stars, rank 3 none, rank 4 pays 8.
        ["rankConfig"] = ["level\tname\trankLevel\tawardAtk\tawardSale\tawardStar\ticonName\tlanguage",
            "1\tA\t1\t0\t0\t0\tb\tR", "2\tB\t2\t2\t1\t5\tb\tR", "3\tC\t3\t2\t0\t0\tb\tR", "4\tD\t1\t2\t0\t8\tb\tR"],
        ["constConfigInfo"] = ["# constants", "FREE_SPIN_LIMIT\t3", "DAILY_DROP_COUNT\t3", "FREE_DRAW_TIMES\t1", "DAILY_DRAW_LIMIT\t3",
            "SHARD_EXCHANGE_NUMBER\t10", "CASH_BOX_NUMBER\t200", "INIT_COIN\t0"],
    };

    public static void WriteTables(string contentDir, Action<Dictionary<string, string[]>>? edit = null)
    {
        var form = Path.Combine(contentDir, "Form");
        Directory.CreateDirectory(form);
        var tables = new Dictionary<string, string[]>(Tables);
        edit?.Invoke(tables);
        foreach (var (name, lines) in tables)
            File.WriteAllText(Path.Combine(form, name + ".txt"), string.Join("\r\n", lines) + "\r\n", new UTF8Encoding(false));
    }
}
