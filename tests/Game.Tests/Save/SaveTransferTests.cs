/*
 * Checks how a save leaves one preference store and enters another, and which of two copies counts
 * as newer. Played fills a store, SaveTransfer.Export turns it into a SaveFile, ToJson or ToText
 * writes that out, SaveFile.Parse reads it back and SaveTransfer.Apply puts it into a store. The
 * refusal tests spoil either the written text or one stored value, and expect Parse to return no
 * file. SaveNewerTests builds small SaveFile objects by hand and compares them through
 * SaveTransfer.IsNewer.
 */
using System.Text.Json.Nodes;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Game.Save;
using FortuneMerge.Protocol;
using FortuneMerge.Game.Save.Cloud;

namespace FortuneMerge.Game.Tests.Save;

public sealed class SaveTransferTests
{
    /// <summary>
    /// The values are ones a careless copy would lose: money too long for a 64-bit integer, the
    /// smallest positive float, and a name with quotes, a tab, an emoji and a line break. Tests
    /// below rely on level 17, 250 diamonds, 3725 seconds and counter 42, so change those together.
    /// </summary>
    private static MemoryPreferenceStore Played()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(nameof(ESavePrefsType.PlayerMoney), "123456789012345678901234567890");
        prefs.SetInt(nameof(ESavePrefsType.PlayerMechaMaxLevel), 17);
        prefs.SetInt(nameof(ESavePrefsType.PlayerDiamond), 250);
        prefs.SetString(nameof(ESavePrefsType.IdelMecha), PrefsListTool.EnCode(new[] { new SaveMechaInfo(EBirthPosType.Idel, 0, 17), new SaveMechaInfo(EBirthPosType.Idel, 11, 3) }));
        prefs.SetInt(nameof(ESavePrefsType.CurMechaSpeedTimer), 600);
        prefs.SetFloat(nameof(ESavePrefsType.Proportion), 0.1f);
        prefs.SetFloat(nameof(ESavePrefsType.PlayerIphoneChip), float.Epsilon);
        prefs.SetString("PlayerName", "招财 \"猫\"\t😺\nline");
        prefs.SetInt(SaveTransfer.PlaySecondsKey, 3725);
        prefs.SetInt(SaveTransfer.CounterKey, 42);
        return prefs.WithRequiredKeys();
    }

    /// <summary>
    /// Both rows export the same store; one passes through ToJson, the other through ToText, and
    /// the same Parse must read either.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_round_trip_through_the_file_or_the_clipboard_text_restores_every_key_exactly(bool asText)
    {
        var source = Played();
        var file = SaveTransfer.Export(source, new DateTime(2026, 12, 25, 8, 0, 0, DateTimeKind.Utc));
        var (back, problem) = SaveFile.Parse(asText ? file.ToText() : file.ToJson());
        Assert.Null(problem);
        Assert.Empty(SaveTransfer.Check(back!));

        var target = new MemoryPreferenceStore();
        // The source has no such key, so the comparison below fails if Apply merges into the
        // target instead of replacing what it held.
        target.SetInt("left over", 1);
        SaveTransfer.Apply(target, back!);
        // Compares the two sequences in order, so Apply must reproduce the order of the entries as
        // well as their content.
        Assert.Equal(source.Entries().Select(Bits), target.Entries().Select(Bits));
        var summary = SaveTransfer.Summarise(back!);
        Assert.Equal((17, 3725, 42L), (summary.HighestLevel, (int)summary.PlaySeconds, summary.Counter));
    }

    [Fact]
    public void An_export_leaves_out_keys_the_game_does_not_keep_and_a_staged_copy_so_it_imports_again()
    {
        // The extra keys go in after Played has finished, so Export itself has to drop them.
        var prefs = Played();
        prefs.SetInt("BttleMecha", 3);
        prefs.SetString(CloudSave.StagedKey, "{}");
        var json = SaveTransfer.Export(prefs, DateTime.UtcNow).ToJson();
        var (file, problem) = SaveFile.Parse(json);
        Assert.Null(problem);
        Assert.DoesNotContain(file!.Entries, e => e.Key is "BttleMecha" or CloudSave.StagedKey);
    }

    [Fact]
    public void Every_key_the_game_names_for_its_records_is_declared_by_the_schema()
    {
        // && binds tighter than ||, so PrefsKeys gives all its public static fields, while the
        // other classes give only string constants whose names end in "Key". GetRawConstantValue
        // throws on a field that is not a constant, so a static readonly field in PrefsKeys would
        // break this test.
        static IEnumerable<string> Constants(Type t) => t.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string) && f.Name.EndsWith("Key", StringComparison.Ordinal) || f.DeclaringType == typeof(PrefsKeys))
            .Select(f => (string)f.GetRawConstantValue()!);
        // The two task prefixes are not whole keys, so each gets a "1" to make a numbered key the
        // schema can find. Keys outside the four scanned classes are appended by hand, and a new
        // one elsewhere is checked only once it is added here.
        var keys = Constants(typeof(PrefsKeys))
            .Select(k => k is PrefsKeys.DailyTaskPrefix or PrefsKeys.AchievementTaskPrefix ? k + "1" : k)
            .Concat(Constants(typeof(PlayerStatistics))).Concat(Constants(typeof(SaveTransfer))).Concat(Constants(typeof(CloudSave)))
            .Append(Game.Flow.Tools.CoinNotation.PrefsKey).Append(Game.Activities.Rank.RankRewards.PendingKey)
            .Append(Game.Activities.LuckyWheel.LuckyWheelPrize.PendingKey).Append(FortuneMerge.Game.Ads.Panels.pkUIRateUsPanel.RateUsHaveShowKey)
            .ToList();
        // Guards against a scan that finds next to nothing, which would let the next assertion
        // pass without testing much.
        Assert.True(keys.Count > 25, keys.Count + " keys");
        Assert.DoesNotContain(keys, k => SaveSchema.Find(k) == null);
    }

    // Floats compared by their bits, so NaN and the smallest values count as equal only when exact.
    private static string Bits(PreferenceEntry e) =>
        $"{e.Key}|{e.Kind}|{e.Int}|{BitConverter.SingleToInt32Bits(e.Float)}|{e.Text}";

    /// <summary>
    /// Each entry turns a good export into a bad one. The "changed" row throws when its search text
    /// is missing, so a new JSON layout shows up as a broken test setup and not as a file wrongly
    /// accepted.
    /// </summary>
    public static TheoryData<string, Func<string, string>> Damaged => new()
    {
        { "truncated", json => json[..(json.Length / 2)] },
        { "changed", json => json.Contains("\"value\": 250") ? json.Replace("\"value\": 250", "\"value\": 999") : throw new InvalidOperationException("no diamonds to change") },
        { "future", json => Edit(json, o => o["format"] = SaveFile.CurrentFormat + 1) },
        { "not ours", json => Edit(json, o => o["game"] = "SomethingElse") },
        { "empty", _ => "" },
        { "clipboard cut", json => SaveFile.Parse(json).File!.ToText()[..40] },
    };

    /// <summary>
    /// Edits through the JSON tree, so the result is still valid JSON with its other values as
    /// exported; the refusal must come from the edited field, not from broken syntax.
    /// </summary>
    private static string Edit(string json, Action<JsonObject> change)
    {
        var o = JsonNode.Parse(json)!.AsObject();
        change(o);
        return o.ToJsonString();
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_file_that_fails_a_format_check_is_refused_with_a_reason(string what, Func<string, string> damage)
    {
        var json = SaveTransfer.Export(Played(), DateTime.UtcNow).ToJson();
        var (file, problem) = SaveFile.Parse(damage(json));
        Assert.True(file == null, what);
        Assert.False(string.IsNullOrWhiteSpace(problem));
    }

    /// <summary>
    /// One row has the wrong kind, money as an int; the others are out of range. Level 51 is one
    /// past the top, and the table row places an entity at position 12, while Played uses 11 as a
    /// good one.
    /// </summary>
    [Theory]
    [InlineData(nameof(ESavePrefsType.PlayerMoney), "string", "-5")]
    [InlineData(nameof(ESavePrefsType.PlayerMoney), "int", "5")]
    [InlineData(nameof(ESavePrefsType.PlayerMechaMaxLevel), "int", "51")]
    [InlineData(nameof(ESavePrefsType.PlayerDiamond), "int", "-1")]
    [InlineData(nameof(ESavePrefsType.IdelMecha), "string", "mMechaAreaType\tmIndexPos\tmLevel\t\r1\t12\t3\t\r")]
    public void A_well_formed_file_with_a_value_out_of_its_range_or_kind_is_refused(string key, string kind, string value)
    {
        var prefs = Played();
        // The old entry is deleted first, so the key holds only the value and the kind under test.
        if (kind == "int") { prefs.DeleteKey(key); prefs.SetInt(key, int.Parse(value)); }
        else { prefs.DeleteKey(key); prefs.SetString(key, value); }
        // Written by the exporter, so the format and checksum are right: only the schema can refuse it, naming the key.
        var json = SaveTransfer.Export(prefs, DateTime.UtcNow).ToJson();
        // ParseFormat stops before the schema check, so it accepts this file; Check then reports
        // the bad key, and the full Parse on the same JSON returns no file.
        var (file, problem) = SaveFile.ParseFormat(json);
        Assert.Null(problem);
        Assert.Contains(SaveTransfer.Check(file!), p => p.StartsWith(key, StringComparison.Ordinal));
        Assert.Null(SaveFile.Parse(json).File);
    }
}

public sealed class SaveNewerTests
{
    /// <summary>
    /// Without savedAt the copy has no SavedAtKey entry, which leaves ExportedUtc as its only time.
    /// That date is fixed, so the result does not depend on the day the test runs.
    /// </summary>
    private static SaveFile Copy(long counter, string coins, long? savedAt) => new()
    {
        ExportedUtc = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc),
        Counter = counter,
        Entries = savedAt is { } t
            ? [SaveFileEntry.OfString("PlayerMoney", coins), SaveFileEntry.OfString(SaveTransfer.SavedAtKey, t.ToString(System.Globalization.CultureInfo.InvariantCulture))]
            : [SaveFileEntry.OfString("PlayerMoney", coins)],
    };

    /// <summary>
    /// The last row's export time, 1 January 2026, is 1,767,225,600 in Unix seconds. That is below
    /// 1,800,000,000, so with equal counters the other copy is the older one.
    /// </summary>
    [Theory]
    // other (counter, coins, saved at) against mine (counter, coins, saved at)
    [InlineData(10, "5", 100L, 9, "5", 200L, true)]    // played longer, whatever the clock says
    [InlineData(9, "5", 300L, 10, "5", 200L, false)]   // played less, though written later
    [InlineData(10, "5", 300L, 10, "5", 300L, false)]  // the same save
    [InlineData(10, "6", 300L, 10, "5", 200L, true)]   // same count, other content, written later
    [InlineData(10, "6", 100L, 10, "5", 200L, false)]  // same count, other content, written earlier
    [InlineData(10, "6", null, 10, "5", 1_800_000_000L, false)]  // no record of the write: its export time (2026) counts
    public void A_copy_is_newer_by_its_save_counter_then_by_when_it_was_written(
        long otherCounter, string otherCoins, long? otherAt, long mineCounter, string mineCoins, long? mineAt, bool newer) =>
        Assert.Equal(newer, SaveTransfer.IsNewer(Copy(otherCounter, otherCoins, otherAt), Copy(mineCounter, mineCoins, mineAt)));
}
