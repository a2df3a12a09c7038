using System.Globalization;
using System.Numerics;

namespace FortuneMerge.Protocol;

/// <summary>
/// Every key the game keeps in its save, with its kind, its range, the structure of its list records and the
/// rules between keys. The one place that says what a good save holds: a file to import, a cloud copy and the
/// store read at start are all held against it.
/// </summary>
public static class SaveSchema
{
    public const int BoardCells = 12;

    /// <summary>The highest level a merge makes.</summary>
    public const int HighestLevel = 50;

    public const int GuideSteps = 4;

    /// <summary>
    /// Far beyond any honest balance (a level-50 board earns some 10^17 coins a second) and still cheap to compute with.
    /// </summary>
    public const int MaxCoinDigits = 1000;

    /// <summary>
    /// Each purchase of a level raises its price by at least 7 %, so with at most <see cref="MaxCoinDigits"/> digits
    /// of coins no level can be bought this often (1.07^50000 has some 1,470 digits).
    /// </summary>
    public const int MaxPurchaseCount = 50_000;

    public const int MaxRank = 100;
    public const int MaxTaskId = 999;

    /// <summary>Seconds a boost timer can hold; the game caps each below this.</summary>
    public const int MaxBoostSeconds = 30 * 24 * 3600;

    public const string DateTimeFormat = "yyyy-MM-dd HH:mm:ss";

    /// <summary>Where records found damaged in the store at start are kept (JSON lines: key, kind, value, reason, when).</summary>
    public const string DamagedRecordsKey = "SaveDamagedRecords";

    /// <summary>A copy staged to replace the store at the next start: the store's own business, never in a file.</summary>
    public const string CloudStagedKey = "CloudSaveStaged";
    public const string CloudStagedImportKey = "CloudSaveStagedImport";

    /// <summary>One declared key (or, with <see cref="Prefix"/>, a family of keys: the name followed by an id).</summary>
    public sealed record Key(string Name, string Kind, Func<SaveFileEntry, Facts, string?> CheckValue)
    {
        public bool Prefix { get; init; }

        /// <summary>Every save the game writes holds it (a file without it is cut short).</summary>
        public bool Required { get; init; }

        /// <summary>Kept in the store only: a file or cloud copy must not carry it.</summary>
        public bool StoreOnly { get; init; }
    }

    /// <summary>What rules between keys need of the whole save: the highest level reached, and how many levels
    /// there are (the game's tables say; a file is held against <see cref="HighestLevel"/>).</summary>
    public sealed record Facts(int HighestLevel, int Levels = SaveSchema.HighestLevel);

    private const string Int = SaveFileEntry.KindInt, Float = SaveFileEntry.KindFloat, Str = SaveFileEntry.KindString;

    /// <summary>The names a chosen language is saved under: every language the settings offer.</summary>
    public static readonly string[] LanguageNames =
        ["Chinese", "English", "German", "Spanish", "Indonesian", "Italian", "Portuguese", "Turkish", "Russian", "Japanese", "Korean"];

    /// <summary>The interface scale: a step of <see cref="InterfaceScaleSteps"/> (percent of the largest design that fits).</summary>
    public const string InterfaceScaleKey = "Setting_InterfaceScale";

    /// <summary>Reduced motion: 1 on, 0 off.</summary>
    public const string ReducedMotionKey = "Setting_ReducedMotion";

    public static readonly int[] InterfaceScaleSteps = [100, 90, 80, 70];

    public static readonly IReadOnlyList<Key> Keys =
    [
        // The board and the shop.
        new("IdelMecha", Str, (e, f) => List(e.Text, ["mMechaAreaType", "mIndexPos", "mLevel"], BoardCells, Board(f))),
        new("ShopBuyTime", Str, (e, f) => List(e.Text, ["mTowerLevel", "mShopBuyCount"], f.Levels, Purchases(f))),
        new("PlayerMechaMaxLevel", Int, (e, f) => Range(e.Int, 1, f.Levels)),
        new("ShopDiscountPrivilegeLevel", Int, (e, _) => Range(e.Int, 0, MaxRank)),
        new("ShopStrengthenAttackPrivilege", Int, (e, _) => Range(e.Int, 0, MaxRank)),
        new("CurIncomeTimer", Int, (e, _) => Range(e.Int, -1, MaxBoostSeconds)),
        new("CurMechaMergeTimer", Int, (e, _) => Range(e.Int, -1, MaxBoostSeconds)),
        new("CurMechaSpeedTimer", Int, (e, _) => Range(e.Int, -1, MaxBoostSeconds)),
        new("CoinBankNumber", Str, (e, _) => Digits(e.Text, MaxCoinDigits)),
        // The player.
        new("PlayerMoney", Str, (e, _) => Digits(e.Text, MaxCoinDigits)) { Required = true },
        new("PlayerDiamond", Int, (e, _) => Range(e.Int, 0, int.MaxValue)),
        new("PlayerIphoneChip", Float, (e, _) => Range(e.Float, 0, 1e7)),
        new("PlayerCoinBagChip", Float, (e, _) => Range(e.Float, 0, 1e7)),
        new("Proportion", Float, (e, _) => Range(e.Float, 0, 100)),
        new("UserId", Int, (e, _) => Range(e.Int, -1, int.MaxValue)),
        new("PlayerName", Str, (e, _) => Text(e.Text, 256)),
        new("WechatName", Str, (e, _) => Text(e.Text, 256)),
        new("InviteCode", Str, (e, _) => Text(e.Text, 64)),
        new("AfId", Str, (e, _) => Text(e.Text, 128)),
        new("WeChatToken", Str, (e, _) => Text(e.Text, 4096)),
        new("WeChatOpenId", Str, (e, _) => Text(e.Text, 256)),
        new("IsNewPlayer", Str, (e, _) => OneOf(e.Text, "true", "false")),
        new("IsLogin", Str, (e, _) => OneOf(e.Text, "True", "False")),
        new("PlayerMoneyUnreadable", Str, (e, _) => Text(e.Text, 64 * 1024)),
        // Guide, ranks, settings.
        new("GameGuide", Str, (e, _) => List(e.Text, ["index", "state"], GuideSteps, Guide())) { Required = true },
        new("PlayerLevelDuan", Int, (e, _) => Range(e.Int, 1, MaxRank)),
        new("PlayerLevelDuanMax", Int, (e, _) => Range(e.Int, 1, MaxRank)),
        new("RankPendingStars", Str, (e, _) => Numbers(e.Text, ',', 1, MaxRank)),
        new("Setting_MusicBG", Str, (e, _) => OneOf(e.Text, "true", "false")),
        new("IsSoundOpen", Int, (e, _) => Range(e.Int, 0, 1)),
        new("IsVibrationOpen", Int, (e, _) => Range(e.Int, 0, 1)),
        new("PlayerLanguages", Str, (e, _) => OneOf(e.Text, LanguageNames)),
        new("Setting_Notation", Int, (e, _) => Range(e.Int, 0, 2)),
        new(InterfaceScaleKey, Int, (e, _) => OneOf(e.Int, InterfaceScaleSteps)),
        new(ReducedMotionKey, Int, (e, _) => Range(e.Int, 0, 1)),
        new("RateUsHaveShow", Int, (e, _) => Range(e.Int, 0, 1)),
        new("DesktopWindowPlacement", Str, (e, _) => WindowPlace(e.Text)),
        // Activities.
        new("TurnTablePassGuide", Int, (e, _) => Range(e.Int, 0, 1)),
        new("TurnTableTaskTimer", Str, (e, _) => Date(e.Text, allowEmpty: false)),
        new("LuckyWheelLevel", Float, (e, _) => Range(e.Float, 1, 2.5)),
        new("LuckyWheelLeftCount", Int, (e, _) => Range(e.Int, 0, 10)),
        new("LuckyWheelLastDate", Str, (e, _) => Date(e.Text, allowEmpty: true)),
        new("GetStarCount", Int, (e, _) => Range(e.Int, 0, 10)),
        new("RewardIndex", Int, (e, _) => Range(e.Int, 0, 5)),
        new("LuckyWheelPendingStars", Str, (e, _) => WheelPending(e.Text)),
        new("DailyTask", Str, (e, _) => TaskProgress(e.Text)) { Prefix = true },
        new("AchievementTask", Str, (e, _) => TaskProgress(e.Text)) { Prefix = true },
        new("MakeMoneyTask", Str, (e, _) => WorkShift(e.Text)),
        // Copies and statistics.
        new("SaveCounter", Int, (e, _) => Range(e.Int, 0, int.MaxValue)) { Required = true },
        new("SaveTime", Str, (e, _) => Numbers(e.Text, null, 0, 253_402_300_799L)) { Required = true },
        new("StatPlaySeconds", Int, (e, _) => Range(e.Int, 0, int.MaxValue)),
        new("StatMerges", Int, (e, _) => Range(e.Int, 0, int.MaxValue)),
        new("StatSales", Int, (e, _) => Range(e.Int, 0, int.MaxValue)),
        new("StatAdverts", Int, (e, _) => Range(e.Int, 0, int.MaxValue)),
        new("StatActivities", Int, (e, _) => Range(e.Int, 0, int.MaxValue)),
        new("StatCoinsEarned", Str, (e, _) => Digits(e.Text, MaxCoinDigits + 10)),
        new("StatOfflineIncome", Str, (e, _) => Digits(e.Text, MaxCoinDigits + 10)),
        new("StatHighestLevelAt", Str, (e, _) => Date(e.Text, allowEmpty: false)),
        new("StatCoinsProduction", Str, (e, _) => Digits(e.Text, MaxCoinDigits + 10)),
        new("StatCoinsSales", Str, (e, _) => Digits(e.Text, MaxCoinDigits + 10)),
        new("StatCoinsVideos", Str, (e, _) => Digits(e.Text, MaxCoinDigits + 10)),
        new("StatCoinsActivities", Str, (e, _) => Digits(e.Text, MaxCoinDigits + 10)),
        new("StatIncomeMinutes", Str, (e, f) => StatisticsRecords.TryParseMinutes(e.Text, out _, out _) ? null
            : $"应为 起始分钟;每分钟金币（最多 {StatisticsRecords.Minutes} 个） (must be first minute;coins per minute, at most {StatisticsRecords.Minutes})"),
        new("StatIncomeDays", Str, (e, f) => StatisticsRecords.TryParseDays(e.Text, out _) ? null
            : $"应为 日期,金币,秒数;...（最多 {StatisticsRecords.Days} 天，按日期排列） (must be date,coins,seconds;... at most {StatisticsRecords.Days} days, in order)"),
        new("StatLevelSteps", Str, (e, f) => StatisticsRecords.TryParseLevels(e.Text, out _) ? null
            : $"应为 秒数:等级;...（最多 {StatisticsRecords.LevelSteps} 项，等级递增） (must be second:level;... at most {StatisticsRecords.LevelSteps}, levels rising)"),
        new(DamagedRecordsKey, Str, (e, _) => Text(e.Text, 256 * 1024)),
        new(CloudStagedKey, Str, (e, _) => Text(e.Text, 2 * SaveFile.MaxBytes)) { StoreOnly = true },
        new(CloudStagedImportKey, Int, (e, _) => Range(e.Int, 0, 1)) { StoreOnly = true },
    ];

    private static readonly Dictionary<string, Key> Exact = Keys.Where(k => !k.Prefix).ToDictionary(k => k.Name, StringComparer.Ordinal);

    /// <summary>The declaration of a key, or null when the game never writes it.</summary>
    public static Key? Find(string key)
    {
        if (Exact.TryGetValue(key, out var k)) return k;
        foreach (var p in Keys)
            if (p.Prefix && key.Length > p.Name.Length && key.StartsWith(p.Name, StringComparison.Ordinal)
                && int.TryParse(key.AsSpan(p.Name.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var id)
                && id is >= 1 and <= MaxTaskId && key.Length == p.Name.Length + id.ToString(CultureInfo.InvariantCulture).Length)
                return p;
        return null;
    }

    /// <summary>The facts the rules between keys use, read from the entries (defaults where a value is missing or bad).</summary>
    public static Facts FactsOf(IEnumerable<SaveFileEntry> entries, int unknownLevel = 1)
    {
        var level = 1;
        foreach (var e in entries)
            if (e.Key == "PlayerMechaMaxLevel") level = e is { Kind: Int, Int: >= 1 and <= HighestLevel } ? e.Int : unknownLevel;
        return new Facts(level);
    }

    /// <summary>The highest level on a board record that passes its checks against any level reached, else null.</summary>
    public static int? HighestOnBoard(SaveFileEntry board, Facts facts)
    {
        if (board is not { Key: "IdelMecha", Kind: Str, Text: { } text } || Check(board, facts) != null) return null;
        int? highest = null;
        foreach (var line in text.Split('\r').Skip(1))
            if (line.Split('\t') is { Length: 4 } c && int.TryParse(c[2], NumberStyles.None, CultureInfo.InvariantCulture, out var level))
                highest = Math.Max(highest ?? 1, level);
        return highest;
    }

    /// <summary>What is wrong with one entry ("key: reason" in both languages), or null; unknown keys are wrong.</summary>
    public static string? Check(SaveFileEntry e, Facts facts)
    {
        var key = Find(e.Key);
        if (key == null) return $"{e.Key}: 游戏不认识这个键 (the game keeps no such key)";
        if (e.Kind != key.Kind) return $"{e.Key}: 类型应为 {key.Kind}，不是 {e.Kind} (should be {key.Kind}, is {e.Kind})";
        if (e.Kind == Str && e.Text == null) return $"{e.Key}: 没有值 (no value)";
        return key.CheckValue(e, facts) is { } why ? $"{e.Key}: {why}" : null;
    }

    /// <summary>
    /// Every problem of a whole save from outside (a file, a cloud copy): each entry against its declaration, the
    /// rules between keys, and the keys every save holds. Empty when the save may replace the player's.
    /// </summary>
    public static List<string> CheckFile(IReadOnlyList<SaveFileEntry> entries)
    {
        var problems = new List<string>();
        if (entries.Count == 0) return ["存档里没有任何内容 (the save holds no entries)"];
        var facts = FactsOf(entries);
        var present = new HashSet<string>(StringComparer.Ordinal);
        // The keys the rules between keys stand on first: their own fault is the one to name.
        foreach (var e in entries.OrderBy(e => e.Key == "PlayerMechaMaxLevel" ? 0 : 1))
        {
            present.Add(e.Key);
            if (Find(e.Key) is { StoreOnly: true }) problems.Add($"{e.Key}: 这个键不属于存档文件 (this key does not belong in a save file)");
            else if (Check(e, facts) is { } p) problems.Add(p);
        }
        foreach (var k in Keys)
            if (k.Required && !present.Contains(k.Name))
                problems.Add($"{k.Name}: 缺少这个键，存档不完整 (the key is missing: the save is incomplete)");
        return problems;
    }

    private static readonly Dictionary<string, (string[] Columns, Func<Facts, RowRule> Rule)> Lists = new(StringComparer.Ordinal)
    {
        ["IdelMecha"] = (["mMechaAreaType", "mIndexPos", "mLevel"], Board),
        ["ShopBuyTime"] = (["mTowerLevel", "mShopBuyCount"], Purchases),
        ["GameGuide"] = (["index", "state"], _ => Guide()),
    };

    /// <summary>
    /// A list record with its bad rows left out (a row off the board, a level beyond the tables, a cell used twice),
    /// when its header is sound and some row is good; else null. What a damaged list still holds of the player's.
    /// </summary>
    public static string? GoodRowsOf(SaveFileEntry e, Facts facts)
    {
        if (!Lists.TryGetValue(e.Key, out var list) || e.Kind != Str || string.IsNullOrEmpty(e.Text)) return null;
        var lines = e.Text.Split('\r');
        var header = lines[0].Split('\t');
        if (header.Length != list.Columns.Length + 1 || !header[..^1].SequenceEqual(list.Columns, StringComparer.Ordinal)) return null;
        var rule = list.Rule(facts);
        var kept = new List<IReadOnlyList<string>>();
        var text = new System.Text.StringBuilder(lines[0]).Append('\r');
        foreach (var line in lines.Skip(1))
        {
            var cells = line.Split('\t');
            if (cells.Length != list.Columns.Length + 1 || cells[^1].Length != 0) continue;
            var row = cells[..^1];
            if (rule(row, kept) != null) continue;
            kept.Add(row);
            text.Append(line).Append('\r');
        }
        return kept.Count > 0 ? text.ToString() : null;
    }

    // ---- value rules; each gives the reason in both languages, or null ----

    private static string? Range(long v, long min, long max) =>
        v >= min && v <= max ? null : $"值 {v} 不在 {min} 到 {max} 之间 (value {v} is not within {min} to {max})";

    private static string? Range(float v, double min, double max) =>
        float.IsFinite(v) && v >= min && v <= max ? null
            : $"值 {v.ToString(CultureInfo.InvariantCulture)} 不在 {min.ToString(CultureInfo.InvariantCulture)} 到 {max.ToString(CultureInfo.InvariantCulture)} 之间 (value not within {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)})";

    private static string? Digits(string? text, int maxDigits)
    {
        if (string.IsNullOrEmpty(text) || !text.All(char.IsAsciiDigit)) return "必须是不小于 0 的整数 (must be a whole number of at least 0)";
        return text.Length <= maxDigits ? null : $"超过 {maxDigits} 位，游戏到不了 (more than {maxDigits} digits: beyond what play reaches)";
    }

    private static string? Text(string? text, int maxLength) =>
        text != null && text.Length <= maxLength ? null : $"文字超过 {maxLength} 个字符 (a text of more than {maxLength} characters)";

    private static string? OneOf(string? text, params string[] allowed) =>
        allowed.Contains(text, StringComparer.Ordinal) ? null
            : $"应为 {string.Join(" / ", allowed)} 之一 (must be one of {string.Join(", ", allowed)})";

    private static string? OneOf(int v, int[] allowed) =>
        allowed.Contains(v) ? null
            : $"值 {v} 应为 {string.Join(" / ", allowed)} 之一 (value {v} must be one of {string.Join(", ", allowed)})";

    private static string? Date(string? text, bool allowEmpty)
    {
        if (allowEmpty && text == "") return null;
        return DateTime.TryParseExact(text, DateTimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out _)
            ? null : $"应为时间 {DateTimeFormat} (must be a date-time {DateTimeFormat})";
    }

    private static bool IsNumber(string s, long min, long max, out long value) =>
        long.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;

    /// <summary>Whole numbers in a range, one (separator null) or a list of them.</summary>
    private static string? Numbers(string? text, char? separator, long min, long max)
    {
        text ??= "";
        var parts = separator is { } s ? text.Split(s, StringSplitOptions.RemoveEmptyEntries) : [text];
        if (parts.Length > MaxRank) return "项太多 (too many items)";
        foreach (var p in parts)
            if (!IsNumber(p, min, max, out _)) return $"\"{Clip(p)}\" 不是 {min} 到 {max} 的整数 (is no whole number within {min} to {max})";
        return null;
    }

    private static string? WindowPlace(string? text)
    {
        var parts = (text ?? "").Split(',');
        if (parts.Length != 4) return "应为 x,y,w,h (must be x,y,width,height)";
        for (var i = 0; i < 4; i++)
            if (!IsNumber(parts[i], i < 2 ? -100_000 : 1, 100_000, out _)) return "窗口位置无效 (not a window place)";
        return null;
    }

    public static readonly string[] TaskStates = ["UnFinish", "Finishi", "Had"];

    private static string? TaskProgress(string? text)
    {
        var parts = (text ?? "").Split('\t');
        if (parts.Length != 2 || !IsNumber(parts[0], 0, int.MaxValue, out _) || !TaskStates.Contains(parts[1], StringComparer.Ordinal))
            return $"应为 进度<tab>状态 ({string.Join("/", TaskStates)}) (must be progress, tab, state)";
        return null;
    }

    private static string? WorkShift(string? text)
    {
        // id, end time, pay, pay kind, running, not collected, the board's profit at the start.
        var f = (text ?? "").Split('\t');
        if (f.Length != 7) return "打工记录应有 7 项 (a work shift has 7 fields)";
        if (!IsNumber(f[0], 0, MaxTaskId, out _) || Date(f[1], false) != null || !IsNumber(f[2], 0, int.MaxValue, out _)
            || !IsNumber(f[3], 0, 99, out _) || OneOf(f[4], "True", "False") != null || OneOf(f[5], "True", "False") != null
            || Digits(f[6], MaxCoinDigits) != null)
            return "打工记录中有一项无效 (a field of the work shift is not valid)";
        return null;
    }

    private static string? WheelPending(string? text)
    {
        var entries = (text ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries);
        if (entries.Length > 1000) return "项太多 (too many items)";
        foreach (var entry in entries)
        {
            var p = entry.Split('|');
            if (p.Length != 3 || p[0].Length is 0 or > 128 || !IsNumber(p[1], 0, 1_000_000, out _)
                || !float.TryParse(p[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var level) || Range(level, 1, 2.5) != null)
                return $"\"{Clip(entry)}\" 不是 转盘|奖项|等级 (is not spin|prize|level)";
        }
        return null;
    }

    // ---- list records: a header line of field names, then one line per record, every cell followed by a tab ----

    /// <summary>A cell rule of a list record: the row's cells by column, and the rows seen before it.</summary>
    private delegate string? RowRule(IReadOnlyList<string> cells, List<IReadOnlyList<string>> before);

    private static string? List(string? text, string[] columns, int maxRows, RowRule rule)
    {
        if (string.IsNullOrEmpty(text)) return "列表是空的，连表头都没有 (the list is empty, without even its header)";
        var lines = text.Split('\r');
        var header = lines[0].Split('\t');
        if (lines.Length < 2 || header.Length != columns.Length + 1 || header[^1].Length != 0 || !header[..^1].SequenceEqual(columns, StringComparer.Ordinal))
            return $"列表的表头应为 {string.Join(",", columns)} (the list's header must be {string.Join(",", columns)})";
        if (lines[^1].Length != 0) return "列表的最后一行没有结束 (the list's last line is cut short)";
        var rows = new List<IReadOnlyList<string>>();
        for (var i = 1; i < lines.Length - 1; i++)
        {
            var cells = lines[i].Split('\t');
            if (cells.Length != columns.Length + 1 || cells[^1].Length != 0)
                return $"第 {i} 行的格数不对 (row {i} has a wrong number of cells)";
            var row = cells[..^1];
            if (rule(row, rows) is { } why) return $"第 {i} 行：{why} (row {i})";
            rows.Add(row);
            if (rows.Count > maxRows) return $"超过 {maxRows} 行 (more than {maxRows} rows)";
        }
        return null;
    }

    private static bool Cell(string cell, long min, long max, out int value)
    {
        value = 0;
        if (!int.TryParse(cell, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value)) return false;
        return value >= min && value <= max;
    }

    private static RowRule Board(Facts facts) => (c, before) =>
    {
        if (!Cell(c[0], 1, 1, out _)) return "位置类型必须是 1（棋盘） (the place kind must be 1, the board)";
        if (!Cell(c[1], 0, BoardCells - 1, out var cell)) return $"格子必须在 0 到 {BoardCells - 1} 之间 (a cell must be 0 to {BoardCells - 1})";
        if (before.Any(r => r[1] == c[1])) return $"格子 {cell} 用了两次 (cell {cell} is used twice)";
        if (!Cell(c[2], 1, facts.HighestLevel, out _))
            return $"等级必须在 1 到达到过的最高等级 {facts.HighestLevel} 之间 (a level must be 1 to the highest level reached, {facts.HighestLevel})";
        return null;
    };

    private static RowRule Purchases(Facts facts) => (c, before) =>
    {
        if (!Cell(c[0], 1, facts.Levels, out var level)) return $"等级必须在 1 到 {facts.Levels} 之间 (a level must be 1 to {facts.Levels})";
        if (before.Any(r => r[0] == c[0])) return $"等级 {level} 出现两次 (level {level} appears twice)";
        return Cell(c[1], 0, MaxPurchaseCount, out _) ? null
            : $"购买次数必须在 0 到 {MaxPurchaseCount} 之间 (a purchase count must be 0 to {MaxPurchaseCount})";
    };

    private static RowRule Guide() => (c, before) =>
    {
        if (!Cell(c[0], 0, GuideSteps - 1, out var step)) return $"步骤必须在 0 到 {GuideSteps - 1} 之间 (a step must be 0 to {GuideSteps - 1})";
        if (before.Any(r => r[0] == c[0])) return $"步骤 {step} 出现两次 (step {step} appears twice)";
        return OneOf(c[1], "True", "False");
    };

    private static string Clip(string s) => s.Length > 40 ? s[..40] + "…" : s;

    /// <summary>A big integer in its plain decimal form, when it is one of at most <see cref="MaxCoinDigits"/> digits.</summary>
    public static bool TryCoins(string? text, out BigInteger coins)
    {
        coins = BigInteger.Zero;
        return Digits(text, MaxCoinDigits) == null && BigInteger.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out coins);
    }
}
