using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using FortuneMerge.Engine;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Protocol.Tables;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Game.Tables;

/// <summary>
/// Turns the tab-separated table texts under "Form/" into typed rows with the shared reader
/// (<see cref="TableText"/>: its lines, its failure rule). Columns fill the row's public fields or properties
/// of the same name.
/// </summary>
public static class ReadTable
{
    public const string FormPath = "Form/";

    /// <summary>
    /// A record table: a header of column names, then one row per line keyed by the int in its
    /// first column, in file order. Null when the table does not exist.
    /// </summary>
    public static OrderedDictionary<int, T>? ReadFormData<T>(GameTables tables, string fileName) where T : class, new()
    {
        var log = tables.Log;
        var text = LoadText(tables, fileName);
        if (text == null) return null;
        MemberSlot?[]? slots = null;
        return TableText.ReadRecords(text, fileName, record =>
        {
            var header = record.Header;
            slots ??= header.Select(name => MemberSlot.Find(typeof(T), name)).ToArray();
            var cells = record.Cells;
            var row = new T();
            for (var j = 0; j < cells.Count; j++)
            {
                record.Column = header[j];
                var slot = slots[j];
                if (slot == null) continue;
                if (j == 0 && slot.Type == typeof(int)) slot.Set(row, record.Id);
                else if (slot.IsCompound) slot.Set(row, ParseCompound(cells[j], slot, record.Id, fileName, log));
                else if (cells[j].Length > 0) slot.Set(row, ConvertCell(cells[j], slot.Type));
            }
            return row;
        }, log.Error);
    }

    /// <summary>
    /// A key-value table: each line is a member name and its value. Members the table does not
    /// name keep their defaults; so does everything when the table does not exist.
    /// </summary>
    public static T ReadConstFormData<T>(GameTables tables, string fileName) where T : class, new()
    {
        var log = tables.Log;
        var result = new T();
        var text = LoadText(tables, fileName);
        if (text == null) return result;
        var lines = TableText.SplitLines(text);
        foreach (var field in MemberSlot.OrderedFields(typeof(T)))
        {
            var record = lines.FirstOrDefault(l => !l[0].StartsWith('#') && l[0] == field.Name);
            if (record == null) continue;
            try
            {
                if (record.Count < 2) throw new FormatException($"{field.Name} 没有值");
                if (record[1].Length == 0) continue;
                field.SetValue(result, ConvertCell(record[1], field.FieldType));
            }
            catch (Exception e)
            {
                log.Error(e.GetBaseException().Message);
                log.Error("表名： " + fileName + "      读" + field.Name + "      数据出错！");
                break;
            }
        }
        return result;
    }

    /// <summary>Splits a table text into lines and cells (the shared reader's rule, <see cref="TableText.SplitLines"/>).</summary>
    public static List<List<string>> SplitLines(string text) => TableText.SplitLines(text);

    /// <summary>One cell converted to a scalar member type; a cell that does not fit throws.</summary>
    public static object ConvertCell(string cell, Type type)
    {
        object? value = null;
        if (type == typeof(string)) value = cell;
        else if (type == typeof(int)) value = TableText.TryInt(cell, out var i) ? i : null;
        else if (type == typeof(byte))
            value = byte.TryParse(cell, NumberStyles.Integer, CultureInfo.InvariantCulture, out var b) ? b : null;
        else if (type == typeof(float))
            value = float.TryParse(cell, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : null;
        else if (type == typeof(bool))
        {
            if (cell.Equals("true", StringComparison.OrdinalIgnoreCase)) value = true;
            else if (cell.Equals("false", StringComparison.OrdinalIgnoreCase)) value = false;
        }
        else throw new FormatException($"表格不支持 {type.Name} 类型的列，数据：{cell}");

        return value ?? throw new FormatException($"“{cell}”不能转换为 {type.Name}");
    }

    private static string? LoadText(GameTables tables, string fileName)
    {
        var text = tables.Assets?.Load(FormPath + fileName);
        if (text == null) tables.Log.Error("查无此表：  " + FormPath + fileName);
        return text;
    }

    // A structured cell: groups at ";" make a list, parts at "," fill the record's fields in order.
    private static object ParseCompound(string cell, MemberSlot slot, int id, string formName, ILogger log)
    {
        var prefix = string.Format("表名：{0}\tID：{1}\t 列:{2}\t", formName, id, slot.Name);
        var elementType = ListElementType(slot.Type);
        if (elementType == null)
        {
            if (cell.Contains(';'))
                throw new FormatException($"“{cell}”是列表，但 {slot.Name} 的类型 {slot.Type.Name} 不是列表");
            return ParseGroup(cell, slot.Type, prefix, null, log);
        }

        var list = (IList)Activator.CreateInstance(slot.Type)!;
        if (cell.Length == 0) return list;
        // A list written as one group (no ";") is a list of one, not lost data.
        var groups = cell.Split(';');
        for (var g = 0; g < groups.Length; g++) list.Add(ParseGroup(groups[g], elementType, prefix, g + 1, log));
        return list;
    }

    private static object ParseGroup(string text, Type type, string prefix, int? group, ILogger log)
    {
        var value = Activator.CreateInstance(type)
            ?? throw new FormatException($"{type.Name} 无法创建");
        var parts = text.Replace("\"", "", StringComparison.Ordinal).Split(',');
        var fields = MemberSlot.OrderedFields(type);
        for (var i = 0; i < parts.Length && i < fields.Count; i++)
        {
            if (parts[i].Length == 0) continue;
            try
            {
                fields[i].SetValue(value, ConvertCell(parts[i], fields[i].FieldType));
            }
            catch (FormatException e)
            {
                log.Error(e.Message);
                var typeName = fields[i].FieldType.Name;
                log.Error(prefix + (group is int g
                    ? string.Format("  第{0}组，第{1}个数据，应为{2}", g, i + 1, typeName)
                    : string.Format("  第{0}个数据，应为{1}", i + 1, typeName)));
            }
        }
        return value;
    }

    private static Type? ListElementType(Type type) =>
        type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;

    /// <summary>A public field or settable property that a column fills.</summary>
    private sealed class MemberSlot
    {
        // Facts about types, the same for every run; runs side by side read them at once.
        private static readonly ConcurrentDictionary<(Type, string), MemberSlot?> Cache = new();
        private static readonly ConcurrentDictionary<Type, IReadOnlyList<FieldInfo>> FieldCache = new();

        private readonly FieldInfo? _field;
        private readonly PropertyInfo? _property;

        private MemberSlot(string name, FieldInfo? field, PropertyInfo? property)
        {
            Name = name;
            _field = field;
            _property = property;
            Type = field?.FieldType ?? property!.PropertyType;
        }

        public string Name { get; }
        public Type Type { get; }

        /// <summary>Members named with a capital take a structured value.</summary>
        public bool IsCompound => char.IsUpper(Name[0]);

        public void Set(object row, object value)
        {
            if (_field != null) _field.SetValue(row, value);
            else _property!.SetValue(row, value);
        }

        public static MemberSlot? Find(Type type, string name)
        {
            if (name.Length == 0) return null;
            if (Cache.TryGetValue((type, name), out var slot)) return slot;
            var field = OrderedFields(type).FirstOrDefault(f => f.Name == name);
            var property = field == null
                ? type.GetProperties(BindingFlags.Public | BindingFlags.Instance)
                    .FirstOrDefault(p => p.Name == name && p.CanWrite && p.SetMethod!.IsPublic && p.GetIndexParameters().Length == 0)
                : null;
            slot = field != null || property != null ? new MemberSlot(name, field, property) : null;
            Cache[(type, name)] = slot;
            return slot;
        }

        /// <summary>Public instance fields in declaration order, base class first.</summary>
        public static IReadOnlyList<FieldInfo> OrderedFields(Type type)
        {
            if (FieldCache.TryGetValue(type, out var fields)) return fields;
            var chain = new List<Type>();
            for (var t = type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType) chain.Insert(0, t);
            fields = chain
                .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
                    .Where(f => !f.IsInitOnly && !f.IsLiteral)
                    .InDeclarationOrder())
                .ToList();
            FieldCache[type] = fields;
            return fields;
        }
    }
}
