using System.Globalization;
using System.Text;
using System.Text.Json;
using FortuneMerge.Engine;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Protocol;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Game.Save;

/// <summary>
/// Holds the store against the save's schema before any record reads it: a value an old or damaged store holds
/// out of its range or kind never reaches play. Each such record is kept aside in the store under
/// <see cref="SaveSchema.DamagedRecordsKey"/> (one JSON line each: key, kind, value, reason, when), removed from
/// its own key so that its record starts from its default (a list keeps its good rows), and logged once. Keys the game does not know are
/// left alone: nothing reads them.
/// </summary>
public static class SaveRecordGuard
{
    /// <summary>Keeps at most this much of the set-aside text; the oldest lines go first.</summary>
    public const int KeepChars = 128 * 1024;

    /// <summary>The damaged records set aside, as "key: reason"; empty when the store was sound.</summary>
    public static List<string> SetAsideDamaged(IPreferenceStore prefs, DateTime now, ILogger log)
    {
        IReadOnlyList<PreferenceEntry> stored;
        try { stored = prefs.Entries(); }
        catch (NotSupportedException) { return []; }

        var entries = stored.Select(SaveTransfer.ToFile).ToList();
        // Held against the levels the tables have. A board above the highest level saved does not break play (that
        // level lags), so the board is held against any level; a damaged highest level comes back from it below.
        var levels = SaveTables.FortuneLevelCount > 0 ? SaveTables.FortuneLevelCount : SaveSchema.HighestLevel;
        var facts = new SaveSchema.Facts(levels, levels);
        var found = new List<string>();
        var kept = new StringBuilder(prefs.GetString(SaveSchema.DamagedRecordsKey));
        foreach (var e in entries)
        {
            if (SaveSchema.Find(e.Key) is not { } key || key.StoreOnly || e.Key == SaveSchema.DamagedRecordsKey) continue;
            if (SaveSchema.Check(e, facts) is not { } problem) continue;
            found.Add(problem);
            kept.Append(Line(e, problem, now)).Append('\n');
            // A list keeps its good rows (the whole old text is kept aside); any other record starts from its default.
            if (SaveSchema.GoodRowsOf(e, facts) is { } good) prefs.SetString(e.Key, good);
            else prefs.DeleteKey(e.Key);
            log.Error($"存档记录已损坏，已另存于 {SaveSchema.DamagedRecordsKey} 并改用默认值：{Clip(problem)}");
        }
        if (found.Count == 0) return found;
        if (found.Any(p => p.StartsWith(nameof(ESavePrefsType.PlayerMechaMaxLevel) + ":", StringComparison.Ordinal))
            && entries.FirstOrDefault(e => e.Key == nameof(ESavePrefsType.IdelMecha)) is { Key: not null } board
            && SaveSchema.HighestOnBoard(board, facts) is { } onBoard)
        {
            prefs.SetInt(nameof(ESavePrefsType.PlayerMechaMaxLevel), onBoard);
            log.Warning($"最高等级改用棋盘上的最高等级 {onBoard}");
        }
        var text = kept.ToString();
        if (text.Length > KeepChars)
        {
            var cut = text.IndexOf('\n', text.Length - KeepChars);
            text = cut < 0 ? "" : text[(cut + 1)..];
        }
        prefs.SetString(SaveSchema.DamagedRecordsKey, text);
        prefs.Flush();
        return found;
    }

    private static string Line(SaveFileEntry e, string problem, DateTime now)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("key", e.Key);
            w.WriteString("kind", e.Kind);
            switch (e.Kind)
            {
                case SaveFileEntry.KindInt: w.WriteNumber("value", e.Int); break;
                case SaveFileEntry.KindFloat: w.WriteString("value", e.Float.ToString("R", CultureInfo.InvariantCulture)); break;
                default: w.WriteString("value", e.Text); break;
            }
            w.WriteString("reason", problem);
            w.WriteString("found", now.ToString(SaveSchema.DateTimeFormat, CultureInfo.InvariantCulture));
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static string Clip(string s) => s.Length > 200 ? s[..200] + "…" : s;
}
