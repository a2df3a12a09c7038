using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using FortuneMerge.Engine;
using FortuneMerge.Engine.Platform;

namespace FortuneMerge.Game.Tables;

/// <summary>
/// Turns the tab-separated table texts under "Form/" into typed rows. Columns fill the row's
/// public fields or properties of the same name. One table is read at a time, on the main thread.
/// </summary>
public static class ReadTable
{
    public const string FormPath = "Form/";

    private const string FirstColumnError = "数据表的首列 必须为 int 类型 并保持唯一性！";


    /// <summary>Where the run's tables come from; when unset, the bound host's text assets.</summary>
    private static readonly RunSlot<ITextAssets?> AssetsSlot = new(() => default!);
    public static ITextAssets? Assets { get => AssetsSlot.ValueOrInitial; set => AssetsSlot.Value = value; }

    /// <summary>
    /// A record table: a header of column names, then one row per line keyed by the int in its
    /// first column, in file order. Null when the table does not exist.
    /// </summary>
    public static OrderedDictionary<int, T>? ReadFormData<T>(string fileName) where T : class, new()
    {
        var lines = LoadLines(fileName);
        if (lines == null) return null;
        var result = new OrderedDictionary<int, T>();
        if (lines.Count == 0) return result;

        var header = lines[0];
        var slots = header.Select(name => MemberSlot.Find(typeof(T), name)).ToArray();
        for (var r = 1; r < lines.Count; r++)
        {
            var cells = lines[r];
            if (!TryParseInt(cells[0], out var id))
            {
                if (cells[0].StartsWith('#')) continue;
                Log.Error(FirstColumnError);
                id = 0;
            }

            var row = new T();
            var member = "";
            try
            {
                for (var j = 0; j < cells.Count; j++)
                {
                    if (j >= header.Count)
                        throw new FormatException($"第{j + 1}列没有列名，本行有{cells.Count}列，表头只有{header.Count}列");
                    member = header[j];
                    var slot = slots[j];
                    if (slot == null) continue;
                    if (j == 0 && slot.Type == typeof(int)) slot.Set(row, id);
                    else if (slot.IsCompound) slot.Set(row, ParseCompound(cells[j], slot, id, fileName));
                    else if (cells[j].Length > 0) slot.Set(row, ConvertCell(cells[j], slot.Type));
                }
                if (result.ContainsKey(id)) throw new FormatException($"ID {id} 重复");
                result.Add(id, row);
            }
            catch (Exception e) // whatever breaks a record ends only its table
            {
                Log.Error(e.GetBaseException().Message);
                Log.Error("表名： " + fileName + "      读" + member + " 列       ID：   " + id + "      数据出错！");
                break;
            }
        }
        return result;
    }

    /// <summary>
    /// A key-value table: each line is a member name and its value. Members the table does not
    /// name keep their defaults; so does everything when the table does not exist.
    /// </summary>
    public static T ReadConstFormData<T>(string fileName) where T : class, new()
    {
        var result = new T();
        var lines = LoadLines(fileName);
        if (lines == null) return result;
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
                Log.Error(e.GetBaseException().Message);
                Log.Error("表名： " + fileName + "      读" + field.Name + "      数据出错！");
                break;
            }
        }
        return result;
    }

    /// <summary>
    /// Splits a table text into lines at CR (LF dropped) and cells at tab; lines whose first
    /// cell is empty are left out.
    /// </summary>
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

    /// <summary>One cell converted to a scalar member type; a cell that does not fit throws.</summary>
    public static object ConvertCell(string cell, Type type)
    {
        object? value = null;
        if (type == typeof(string)) value = cell;
        else if (type == typeof(int)) value = TryParseInt(cell, out var i) ? i : null;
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

    private static bool TryParseInt(string cell, out int value) =>
        int.TryParse(cell, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign,
            CultureInfo.InvariantCulture, out value);

    private static List<List<string>>? LoadLines(string fileName)
    {
        var text = (Assets ?? Host.Current?.Assets)?.Load(FormPath + fileName);
        if (text == null)
        {
            Log.Error("查无此表：  " + FormPath + fileName);
            return null;
        }
        return SplitLines(text);
    }

    // A structured cell: groups at ";" make a list, parts at "," fill the record's fields in order.
    private static object ParseCompound(string cell, MemberSlot slot, int id, string formName)
    {
        var prefix = string.Format("表名：{0}\tID：{1}\t 列:{2}\t", formName, id, slot.Name);
        var elementType = ListElementType(slot.Type);
        if (elementType == null)
        {
            if (cell.Contains(';'))
                throw new FormatException($"“{cell}”是列表，但 {slot.Name} 的类型 {slot.Type.Name} 不是列表");
            return ParseGroup(cell, slot.Type, prefix, null);
        }

        var list = (IList)Activator.CreateInstance(slot.Type)!;
        if (cell.Length == 0) return list;
        // A list written as one group (no ";") is a list of one, not lost data.
        var groups = cell.Split(';');
        for (var g = 0; g < groups.Length; g++) list.Add(ParseGroup(groups[g], elementType, prefix, g + 1));
        return list;
    }

    private static object ParseGroup(string text, Type type, string prefix, int? group)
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
                Log.Error(e.Message);
                var typeName = fields[i].FieldType.Name;
                Log.Error(prefix + (group is int g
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
                    .OrderBy(f => f.MetadataToken))
                .ToList();
            FieldCache[type] = fields;
            return fields;
        }
    }
}
