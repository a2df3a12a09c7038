/*
 * Checks the save schema against a save from real play, and the import against files that break
 * it. PlayedSave plays a long script once and exports the result, which all the tests here share.
 * Base fills that save up with the keys play did not reach; Mutations and Damage then derive bad
 * files from it. The fuzz test feeds each one to the import reader and, when it is refused, to the
 * staged import that would replace the store. The last test goes the other way: it imports good
 * files, one with extreme values, and plays on them.
 */
using System.Text;
using System.Text.Json.Nodes;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Game.Save;
using FortuneMerge.Protocol;
using FortuneMerge.Game.Save.Cloud;

namespace FortuneMerge.Desktop.Tests;

/// <summary>
/// A real save: a first run through the guide, purchases, merges, a sale, the settings (sound, vibration,
/// language, notation, interface scale, reduced motion) and a work shift, against the embedded server, exported at the end.
/// </summary>
public sealed class PlayedSave
{
    /// <summary>
    /// One command per line; the raw string drops the common indentation, so each starts in the
    /// first column. The closing wait of 200 is longer than the 180 seconds between cloud uploads,
    /// so the log can show an upload before the game quits. Removing a step here can leave a key
    /// unwritten and lower the count of kinds that the schema test demands.
    /// </summary>
    public const string Script = """
        waitfor Toggle 30
        click Toggle
        click BeginGameButton
        guide 0 30
        buy
        buy
        guide 1
        drag 2 1
        waitfor Btn_Get 30
        wait 1
        click Btn_Get
        guide 2
        buy
        guide 3
        drag 2 sell
        guide done
        wait 2
        buy
        buy
        drag 1 2
        key Escape
        wait 2
        click BtnPlayerData
        wait 0.5
        click BtnNotationScientific
        wait 0.5
        key Escape
        wait 2
        click BtnSoundSwitch
        wait 0.5
        click BtnVibrationSwitch
        wait 0.5
        click BtnEnglish
        wait 0.5
        click BtnScale80
        wait 0.5
        click BtnMotionSwitch
        wait 0.5
        key Escape
        wait 2
        click Tab
        wait 2
        click MenuWork
        wait 2
        click BtnWork1
        wait 2
        key Escape
        wait 2
        key Escape
        wait 2
        key Escape
        wait 2
        wait 200
        quit
        """;

    /// <summary>
    /// The outcome of the play run is kept, not asserted in the constructor, so that the schema
    /// test can fail with the report and the whole log in its message.
    /// </summary>
    public readonly int ExitCode;
    public readonly string Report;
    public readonly string Log;
    /// <summary>
    /// This name hides System.IO.File inside the class, which is why the constructor spells that
    /// one out in full.
    /// </summary>
    public readonly SaveFile File;

    /// <summary>
    /// Plays, then exports from the same folder in a second process. A failed export throws here,
    /// and xunit then fails every test that uses the fixture.
    /// </summary>
    public PlayedSave()
    {
        var data = GameProcess.NewDataDir();
        var script = Path.Combine(data, "play.txt");
        System.IO.File.WriteAllText(script, Script + "\n");
        // No server option is passed, so the embedded server runs and cloud uploads take place.
        // The timeout of 300 seconds has to stay above the sum of the waits in the script.
        var run = GameProcess.Run(["--headless", "--ads", "instant", "--script", script], data, display: null, timeoutSeconds: 300);
        (ExitCode, Report, Log) = (run.ExitCode, run.ToString(), run.Log);
        var export = Path.Combine(data, "export.json");
        var r = GameProcess.Run(["--export", export], data, display: null);
        Assert.True(r.ExitCode == 0, r.ToString());
        // Only the format is read here; the tests call SaveSchema.CheckFile themselves, so a
        // schema problem appears as a test failure and not as a broken fixture.
        File = SaveFile.ParseFormat(System.IO.File.ReadAllText(export)).File!;
    }
}

/// <summary>
/// As a class fixture the save is played once for all tests, although xunit creates a new instance
/// of this class for each. Tests must therefore leave played.File unchanged; Base builds a new
/// SaveFile for them to work on.
/// </summary>
public sealed class SaveSchemaTests(PlayedSave played) : IClassFixture<PlayedSave>
{
    [Fact]
    public void Every_key_the_game_writes_is_declared_by_the_schema_and_holds_a_value_inside_it()
    {
        Assert.True(played.ExitCode == 0, played.Report + played.Log);
        Assert.NotNull(played.File);
        // This must come before the lookups below, which dereference the result of SaveSchema.Find
        // and would throw on an undeclared key.
        Assert.Empty(SaveSchema.CheckFile(played.File.Entries));
        // The cloud copy uploaded every three minutes passed the server's checks, which are the same.
        Assert.Contains("云存档已上传", played.Log);
        Assert.DoesNotContain("云存档上传失败", played.Log);
        // Broad enough to mean something: most of what the schema declares was written.
        var written = played.File.Entries.Select(e => SaveSchema.Find(e.Key)!.Name).ToHashSet();
        Assert.True(written.Count >= 35, "only " + written.Count + " kinds of keys written");
        // The settings chosen in play travel in the file.
        Assert.Contains(played.File.Entries, e => e is { Key: SaveSchema.InterfaceScaleKey, Int: 80 });
        Assert.Contains(played.File.Entries, e => e is { Key: SaveSchema.ReducedMotionKey, Int: 1 });
        // The window's own key, which a headless run never writes.
        Assert.NotNull(SaveSchema.Find(Window.WindowPlacement.Key));
    }

    /// <summary>The played save and a value for each declared key it did not reach, so every key can be mutated.</summary>
    private SaveFile Base()
    {
        // ToDictionary throws on a repeated key, so a played save with duplicates would fail here.
        var byKey = played.File.Entries.ToDictionary(e => e.Key, StringComparer.Ordinal);
        // TryAdd keeps the played value when there is one; the values below only fill gaps. Each
        // must satisfy the schema, because the tests check the finished base before using it.
        void Add(SaveFileEntry e) => byKey.TryAdd(e.Key, e);
        Add(SaveFileEntry.OfString("PlayerName", "招财猫 42"));
        Add(SaveFileEntry.OfString("WechatName", "微信 nickname"));
        Add(SaveFileEntry.OfString("WeChatToken", "token.abc.def"));
        Add(SaveFileEntry.OfString("WeChatOpenId", "openid-1"));
        Add(SaveFileEntry.OfString("IsLogin", "True"));
        Add(SaveFileEntry.OfFloat("PlayerIphoneChip", 2.5f));
        Add(SaveFileEntry.OfFloat("PlayerCoinBagChip", 0.75f));
        Add(SaveFileEntry.OfInt("PlayerLevelDuan", 2));
        Add(SaveFileEntry.OfInt("PlayerLevelDuanMax", 2));
        Add(SaveFileEntry.OfString("RankPendingStars", "2,3"));
        Add(SaveFileEntry.OfString("LuckyWheelPendingStars", "spin-1|3|1.5;spin-2|1|1"));
        Add(SaveFileEntry.OfString("Setting_MusicBG", "false"));
        Add(SaveFileEntry.OfInt("RateUsHaveShow", 1));
        Add(SaveFileEntry.OfString("DesktopWindowPlacement", "-20,40,450,800"));
        Add(SaveFileEntry.OfInt("TurnTablePassGuide", 1));
        Add(SaveFileEntry.OfString("TurnTableTaskTimer", "2026-12-24 10:00:00"));
        // Seven fields separated by tabs. Most bad values for this key alter one field of such a
        // record, such as a negative 50 or a date of "never".
        Add(SaveFileEntry.OfString("MakeMoneyTask", "1\t2026-12-24 10:30:00\t50\t1\tTrue\tTrue\t123456"));
        Add(SaveFileEntry.OfString("StatOfflineIncome", "9876543210"));
        Add(SaveFileEntry.OfString("StatCoinsVideos", "255"));
        Add(SaveFileEntry.OfString("StatCoinsActivities", "9600"));
        Add(SaveFileEntry.OfInt("StatAdverts", 3));
        Add(SaveFileEntry.OfInt("StatActivities", 4));
        // The text has a letter O among its digits. It is allowed under this key, while the same
        // text under PlayerMoney is one of the bad values.
        Add(SaveFileEntry.OfString("PlayerMoneyUnreadable", "12O45"));
        Add(SaveFileEntry.OfString(SaveSchema.DamagedRecordsKey, "{\"key\":\"PlayerMoney\"}\n"));
        // The counter and export time are carried over, so the result differs from the played file
        // only by the added entries.
        return new SaveFile { Counter = played.File.Counter, ExportedUtc = played.File.ExportedUtc, Entries = byKey.Values.ToList() };
    }

    /// <summary>
    /// Header rows of the stored tables. Every cell ends with a tab and every row with a carriage
    /// return, so Board followed by "1\t0\t1\t\r" is a table with one row: area type 1, index 0,
    /// level 1. The bad values append rows to these headers so that the fault lies in the row and
    /// not in the header.
    /// </summary>
    private const string Board = "mMechaAreaType\tmIndexPos\tmLevel\t\r";
    private const string Shop = "mTowerLevel\tmShopBuyCount\t\r";
    private const string Guide = "index\tstate\t\r";

    /// <summary>Values no honest save holds, by key (each with its checksum recomputed when written).</summary>
    private static readonly Dictionary<string, SaveFileEntry[]> Bad = new()
    {
        ["IdelMecha"] = Strings("IdelMecha", "garbage", "", Board + "99\t0\t1\t\r", Board + "1\t12\t1\t\r", Board + "1\t-1\t1\t\r",
            Board + "1\t0\t1\t\r1\t0\t1\t\r", Board + "1\t0\t40\t\r", Board + "1\t0\t0\t\r", Board + "1\t0\t1\t", Board + "1\t0\t1\t7\t\r",
            "mMechaAreaType\tmIndexPos\t\r1\t0\t\r", Board + "1\t0\tx\t\r"),
        ["ShopBuyTime"] = Strings("ShopBuyTime", "garbage", Shop + "1\t2147483647\t\r", Shop + "1\t-1\t\r", Shop + "0\t1\t\r",
            Shop + "51\t1\t\r", Shop + "1\t1\t\r1\t2\t\r", Shop + "1\t50001\t\r"),
        ["GameGuide"] = Strings("GameGuide", "Maybe", "", Guide + "0\tMaybe\t\r", Guide + "4\tTrue\t\r", Guide + "0\tTrue\t\r0\tTrue\t\r"),
        ["PlayerMoney"] = Strings("PlayerMoney", "-5", "", "12O45", "1e5", " 5", new string('9', 100_000), "٣"),
        ["CoinBankNumber"] = Strings("CoinBankNumber", "-1", "x", new string('1', 1001)),
        ["StatCoinsEarned"] = Strings("StatCoinsEarned", "-1", new string('1', 2000)),
        ["StatOfflineIncome"] = Strings("StatOfflineIncome", "1.5"),
        ["StatCoinsProduction"] = Strings("StatCoinsProduction", "-1", "1e5"),
        ["StatCoinsVideos"] = Strings("StatCoinsVideos", new string('1', 2000)),
        ["StatIncomeMinutes"] = Strings("StatIncomeMinutes", "5,6", "0;-1", "0;" + string.Join(",", Enumerable.Repeat("1", 61))),
        ["StatIncomeDays"] = Strings("StatIncomeDays", "2026-12-24,1,1;2026-12-23,1,1", "2026-12-24,1,86401", "today,1,1"),
        ["StatLevelSteps"] = Strings("StatLevelSteps", "0:3;10:2", "0:51", "5:2;4:3", "x"),
        ["PlayerMechaMaxLevel"] = Ints("PlayerMechaMaxLevel", 0, 51, -1, int.MaxValue),
        ["PlayerDiamond"] = Ints("PlayerDiamond", -1, int.MinValue),
        ["UserId"] = Ints("UserId", -2),
        ["ShopDiscountPrivilegeLevel"] = Ints("ShopDiscountPrivilegeLevel", -1, 101),
        ["ShopStrengthenAttackPrivilege"] = Ints("ShopStrengthenAttackPrivilege", -1, 101),
        ["CurIncomeTimer"] = Ints("CurIncomeTimer", -2, int.MaxValue),
        ["CurMechaMergeTimer"] = Ints("CurMechaMergeTimer", -5),
        ["CurMechaSpeedTimer"] = Ints("CurMechaSpeedTimer", int.MinValue),
        ["PlayerLevelDuan"] = Ints("PlayerLevelDuan", 0, 1000),
        ["PlayerLevelDuanMax"] = Ints("PlayerLevelDuanMax", -1),
        ["IsSoundOpen"] = Ints("IsSoundOpen", 2, -1),
        ["IsVibrationOpen"] = Ints("IsVibrationOpen", 7),
        ["Setting_Notation"] = Ints("Setting_Notation", 3, -1),
        [SaveSchema.InterfaceScaleKey] = Ints(SaveSchema.InterfaceScaleKey, 85, 0, 101, -100),
        [SaveSchema.ReducedMotionKey] = Ints(SaveSchema.ReducedMotionKey, 2, -1),
        ["RateUsHaveShow"] = Ints("RateUsHaveShow", 2),
        ["TurnTablePassGuide"] = Ints("TurnTablePassGuide", 2),
        ["LuckyWheelLeftCount"] = Ints("LuckyWheelLeftCount", -1, 11),
        ["GetStarCount"] = Ints("GetStarCount", -1, 2147483647),
        ["RewardIndex"] = Ints("RewardIndex", 6, -1),
        ["SaveCounter"] = Ints("SaveCounter", -1),
        ["StatPlaySeconds"] = Ints("StatPlaySeconds", -1),
        ["StatMerges"] = Ints("StatMerges", -1),
        ["StatSales"] = Ints("StatSales", -3),
        ["StatAdverts"] = Ints("StatAdverts", -1),
        ["StatActivities"] = Ints("StatActivities", -1),
        ["LuckyWheelLevel"] = Floats("LuckyWheelLevel", float.NaN, -1f, 3.4e38f, 0.5f, 2.6f),
        ["Proportion"] = Floats("Proportion", float.NaN, -1f, 3.4e38f),
        ["PlayerIphoneChip"] = Floats("PlayerIphoneChip", -1f, float.NaN, 3.4e38f),
        ["PlayerCoinBagChip"] = Floats("PlayerCoinBagChip", -0.5f, float.NaN),
        ["IsNewPlayer"] = Strings("IsNewPlayer", "Maybe", "True", ""),
        ["IsLogin"] = Strings("IsLogin", "yes"),
        ["Setting_MusicBG"] = Strings("Setting_MusicBG", "on"),
        ["PlayerLanguages"] = Strings("PlayerLanguages", "Klingon"),
        ["PlayerName"] = Strings("PlayerName", new string('名', 300)),
        ["WechatName"] = Strings("WechatName", new string('x', 300)),
        ["InviteCode"] = Strings("InviteCode", new string('A', 65)),
        ["AfId"] = Strings("AfId", new string('a', 129)),
        ["WeChatToken"] = Strings("WeChatToken", new string('t', 5000)),
        ["WeChatOpenId"] = Strings("WeChatOpenId", new string('o', 300)),
        ["SaveTime"] = Strings("SaveTime", "-1", "soon", "99999999999999"),
        ["StatHighestLevelAt"] = Strings("StatHighestLevelAt", "yesterday", "2026-13-01 00:00:00"),
        ["TurnTableTaskTimer"] = Strings("TurnTableTaskTimer", "", "12/24/2026"),
        ["LuckyWheelLastDate"] = Strings("LuckyWheelLastDate", "garbage"),
        ["RankPendingStars"] = Strings("RankPendingStars", "0", "x,2", "-3", "101"),
        ["LuckyWheelPendingStars"] = Strings("LuckyWheelPendingStars", "a|b|c", "spin|1|9", "spin|-1|1", "|1|1"),
        ["DesktopWindowPlacement"] = Strings("DesktopWindowPlacement", "1,2,3", "0,0,0,0", "a,b,c,d"),
        ["MakeMoneyTask"] = Strings("MakeMoneyTask", "garbage", "1\tnever\t50\t1\tTrue\tTrue\t1", "1\t2026-12-24 10:30:00\t-50\t1\tTrue\tTrue\t1",
            "1\t2026-12-24 10:30:00\t50\t1\tMaybe\tTrue\t1", "1\t2026-12-24 10:30:00\t50\t1\tTrue\tTrue\t-1"),
        ["DailyTask1"] = Strings("DailyTask1", "garbage", "-1\tUnFinish", "5\tMaybe", "5"),
        ["AchievementTask1"] = Strings("AchievementTask1", "1\t2", "x\tHad"),
        ["PlayerMoneyUnreadable"] = Strings("PlayerMoneyUnreadable", new string('9', 70_000)),
        [SaveSchema.DamagedRecordsKey] = Strings(SaveSchema.DamagedRecordsKey, new string('d', 300_000)),
    };

    /// <summary>
    /// These three wrap plain values as entries of one kind. The key passed must equal the
    /// dictionary key it is stored under: Mutations swaps the whole entry in, so a mismatch would
    /// test a renamed key and not a bad value.
    /// </summary>
    private static SaveFileEntry[] Strings(string key, params string[] values) => values.Select(v => SaveFileEntry.OfString(key, v)).ToArray();
    private static SaveFileEntry[] Ints(string key, params int[] values) => values.Select(v => SaveFileEntry.OfInt(key, v)).ToArray();
    private static SaveFileEntry[] Floats(string key, params float[] values) => values.Select(v => SaveFileEntry.OfFloat(key, v)).ToArray();

    /// <summary>
    /// Hands the change a new list, so the base stays intact for the next mutation. Writing a new
    /// SaveFile gives a checksum that fits the changed entries, so a refusal has to come from the
    /// content.
    /// </summary>
    private static string With(SaveFile b, Func<List<SaveFileEntry>, IEnumerable<SaveFileEntry>> change) =>
        new SaveFile { Counter = b.Counter, ExportedUtc = b.ExportedUtc, Entries = change(b.Entries.ToList()).ToList() }.ToJson();

    /// <summary>Semantic mutations of every key (a bad value, the wrong kind, the key gone or unknown), each a file with a right checksum.</summary>
    private IEnumerable<(string What, string Text)> Mutations(SaveFile b)
    {
        // Only keys present in the base are visited; bad values for an absent key would silently
        // go unused. The fuzz test guards against that by demanding every declared key that can be
        // in a file.
        foreach (var e in b.Entries)
        {
            var key = e.Key;
            // The label is read back by the fuzz test: the text before the first space is taken as
            // the key, and " = " marks a case whose refusal must begin with that key. Keep both
            // when changing the wording.
            if (Bad.TryGetValue(key, out var values))
                foreach (var v in values)
                    yield return ($"{key} = {Clip(v)}", With(b, l => l.Select(x => x.Key == key ? v : x)));
            // The wrong kind.
            var wrong = e.Kind == SaveFileEntry.KindString ? SaveFileEntry.OfInt(key, 1) : SaveFileEntry.OfString(key, "1");
            // The replacement is the number 1 or the text "1", so a numeric key such as
            // PlayerDiamond gets text that would parse as a valid number. Only the kind is wrong.
            yield return ($"{key} of kind {wrong.Kind}", With(b, l => l.Select(x => x.Key == key ? wrong : x)));
            // Limited to required keys, since a file without an optional key is still a valid save
            // and would be counted as a bad file accepted.
            if (SaveSchema.Find(key) is { Required: true })
                yield return ($"{key} missing", With(b, l => l.Where(x => x.Key != key)));
        }
        // Near misses of declared keys and one constant of the schema itself, all of which must be
        // refused in a file. DailyTask1 is a declared key, whereas 0, 01 and 1000 as its number
        // are not.
        foreach (var unknown in new[] { "BttleMecha", "DailyTask0", "DailyTask01", "DailyTask1000", "Volume", SaveSchema.CloudStagedKey })
            yield return ($"key {unknown}", With(b, l => l.Append(SaveFileEntry.OfString(unknown, "1"))));
        // Both files carry a fitting checksum, so their refusal has to rest on what is absent.
        yield return ("no entries", With(b, _ => []));
        yield return ("one entry", With(b, l => l.Take(1)));

        var json = b.ToJson();
        // Parses afresh for every edit, so that edits do not pile up. Unlike With, this route
        // leaves the checksum as it was computed for the good file.
        JsonObject Root() => JsonNode.Parse(json)!.AsObject();
        string Edit(Action<JsonObject> change) { var o = Root(); change(o); return o.ToJsonString(); }
        yield return ("exported null", Edit(o => o["exported"] = null));
        yield return ("exported missing", Edit(o => o.Remove("exported")));
        yield return ("exported garbage", Edit(o => o["exported"] = "garbage"));
        yield return ("counter null", Edit(o => o["counter"] = null));
        yield return ("counter negative", Edit(o => o["counter"] = -1));
        // The digit is right but it is a JSON string, not a number.
        yield return ("format text", Edit(o => o["format"] = "1"));
        yield return ("entries null", Edit(o => o["entries"] = null));
        yield return ("entry null", Edit(o => o["entries"]!.AsArray()[0] = null));
        yield return ("entry key null", Edit(o => o["entries"]![0]!["key"] = null));
        yield return ("entry kind unknown", Edit(o => o["entries"]![0]!["kind"] = "bigint"));
        yield return ("checksum null", Edit(o => o["checksum"] = null));
        // Valid JSON whose root is not an object; the next case parses to a null node. Neither may
        // surface as an exception.
        yield return ("root array", "[" + json + "]");
        yield return ("null", "null");
    }

    private static string Clip(SaveFileEntry e)
    {
        // Makes a value fit for a label: 100,000 nines become 30 and an ellipsis, while short
        // values show their tabs and carriage returns as escapes so the failure list stays on one
        // line each.
        var text = e.Kind switch { SaveFileEntry.KindInt => e.Int.ToString(), SaveFileEntry.KindFloat => e.Float.ToString("R"), _ => e.Text! };
        return text.Length > 30 ? text[..30] + "…" : text.Replace("\t", "\\t").Replace("\r", "\\r");
    }

    /// <summary>Byte flips and truncations of the good file: refused, or (a flip in the layout or the export time) the same save.</summary>
    private static IEnumerable<(string What, string Text)> Damage(string json)
    {
        var bytes = Encoding.UTF8.GetBytes(json);
        // Spreads the damage over at least 400 positions in a file of 400 bytes or more: 6,000
        // bytes give a step of 15, 400 positions and 800 cases. For a shorter file the division
        // gives 0, and without the minimum of 1 the loop would not advance.
        var step = Math.Max(1, bytes.Length / 400);
        for (var i = 0; i < bytes.Length; i += step)
        {
            // Cloned so that each case differs from the good file in one byte only.
            var flipped = (byte[])bytes.Clone();
            // Flips one bit, which often leaves plausible text: the digit 1 (0x31) becomes 5
            // (0x35), still valid JSON but a different value.
            flipped[i] ^= 0x04;
            // Decoding replaces invalid byte sequences instead of throwing, so damage inside a
            // multi-byte character still yields text to test.
            yield return ($"byte {i} flipped", Encoding.UTF8.GetString(flipped));
            // The byte position serves as a character index. With multi-byte characters the text
            // is shorter than its bytes, so the limit prevents an overrun; the last cuts may then
            // return the whole text, which counts as the same save. At 0 the text is empty.
            yield return ($"cut at {i}", json[..Math.Min(i, json.Length)]);
        }
    }

    [Fact]
    public void The_import_fuzz_accepts_no_bad_file_crashes_on_none_and_changes_nothing_after_a_refusal()
    {
        var b = Base();
        // The base has to be valid, otherwise every mutation would be refused for a reason that
        // has nothing to do with the mutation.
        Assert.Empty(SaveSchema.CheckFile(b.Entries));
        // Every key the schema declares is in the base, so every key is mutated.
        var missing = SaveSchema.Keys.Where(k => !k.StoreOnly && !b.Entries.Any(e => SaveSchema.Find(e.Key) == k)).Select(k => k.Name).ToList();
        // Keys marked StoreOnly are exempt. A newly declared key fails here until play writes it
        // or Base supplies a value.
        Assert.Empty(missing);
        var good = b.ToJson();

        // One store serves all cases and is compared with the same starting entries each time.
        // Once a case leaves something behind, later refusals can be reported as changes too, so
        // read the first failure first.
        var store = new MemoryPreferenceStore();
        foreach (var e in b.Entries) SaveTransfer.ToStore(e).WriteTo(store);
        var before = store.Entries();

        int cases = 0, acceptedBad = 0, crashes = 0, changed = 0, unnamed = 0;
        var failures = new List<string>();
        foreach (var (what, text) in Mutations(b).Concat(Damage(good)))
        {
            cases++;
            try
            {
                var (file, problem) = SaveFileActions.ReadImport(text, "nothing");
                // Sorted by key, so the order of entries does not matter. Only entries are
                // compared, which lets a flipped digit in the export time pass as the same save.
                var sameSave = file != null && file.Entries.OrderBy(e => e.Key, StringComparer.Ordinal)
                    .SequenceEqual(b.Entries.OrderBy(e => e.Key, StringComparer.Ordinal));
                // An accepted file with other entries is the worst outcome, so it is recorded and
                // the remaining checks, which concern refusals, are skipped.
                if (file != null && !sameSave) { acceptedBad++; failures.Add("accepted: " + what); continue; }
                if (file == null && string.IsNullOrWhiteSpace(problem)) { unnamed++; failures.Add("no reason: " + what); }
                // A mutated key is named in the refusal.
                var key = what.Split(' ')[0];
                // Applies only to the bad values: labels of damaged bytes, wrong kinds and missing
                // keys have no " = ". For example, the refusal of "PlayerDiamond = -1" must start
                // with PlayerDiamond.
                if (file == null && Bad.ContainsKey(key) && what.Contains(" = ") && !problem!.StartsWith(key, StringComparison.Ordinal))
                {
                    unnamed++;
                    failures.Add($"not named: {what}: {problem}");
                }

                // The same text staged for the next start (the path that replaces the store): a refusal changes nothing.
                if (file != null) continue;
                // Sets the text and the import flag as a pending import, then runs ApplyStaged on
                // a new host. The starting entries hold neither key, so the comparison below also
                // requires that the refusal clears both.
                store.SetString(CloudSave.StagedKey, text);
                store.SetInt(CloudSave.StagedImportKey, 1);
                using var host = HeadlessHost.Create(store);
                host.CreateObject("GameMain").AddComponent<CloudSave>().ApplyStaged();
                if (!store.Entries().SequenceEqual(before) || store.Kept.Count > 0) { changed++; failures.Add("changed: " + what); }
            }
            catch (Exception e)
            {
                // Caught per case, so one exception is counted with its label and the remaining
                // files are still tried.
                crashes++;
                failures.Add($"crash: {what}: {e.GetType().Name} {e.Message}");
            }
        }
        Console.WriteLine($"import fuzz: {cases} files, {acceptedBad} bad accepted, {crashes} crashes, {changed} changed after a refusal, {unnamed} refusals without their key");
        // Shows the first 30 failures at most, since one broken rule can fail hundreds of cases.
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(30)));
        // Guards against the generators yielding too little, in which case an empty failure list
        // would prove nothing.
        Assert.True(cases > 500, cases + " cases");
    }

    /// <summary>
    /// Only names are passed to the theory; the test builds the save itself, because the played
    /// fixture is not available to a static member. The name "played" selects no branch and uses
    /// the base as it is.
    /// </summary>
    public static TheoryData<string> GoodVariants => new() { "played", "at the edges" };

    [Theory]
    [MemberData(nameof(GoodVariants))]
    public void An_accepted_good_file_imports_and_plays_300_frames_without_an_error_line(string variant)
    {
        var b = Base();
        // Fills all 12 cells, with level 50 in cell 0 down to level 39 in cell 11, and gives each
        // of the 50 shop levels the largest purchase count.
        if (variant == "at the edges")
        {
            // The largest values the schema allows: nothing in play may break on them.
            var edge = new Dictionary<string, SaveFileEntry>(StringComparer.Ordinal)
            {
                ["PlayerMoney"] = SaveFileEntry.OfString("PlayerMoney", new string('9', SaveSchema.MaxCoinDigits)),
                ["CoinBankNumber"] = SaveFileEntry.OfString("CoinBankNumber", new string('9', SaveSchema.MaxCoinDigits)),
                ["ShopBuyTime"] = SaveFileEntry.OfString("ShopBuyTime", Shop + string.Concat(Enumerable.Range(1, 50).Select(l => $"{l}\t{SaveSchema.MaxPurchaseCount}\t\r"))),
                ["PlayerMechaMaxLevel"] = SaveFileEntry.OfInt("PlayerMechaMaxLevel", SaveSchema.HighestLevel),
                ["IdelMecha"] = SaveFileEntry.OfString("IdelMecha", Board + string.Concat(Enumerable.Range(0, 12).Select(c => $"1\t{c}\t{50 - c}\t\r"))),
                ["LuckyWheelLevel"] = SaveFileEntry.OfFloat("LuckyWheelLevel", 2.5f),
                ["Proportion"] = SaveFileEntry.OfFloat("Proportion", 100f),
                ["CurMechaSpeedTimer"] = SaveFileEntry.OfInt("CurMechaSpeedTimer", SaveSchema.MaxBoostSeconds),
                ["CurMechaMergeTimer"] = SaveFileEntry.OfInt("CurMechaMergeTimer", SaveSchema.MaxBoostSeconds),
                ["CurIncomeTimer"] = SaveFileEntry.OfInt("CurIncomeTimer", SaveSchema.MaxBoostSeconds),
                ["PlayerLevelDuan"] = SaveFileEntry.OfInt("PlayerLevelDuan", SaveSchema.MaxRank),
                ["PlayerLevelDuanMax"] = SaveFileEntry.OfInt("PlayerLevelDuanMax", SaveSchema.MaxRank),
            };
            // Replaces entries that exist and adds none, so an extreme value takes effect only if
            // Base contains its key.
            b = new SaveFile { Counter = b.Counter, ExportedUtc = b.ExportedUtc, Entries = b.Entries.Select(e => edge.GetValueOrDefault(e.Key, e)).ToList() };
        }
        // Confirms that the extremes lie within the schema, so that a failure further down points
        // to the import or to play.
        Assert.Empty(SaveSchema.CheckFile(b.Entries));
        var data = GameProcess.NewDataDir();
        var file = Path.Combine(data, "save.json");
        File.WriteAllText(file, b.ToJson());
        // The folder is new and has never been played in, so what the next run loads comes from
        // this file.
        var import = GameProcess.Run(["--import", file, "--yes"], data, display: null);
        Assert.True(import.ExitCode == 0, import.ToString());

        var run = GameProcess.Run(["--headless", "--frames", "300", "--server", "none"], data, display: null);
        Assert.True(run.ExitCode == 0, run.ToString() + run.Log);
        // An exit code of 0 does not rule out errors that were logged and survived, so the log is
        // searched for them as well.
        var errors = run.Log.Split('\n').Where(l => l.Contains("[Error]", StringComparison.Ordinal)).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        // The store read at start found nothing to set aside.
        Assert.DoesNotContain("存档记录已损坏", run.Log);
    }
}
