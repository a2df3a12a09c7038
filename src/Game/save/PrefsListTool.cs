using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using FortuneMerge.Engine;
using FortuneMerge.Game.Tables;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Game.Save;

/// <summary>
/// Lists of small records as one text: a header line of the public field names, then one line per record,
/// every cell followed by a tab and every line by a carriage return. Decoding reads it like a game table,
/// but keeps every record in line order (ids may repeat).
/// </summary>
public static class PrefsListTool
{
    private const char Cell = '\t';
    private const char Line = '\r';

    /// <param name="log">Where a cell's trouble is told; without one, to the sinks of the context that writes.</param>
    public static string EnCode<T>(IEnumerable<T> list, ILogger? log = null)
    {
        log ??= Unbound;
        var fields = Fields(typeof(T));
        var text = new StringBuilder();
        foreach (var f in fields) text.Append(f.Name).Append(Cell);
        text.Append(Line);
        foreach (var record in list)
        {
            foreach (var f in fields) text.Append(CellText(f.GetValue(record), log)).Append(Cell);
            text.Append(Line);
        }
        return text.ToString();
    }

    /// <summary>The records of a text written by <see cref="EnCode{T}"/>. A record that does not decode is
    /// logged and ends the list: the records before it are returned.</summary>
    public static List<T> Decode<T>(string? text, ILogger? log = null) where T : new()
    {
        log ??= Unbound;
        var result = new List<T>();
        if (string.IsNullOrEmpty(text)) return result;

        var lines = ReadTable.SplitLines(text);
        if (lines.Count == 0) return result;
        var header = lines[0];
        var members = header.Select(name => FindMember(typeof(T), name)).ToArray();

        for (var l = 1; l < lines.Count; l++)
        {
            var cells = lines[l];
            if (!int.TryParse(cells[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
            {
                if (cells[0].StartsWith('#')) continue;
                log.Error("数据表的首列 必须为 int 类型 并保持唯一性！");
            }

            object record = new T();
            var member = "";
            try
            {
                for (var j = 0; j < cells.Count; j++)
                {
                    if (j >= header.Count) throw new FormatException($"第{j + 1}列没有列名，表头只有{header.Count}列");
                    member = header[j];
                    if (members[j] is not { } m) continue;
                    if (char.IsUpper(m.Name[0])) m.Set(record, Structured(m.Type, cells[j], $"表名：{typeof(T).Name}\tID：{id}\t 列:{m.Name}\t", log));
                    else if (cells[j].Length > 0) m.Set(record, ReadTable.ConvertCell(cells[j], m.Type));
                }
            }
            catch (FormatException e)
            {
                log.Error(e.Message);
                log.Error("表名： " + typeof(T).Name + "      读" + member + " 列       ID：   " + id + "      数据出错！");
                return result;
            }
            result.Add((T)record);
        }
        return result;
    }

    private static FieldInfo[] Fields(Type t) =>
        t.GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => !f.IsInitOnly).InDeclarationOrder().ToArray();

    private static ILogger Unbound => Engine.Log.ContextFactory.CreateLogger(typeof(PrefsListTool).FullName!);

    private static string CellText(object? value, ILogger log)
    {
        var text = value switch
        {
            null => "",
            bool b => b ? "True" : "False",
            float f => f.ToString("R", CultureInfo.InvariantCulture),
            IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
            _ => value.ToString() ?? "",
        };
        // A tab or line break inside a cell would split the record on the way back.
        if (text.AsSpan().IndexOfAny('\t', '\r', '\n') >= 0)
        {
            log.Warning("存档列表的文字含有分隔符，已替换为空格：" + text);
            text = text.Replace('\t', ' ').Replace('\r', ' ').Replace('\n', ' ');
        }
        return text;
    }

    /// <summary>A member a column fills: the public field of that exact name, else a settable public property.</summary>
    private sealed record Member(string Name, Type Type, Action<object, object?> Set);

    private static Member? FindMember(Type type, string name)
    {
        if (name.Length == 0) return null;
        if (type.GetField(name, BindingFlags.Public | BindingFlags.Instance) is { IsInitOnly: false } f)
            return new Member(name, f.FieldType, f.SetValue);
        if (type.GetProperty(name, BindingFlags.Public | BindingFlags.Instance) is { CanWrite: true } p && p.SetMethod!.IsPublic)
            return new Member(name, p.PropertyType, p.SetValue);
        return null;
    }

    // A structured cell: groups at ";" make a list, parts at "," fill the row type's fields in order.
    private static object Structured(Type type, string cell, string logPrefix, ILogger log)
    {
        var itemType = type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;
        if (itemType == null) return Group(type, cell, logPrefix, null, log);

        var list = (IList)Activator.CreateInstance(type)!;
        if (cell.Length == 0) return list;
        var groups = cell.Split(';');
        for (var g = 0; g < groups.Length; g++) list.Add(Group(itemType, groups[g], logPrefix, g + 1, log));
        return list;
    }

    private static object Group(Type type, string text, string logPrefix, int? group, ILogger log)
    {
        if (!type.IsValueType && type.GetConstructor(Type.EmptyTypes) == null)
            throw new FormatException($"{type.Name} 不能作为结构数据");
        var value = Activator.CreateInstance(type)!;
        var fields = Fields(type);
        var parts = text.Replace("\"", "").Split(',');
        for (var p = 0; p < parts.Length && p < fields.Length; p++)
        {
            if (parts[p].Length == 0) continue;
            try
            {
                fields[p].SetValue(value, ReadTable.ConvertCell(parts[p], fields[p].FieldType));
            }
            catch (FormatException e)
            {
                log.Error(e.Message);
                log.Error(logPrefix + (group is { } n
                    ? $"  第{n}组，第{p + 1}个数据，应为{fields[p].FieldType.Name}"
                    : $"  第{p + 1}个数据，应为{fields[p].FieldType.Name}"));
            }
        }
        return value;
    }
}
