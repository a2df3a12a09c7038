using System.Globalization;

namespace FortuneMerge.Server.Tables;

/// <summary>Reads the game's table texts: lines split at CR with LF removed, cells split at tab,
/// lines with an empty first cell dropped, "#" lines are comments. The same rules as the game's reader,
/// so the server sees exactly the rows the client ships.</summary>
public static class TableText
{
    /// <summary>A record table: one dictionary of column name → cell text per record, in file order.</summary>
    public static List<Dictionary<string, string>> ReadRecords(string text, string tableName)
    {
        var lines = Lines(text);
        var result = new List<Dictionary<string, string>>();
        if (lines.Count == 0) return result;
        var header = lines[0];
        var ids = new HashSet<int>();
        for (var i = 1; i < lines.Count; i++)
        {
            var cells = lines[i];
            if (!TryInt(cells[0], out var id))
            {
                if (cells[0].StartsWith('#')) continue;
                throw new InvalidDataException($"{tableName}: the first column must be an integer (\"{cells[0]}\").");
            }
            if (!ids.Add(id)) throw new InvalidDataException($"{tableName}: id {id} appears twice.");
            if (cells.Length > header.Length) throw new InvalidDataException($"{tableName}: record {id} has more cells than the header.");
            var row = new Dictionary<string, string>(StringComparer.Ordinal);
            for (var j = 0; j < cells.Length; j++) row[header[j]] = cells[j];
            row[header[0]] = id.ToString(CultureInfo.InvariantCulture);
            result.Add(row);
        }
        return result;
    }

    /// <summary>A key-value table; the first of two records with the same name wins.</summary>
    public static Dictionary<string, string> ReadKeyValues(string text)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var cells in Lines(text))
        {
            if (cells[0].StartsWith('#') || cells.Length < 2) continue;
            result.TryAdd(cells[0], cells[1]);
        }
        return result;
    }

    private static List<string[]> Lines(string text)
    {
        var list = new List<string[]>();
        foreach (var raw in text.Split('\r'))
        {
            var cells = raw.Replace("\n", "", StringComparison.Ordinal).Split('\t');
            if (cells[0].Length == 0) continue;
            list.Add(cells);
        }
        return list;
    }

    public static bool TryInt(string cell, out int value) =>
        int.TryParse(cell, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
            CultureInfo.InvariantCulture, out value);

    public static bool TryFloat(string cell, out float value) =>
        float.TryParse(cell, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
}
