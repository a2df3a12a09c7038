/*
 * Builds a save from six stock entries and lays the caller's entries over them by key, so a test
 * spells out only the entries it cares about and the rest are still there.
 */
using FortuneMerge.Protocol;

namespace FortuneMerge.Server.Tests;

/// <summary>Saves as the game writes them (the server keeps only whole ones), with some entries of the test's own.</summary>
public static class SaveFiles
{
    public static SaveFile Whole(long counter, IEnumerable<SaveFileEntry> entries, DateTime? exportedUtc = null)
    {
        var byKey = new Dictionary<string, SaveFileEntry>(StringComparer.Ordinal)
        {
            ["PlayerMoney"] = SaveFileEntry.OfString("PlayerMoney", "1234"),
            ["PlayerMechaMaxLevel"] = SaveFileEntry.OfInt("PlayerMechaMaxLevel", 7),
            ["Proportion"] = SaveFileEntry.OfFloat("Proportion", 0.25f),
            ["SaveCounter"] = SaveFileEntry.OfInt("SaveCounter", (int)counter),
            ["SaveTime"] = SaveFileEntry.OfString("SaveTime", "1741579200"),
            ["GameGuide"] = SaveFileEntry.OfString("GameGuide", "index\tstate\t\r0\tTrue\t\r1\tTrue\t\r2\tTrue\t\r3\tTrue\t\r"),
        };
        // The indexer replaces instead of throwing: a caller's "PlayerMoney" takes the place of
        // "1234", and of two entries with the same key the later one wins.
        foreach (var e in entries) byKey[e.Key] = e;
        return new SaveFile
        {
            ExportedUtc = exportedUtc ?? new DateTime(2025, 3, 10, 4, 0, 0, DateTimeKind.Utc),
            Counter = counter,
            Entries = byKey.Values.ToList(),
        };
    }
}
