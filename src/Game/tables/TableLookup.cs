/*
 * Reads a table into an ordered map and finds rows by id; a miss is logged and answered with the
 * first or last row, and an empty map gives null.
 */
using FortuneMerge.Engine;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Game.Tables;

/// <summary>The lookups that log a bad id and fall back to a row of the table.</summary>
internal static class TableLookup
{
    public static T? ByIdOrFirst<T>(OrderedDictionary<int, T> map, int id, string errorFormat, ILogger log) where T : class
    {
        if (map.TryGetValue(id, out var row)) return row;
        log.Error(string.Format(errorFormat, id));
        // GetAt takes a position, not an id, hence the count check first.
        return map.Count > 0 ? map.GetAt(0).Value : null;
    }

    public static T? ByIdOrLast<T>(OrderedDictionary<int, T> map, int id, string errorFormat, ILogger log) where T : class
    {
        if (map.TryGetValue(id, out var row)) return row;
        log.Error(string.Format(errorFormat, id));
        return map.Count > 0 ? map.GetAt(map.Count - 1).Value : null;
    }

    /// <summary>
    /// A null read becomes an empty map, so callers can enumerate it unchecked.
    /// </summary>
    public static OrderedDictionary<int, T> Read<T>(GameTables tables, string formName) where T : class, new() =>
        ReadTable.ReadFormData<T>(tables, formName) ?? new OrderedDictionary<int, T>();
}
