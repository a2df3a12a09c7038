using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace FortuneMerge.Protocol;

/// <summary>
/// A whole save as one file the player owns: every saved key with its kind and value, a format version, the
/// save counter and a checksum over the content. The same text is what the cloud copy holds. Its text form for
/// the clipboard is the file compressed behind the prefix "FMSAVE1:".
/// </summary>
public sealed class SaveFile
{
    public const int CurrentFormat = 1;
    public const string GameName = "FortuneMerge";
    public const string TextPrefix = "FMSAVE1:";

    /// <summary>No honest save comes near this; a larger file is refused before it is read.</summary>
    public const int MaxBytes = 1024 * 1024;

    public int Format { get; init; } = CurrentFormat;
    public DateTime ExportedUtc { get; init; }

    /// <summary>Grows with every save the game writes; tells which of two copies is newer.</summary>
    public long Counter { get; init; }

    public IReadOnlyList<SaveFileEntry> Entries { get; init; } = [];

    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("game", GameName);
            w.WriteNumber("format", Format);
            w.WriteString("exported", ExportedUtc.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture));
            w.WriteNumber("counter", Counter);
            w.WritePropertyName("entries");
            WriteEntries(w, Entries);
            w.WriteString("checksum", Checksum(Format, Counter, Entries));
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>The compact form for the clipboard.</summary>
    public string ToText()
    {
        var json = Encoding.UTF8.GetBytes(ToJson());
        using var packed = new MemoryStream();
        using (var gz = new GZipStream(packed, CompressionLevel.SmallestSize)) gz.Write(json);
        return TextPrefix + Convert.ToBase64String(packed.ToArray());
    }

    /// <summary>
    /// Reads a file's text or the clipboard's text form and checks it completely: the game, the version, the
    /// checksum, each entry's kind, then every value against <see cref="SaveSchema"/>. Null and a reason in both
    /// languages when a check fails; nothing malformed gets past as an exception.
    /// </summary>
    public static (SaveFile? File, string? Problem) Parse(string? text)
    {
        var (file, problem) = ParseFormat(text);
        if (file == null) return (null, problem);
        var wrong = SaveSchema.CheckFile(file.Entries);
        return wrong.Count > 0 ? (null, wrong[0]) : (file, null);
    }

    private const string Damaged = "存档不完整或已损坏 (the save is cut short or damaged)";

    /// <summary>The format's own checks only (no value is held against the schema).</summary>
    public static (SaveFile? File, string? Problem) ParseFormat(string? text)
    {
        text = text?.Trim() ?? "";
        if (text.Length == 0) return (null, "存档内容是空的 (the save is empty)");
        if (text.Length > MaxBytes * 2) return (null, "存档太大，不是本游戏的存档 (the save is too large to be one of ours)");
        if (text.StartsWith(TextPrefix, StringComparison.Ordinal))
        {
            try
            {
                var packed = Convert.FromBase64String(text[TextPrefix.Length..]);
                using var gz = new GZipStream(new MemoryStream(packed), CompressionMode.Decompress);
                using var limited = new MemoryStream();
                var chunk = new byte[16384];
                int n;
                while ((n = gz.Read(chunk)) > 0)
                {
                    limited.Write(chunk, 0, n);
                    if (limited.Length > MaxBytes) return (null, "存档太大，不是本游戏的存档 (the save is too large to be one of ours)");
                }
                text = Encoding.UTF8.GetString(limited.ToArray());
            }
            catch (Exception e) when (e is FormatException or InvalidDataException)
            {
                return (null, "存档文字不完整或已损坏 (the save text is cut short or damaged)");
            }
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || StringOf(root, "game") != GameName)
                return (null, "这不是招财合合乐的存档 (this is not a FortuneMerge save)");
            if (!IntOf(root, "format", out var format)) return (null, Named("format"));
            if (format > CurrentFormat)
                return (null, $"这个存档来自更新版本的游戏（格式 {format}），请先更新游戏 (the save comes from a newer version of the game, format {format}: update the game first)");
            if (format < 1) return (null, $"存档格式 {format} 无效 (save format {format} is not valid)");
            if (!root.TryGetProperty("counter", out var c) || c.ValueKind != JsonValueKind.Number || !c.TryGetInt64(out var counter) || counter < 0)
                return (null, Named("counter"));
            if (!DateTime.TryParseExact(StringOf(root, "exported"), ["yyyy-MM-ddTHH:mm:ssZ", "o"], CultureInfo.InvariantCulture,
                    DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var exported))
                return (null, Named("exported"));
            if (!root.TryGetProperty("entries", out var list) || list.ValueKind != JsonValueKind.Array) return (null, Named("entries"));
            var entries = new List<SaveFileEntry>();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var e in list.EnumerateArray())
            {
                var key = e.ValueKind == JsonValueKind.Object ? StringOf(e, "key") ?? "" : "";
                if (key.Length == 0 || !seen.Add(key)) return (null, $"存档中的键 \"{key}\" 无效或重复 (the key \"{key}\" is empty or repeated)");
                var entry = EntryOf(e, key);
                if (entry == null) return (null, $"存档中键 \"{key}\" 的类型或值不对 (the key \"{key}\" has a wrong kind or value)");
                entries.Add(entry.Value);
            }
            var claimed = StringOf(root, "checksum");
            if (!string.Equals(claimed, Checksum(format, counter, entries), StringComparison.Ordinal))
                return (null, "存档的校验和不对：它被改动过或已损坏 (the checksum does not match: the save was changed or damaged)");
            return (new SaveFile { Format = format, Counter = counter, ExportedUtc = exported, Entries = entries }, null);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException or OverflowException)
        {
            return (null, Damaged);
        }
    }

    private static string Named(string field) => $"存档的 \"{field}\" 缺失或无效 (the save's \"{field}\" is missing or not valid)";

    private static string? StringOf(JsonElement o, string name) =>
        o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static bool IntOf(JsonElement o, string name, out int value)
    {
        value = 0;
        return o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out value);
    }

    private static SaveFileEntry? EntryOf(JsonElement e, string key)
    {
        if (!e.TryGetProperty("value", out var v)) return null;
        switch (StringOf(e, "kind"))
        {
            case SaveFileEntry.KindInt when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i):
                return SaveFileEntry.OfInt(key, i);
            case SaveFileEntry.KindFloat when v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && float.IsFinite((float)d):
                return SaveFileEntry.OfFloat(key, (float)d);
            case SaveFileEntry.KindFloat when v.ValueKind == JsonValueKind.Null:
                return SaveFileEntry.OfFloat(key, float.NaN);
            case SaveFileEntry.KindString when v.ValueKind == JsonValueKind.String:
                return SaveFileEntry.OfString(key, v.GetString()!);
            default:
                return null;
        }
    }

    private static void WriteEntries(Utf8JsonWriter w, IEnumerable<SaveFileEntry> entries)
    {
        w.WriteStartArray();
        foreach (var e in entries.OrderBy(e => e.Key, StringComparer.Ordinal))
        {
            w.WriteStartObject();
            w.WriteString("key", e.Key);
            switch (e.Kind)
            {
                case SaveFileEntry.KindInt:
                    w.WriteString("kind", "int");
                    w.WriteNumber("value", e.Int);
                    break;
                case SaveFileEntry.KindFloat:
                    w.WriteString("kind", "float");
                    // Round-trip text of a float, so the value comes back bit for bit.
                    w.WritePropertyName("value");
                    // NaN has no JSON number: null stands for it, as in the store.
                    if (float.IsFinite(e.Float)) w.WriteRawValue(e.Float.ToString("R", CultureInfo.InvariantCulture));
                    else w.WriteNullValue();
                    break;
                default:
                    w.WriteString("kind", "string");
                    w.WriteString("value", e.Text);
                    break;
            }
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    /// <summary>SHA-256 over the format, the counter and the entries in their canonical form.</summary>
    public static string Checksum(int format, long counter, IEnumerable<SaveFileEntry> entries)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("format", format);
            w.WriteNumber("counter", counter);
            w.WritePropertyName("entries");
            WriteEntries(w, entries);
            w.WriteEndObject();
        }
        return "sha256:" + Convert.ToHexStringLower(SHA256.HashData(buffer.ToArray()));
    }
}

/// <summary>One key of a save file; <see cref="Kind"/> says which value is meant.</summary>
public readonly record struct SaveFileEntry(string Key, string Kind, int Int, float Float, string? Text)
{
    public const string KindInt = "int";
    public const string KindFloat = "float";
    public const string KindString = "string";

    public static SaveFileEntry OfInt(string key, int value) => new(key, KindInt, value, 0f, null);
    public static SaveFileEntry OfFloat(string key, float value) => new(key, KindFloat, 0, value, null);
    public static SaveFileEntry OfString(string key, string value) => new(key, KindString, 0, 0f, value);
}
