using System.Globalization;

namespace FortuneMerge.Protocol.Tables;

/// <summary>
/// The one reader of the game's table texts, for the game and the server alike, so both see the same rows:
/// lines split at CR with LF removed (a leading byte-order mark dropped), cells split at tab, lines with an
/// empty first cell left out. In a record table the first line names the columns; a record whose first cell
/// is no integer and begins with "#" is a comment; any other such first cell is logged and the record read
/// with id 0. A record that fails (more cells than the header names, an id read before, a cell its reader
/// refuses) ends that table: it is logged with its cause, the records before it stay.
/// </summary>
public static class TableText
{
    public const string FirstColumnError = "数据表的首列 必须为 int 类型 并保持唯一性！";

    /// <summary>One record being read: its id, the header and its cells; <see cref="Column"/> names the column being filled.</summary>
    public sealed class Record
    {
        internal Record(int id, IReadOnlyList<string> header, IReadOnlyList<string> cells)
        {
            Id = id;
            Header = header;
            Cells = cells;
        }

        public int Id { get; }
        public IReadOnlyList<string> Header { get; }
        public IReadOnlyList<string> Cells { get; }

        /// <summary>Set by the reader of the record as it fills each column; a failure's log line names it.</summary>
        public string Column { get; set; } = "";

        /// <summary>Column name → cell text (the first cell as the id's decimal text).</summary>
        public Dictionary<string, string> ToDictionary()
        {
            var row = new Dictionary<string, string>(StringComparer.Ordinal);
            for (var j = 0; j < Cells.Count; j++) row[Header[j]] = Cells[j];
            row[Header[0]] = Id.ToString(CultureInfo.InvariantCulture);
            return row;
        }
    }

    /// <summary>The lines and cells of a table text.</summary>
    public static List<List<string>> SplitLines(string text)
    {
        var lines = new List<List<string>>();
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        foreach (var raw in text.Split('\r'))
        {
            var cells = raw.Replace("\n", "", StringComparison.Ordinal).Split('\t').ToList();
            if (cells[0].Length == 0) continue;
            lines.Add(cells);
        }
        return lines;
    }

    /// <summary>
    /// A record table, one row per record keyed by its id, in file order; read makes a record's row (and may
    /// throw to refuse it). Failures are told to logError, one line with the cause and one naming the table.
    /// </summary>
    public static OrderedDictionary<int, T> ReadRecords<T>(string text, string tableName, Func<Record, T> read, Action<string> logError)
    {
        var result = new OrderedDictionary<int, T>();
        var lines = SplitLines(text);
        if (lines.Count == 0) return result;
        var header = lines[0];
        for (var r = 1; r < lines.Count; r++)
        {
            var cells = lines[r];
            if (!TryInt(cells[0], out var id))
            {
                if (cells[0].StartsWith('#')) continue;
                logError(FirstColumnError);
                id = 0;
            }
            var record = new Record(id, header, cells);
            try
            {
                if (cells.Count > header.Count)
                {
                    record.Column = header[^1];
                    throw new FormatException($"第{header.Count + 1}列没有列名，本行有{cells.Count}列，表头只有{header.Count}列");
                }
                var row = read(record);
                if (result.ContainsKey(id)) throw new FormatException($"ID {id} 重复");
                result.Add(id, row);
            }
            catch (Exception e) // whatever breaks a record ends only its table
            {
                logError(e.GetBaseException().Message);
                logError("表名： " + tableName + "      读" + record.Column + " 列       ID：   " + id + "      数据出错！");
                break;
            }
        }
        return result;
    }

    /// <summary>A key-value table: name → value text; the first of two records with the same name wins.</summary>
    public static Dictionary<string, string> ReadKeyValues(string text)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var cells in SplitLines(text))
        {
            if (cells[0].StartsWith('#') || cells.Count < 2) continue;
            result.TryAdd(cells[0], cells[1]);
        }
        return result;
    }

    /// <summary>A 32-bit integer: optional sign, surrounding blanks allowed, culture-free.</summary>
    public static bool TryInt(string cell, out int value) =>
        int.TryParse(cell, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
            CultureInfo.InvariantCulture, out value);

    /// <summary>A number with an optional decimal point and exponent, culture-free.</summary>
    public static bool TryFloat(string cell, out float value) =>
        float.TryParse(cell, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
}
