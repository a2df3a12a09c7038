using System.Globalization;
using System.Numerics;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Protocol;

namespace FortuneMerge.Game.Save;

/// <summary>
/// Moves a whole save between the preference store and a <see cref="SaveFile"/>: export, the game's own checks
/// of what an imported file holds (each known key's kind and range), its summary for the player, and the
/// replacement of the store. The format's own checks (version, checksum, kinds) are the file's.
/// </summary>
public static class SaveTransfer
{
    /// <summary>Grows with every coin write, so of two copies of a save the one played longer has the larger count.</summary>
    public const string CounterKey = "SaveCounter";

    /// <summary>When the counter last grew, as Unix seconds (text): of two copies with the same count, the later one is newer.</summary>
    public const string SavedAtKey = "SaveTime";

    /// <summary>Whole seconds played in all (kept by the statistics).</summary>
    public const string PlaySecondsKey = "StatPlaySeconds";

    public const int BoardCells = SaveSchema.BoardCells;

    /// <summary>The highest level a merge makes (the checks run before any table is read, e.g. from the command line).</summary>
    public const int HighestLevel = SaveSchema.HighestLevel;

    public sealed record Summary(int HighestLevel, BigInteger Coins, double PlaySeconds, DateTime SavedUtc, long Counter);

    /// <summary>The save's keys as the schema declares them: a key the game does not keep (an old version's, a
    /// stranger's) and a key that belongs to the store alone (a staged copy) stay out of the file.</summary>
    public static SaveFile Export(IPreferenceStore prefs, DateTime nowUtc) => new()
    {
        ExportedUtc = nowUtc,
        Counter = prefs.GetInt(CounterKey),
        Entries = prefs.Entries().Where(e => SaveSchema.Find(e.Key) is { StoreOnly: false }).Select(ToFile).ToList(),
    };

    public static SaveFileEntry ToFile(PreferenceEntry e) => e.Kind switch
    {
        PreferenceKind.Int => SaveFileEntry.OfInt(e.Key, e.Int),
        PreferenceKind.Float => SaveFileEntry.OfFloat(e.Key, e.Float),
        _ => SaveFileEntry.OfString(e.Key, e.Text ?? ""),
    };

    public static PreferenceEntry ToStore(SaveFileEntry e) => e.Kind switch
    {
        SaveFileEntry.KindInt => PreferenceEntry.OfInt(e.Key, e.Int),
        SaveFileEntry.KindFloat => PreferenceEntry.OfFloat(e.Key, e.Float),
        _ => PreferenceEntry.OfString(e.Key, e.Text ?? ""),
    };

    /// <summary>What is wrong with the values a file holds ("key: reason", both languages); empty when it may be
    /// imported. The schema's checks, which <see cref="SaveFile.Parse"/> already made on a file it read.</summary>
    public static List<string> Check(SaveFile file) => SaveSchema.CheckFile(file.Entries);

    /// <summary>When a copy was last written: its own record of it, else when it was exported.</summary>
    public static DateTime SavedAt(SaveFile file) =>
        file.Entries.FirstOrDefault(e => e.Key == SavedAtKey) is { Kind: SaveFileEntry.KindString } e
        && long.TryParse(e.Text, NumberStyles.None, CultureInfo.InvariantCulture, out var seconds)
            ? DateTime.UnixEpoch.AddSeconds(Math.Min(seconds, 253_402_300_799L))
            : file.ExportedUtc;

    /// <summary>
    /// Whether <paramref name="other"/> was played on past <paramref name="mine"/>: a larger save counter, or the same
    /// counter, other content and a later write. The same content is never newer.
    /// </summary>
    public static bool IsNewer(SaveFile other, SaveFile mine)
    {
        if (other.Counter != mine.Counter) return other.Counter > mine.Counter;
        if (SaveFile.Checksum(SaveFile.CurrentFormat, other.Counter, other.Entries)
            == SaveFile.Checksum(SaveFile.CurrentFormat, mine.Counter, mine.Entries)) return false;
        return SavedAt(other) > SavedAt(mine);
    }

    public static Summary Summarise(SaveFile file)
    {
        var byKey = file.Entries.ToDictionary(e => e.Key, StringComparer.Ordinal);
        var level = byKey.TryGetValue(nameof(ESavePrefsType.PlayerMechaMaxLevel), out var l) ? l.Int : 1;
        var coins = byKey.TryGetValue(nameof(ESavePrefsType.PlayerMoney), out var m) && SaveSchema.TryCoins(m.Text, out var c) ? c : BigInteger.Zero;
        var seconds = byKey.TryGetValue(PlaySecondsKey, out var p) ? p.Int : 0;
        return new Summary(level, coins, seconds, SavedAt(file), file.Counter);
    }

    /// <summary>Replaces everything in the store with the file's keys (the caller backs the store up first).</summary>
    public static void Apply(IPreferenceStore prefs, SaveFile file)
    {
        prefs.DeleteAll();
        foreach (var e in file.Entries) ToStore(e).WriteTo(prefs);
        prefs.Flush();
    }
}
