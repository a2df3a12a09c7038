using FortuneMerge.Protocol.Tables;

namespace FortuneMerge.Server.Tables;

/// <summary>The rows of the shipped game tables that the server's rules rest on, read once at start.</summary>
public sealed class ServerTables
{
    public required IReadOnlyDictionary<int, SignInDay> SignIn { get; init; }
    public required IReadOnlyList<SpinPrize> SpinPrizes { get; init; }
    public required IReadOnlyList<SpinTask> SpinTasks { get; init; }
    public required IReadOnlyList<int> ExchangeKinds { get; init; }
    public required IReadOnlyDictionary<int, TaskReward> DailyTasks { get; init; }
    public required IReadOnlyDictionary<int, TaskReward> Achievements { get; init; }
    public required IReadOnlyDictionary<int, WorkShift> Work { get; init; }
    public required IReadOnlyList<LotteryPrize> Lottery { get; init; }
    /// <summary>Fortune level → diamonds of its one-time level-up reward (levels with "unlockPrize" above 0).</summary>
    public required IReadOnlyDictionary<int, int> LevelRewards { get; init; }
    /// <summary>The fortune levels of "infoFortune" in ascending order: the levels the shop can sell.</summary>
    public required IReadOnlyList<int> FortuneLevels { get; init; }
    public required IReadOnlyDictionary<string, string> Constants { get; init; }
    /// <summary>The rows of "luckyWheel" with a positive id, by id.</summary>
    public IReadOnlyList<WheelPrize> WheelPrizes { get; init; } = [];
    /// <summary>Rank level → stars for reaching it ("awardStar" of "rankConfig", levels above 0 stars only).</summary>
    public IReadOnlyDictionary<int, int> RankStars { get; init; } = new Dictionary<int, int>();
    /// <summary>The output bonus and the price discount, in percent, of the whole rank ladder ("awardAtk" and
    /// "awardSale" of "rankConfig" summed): what the ranks can add to a board at most.</summary>
    public (int OutputPercent, int DiscountPercent) RankBonus { get; init; }

    public static readonly string[] FileNames =
    [
        "DailyReward", "luckySpin", "luckySpinTask", "luckySpinPersonalReward", "dailyTask",
        "achievement", "work", "lottery", "infoFortune", "constConfigInfo", "luckyWheel", "rankConfig",
    ];

    /// <summary>
    /// Reads "Form/&lt;name&gt;.txt" under the content folder with the game's reader and its rule: a record that
    /// fails ends its table (the records before it stay), told to logError with its cause. A missing table
    /// stops the start. A text in <paramref name="replaced"/> (a version an operator loaded) stands for its file.
    /// </summary>
    public static ServerTables Load(string contentRoot, Action<string>? logError = null, IReadOnlyDictionary<string, string>? replaced = null)
    {
        var log = logError ?? (_ => { });
        string Text(string name)
        {
            if (replaced?.GetValueOrDefault(name) is { } loaded) return loaded;
            var path = Path.Combine(contentRoot, "Form", name + ".txt");
            if (!File.Exists(path)) throw new FileNotFoundException($"Table \"{name}\" not found in the content folder.", path);
            return File.ReadAllText(path, System.Text.Encoding.UTF8);
        }
        List<T> Records<T>(string name, Func<Dictionary<string, string>, T> make) =>
            [.. TableText.ReadRecords(Text(name), name, record => make(record.ToDictionary()), log).Values];

        var fortunes = Records("infoFortune", r => (Level: Int(r, "level"), Prize: Int(r, "unlockPrize")));
        return new ServerTables
        {
            SignIn = Records("DailyReward", r => new SignInDay(Int(r, "id"), Int(r, "coinsCount"), Int(r, "canDouble") == 1))
                .ToDictionary(d => d.Day),
            SpinPrizes = Records("luckySpin", r => new SpinPrize(Int(r, "id"), CurrencyOf(Str(r, "type")), Float(r, "amount"),
                Int(r, "weight"), Int(r, "canDouble") == 1, Float(r, "maxAmount"), ShotTimes(Str(r, "shotTime")))),
            SpinTasks = Records("luckySpinTask", r => new SpinTask(Int(r, "id"), Int(r, "taskType"), Int(r, "taskCommand"),
                Int(r, "canRepeat") == 1, Int(r, "repeatLimit"), Int(r, "rewardType"), Int(r, "rewardNumber"), Int(r, "rewardLimit"))),
            ExchangeKinds = Records("luckySpinPersonalReward", r => Int(r, "id")),
            DailyTasks = Tasks(Records("dailyTask", TaskOf)),
            Achievements = Tasks(Records("achievement", TaskOf)),
            Work = Records("work", r => new WorkShift(Int(r, "id"), Int(r, "rewardType"), Int(r, "workTime"), Int(r, "ptNum"),
                Int(r, "numberOfTimes"))).ToDictionary(w => w.Id),
            Lottery = Records("lottery", r => new LotteryPrize(Int(r, "id"), Int(r, "amount"), Int(r, "weight"), Int(r, "limitCount"))),
            LevelRewards = fortunes.Where(l => l.Prize > 0).ToDictionary(l => l.Level, l => l.Prize),
            FortuneLevels = fortunes.Select(l => l.Level).Order().ToList(),
            Constants = TableText.ReadKeyValues(Text("constConfigInfo")),
            WheelPrizes = Records("luckyWheel", r => new WheelPrize(Int(r, "id"), Int(r, "type"), Int(r, "probability"), Int(r, "awardValue")))
                .Where(r => r.Id > 0).OrderBy(r => r.Id).ToList(),
            RankStars = Records("rankConfig", r => (Level: Int(r, "level"), Stars: Int(r, "awardStar")))
                .Where(r => r.Stars > 0).ToDictionary(r => r.Level, r => r.Stars),
            RankBonus = Records("rankConfig", r => (Atk: Int(r, "awardAtk"), Sale: Int(r, "awardSale")))
                .Aggregate((0, 0), (sum, r) => (sum.Item1 + Math.Max(0, r.Atk), sum.Item2 + Math.Max(0, r.Sale))),
        };
    }


    /// <summary>A number constant (integer or decimal), or <paramref name="fallback"/> when the table does not name it.</summary>
    public double Number(string name, double fallback)
    {
        if (!Constants.TryGetValue(name, out var text)) return fallback;
        if (TableText.TryFloat(text, out var v)) return v;
        throw new InvalidDataException($"constConfigInfo: {name} is not a number (\"{text}\").");
    }

    /// <summary>An integer constant, or <paramref name="fallback"/> when the table does not name it.</summary>
    public int Constant(string name, int fallback)
    {
        if (!Constants.TryGetValue(name, out var text)) return fallback;
        if (TableText.TryInt(text, out var v)) return v;
        throw new InvalidDataException($"constConfigInfo: {name} is not an integer (\"{text}\").");
    }

    private static TaskReward TaskOf(Dictionary<string, string> r) =>
        new(Int(r, "id"), Int(r, "ptNum"), Int(r, "canDouble") == 1, Str(r, "handler").Trim(), Int(r, "questGoal"));

    private static Dictionary<int, TaskReward> Tasks(List<TaskReward> rows) => rows.ToDictionary(t => t.Id);

    private static Currency? CurrencyOf(string type) => type.Trim() switch
    {
        "1002" => Currency.Diamond,
        "1003" => Currency.IphoneChip,
        "1004" => Currency.CoinBagChip,
        _ => null,
    };

    private static List<int> ShotTimes(string text) =>
        text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(s => TableText.TryInt(s, out var v) ? v : 0).Where(v => v > 0).ToList();

    private static string Str(Dictionary<string, string> row, string column) => row.GetValueOrDefault(column) ?? "";

    private static int Int(Dictionary<string, string> row, string column)
    {
        var cell = Str(row, column);
        if (cell.Length == 0) return 0;
        if (TableText.TryInt(cell, out var v)) return v;
        throw new InvalidDataException($"Column {column} of record {row.Values.FirstOrDefault()} is not an integer (\"{cell}\").");
    }

    private static float Float(Dictionary<string, string> row, string column)
    {
        var cell = Str(row, column);
        if (cell.Length == 0) return 0;
        if (TableText.TryFloat(cell, out var v)) return v;
        throw new InvalidDataException($"Column {column} of record {row.Values.FirstOrDefault()} is not a number (\"{cell}\").");
    }
}
