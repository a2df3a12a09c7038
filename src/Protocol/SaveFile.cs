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
    /// Reads a file's text or the clipboard's text form. Every check of the format itself is made here (the game,
    /// the version, the checksum, each entry's kind); null and a reason in both languages when one fails.
    /// </summary>
    public static (SaveFile? File, string? Problem) Parse(string text)
    {
        text = text.Trim();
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
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("game", out var game) || game.GetString() != GameName)
                return (null, "这不是招财合合乐的存档 (this is not a FortuneMerge save)");
            var format = root.GetProperty("format").GetInt32();
            if (format > CurrentFormat)
                return (null, $"这个存档来自更新版本的游戏（格式 {format}），请先更新游戏 (the save comes from a newer version of the game, format {format}: update the game first)");
            if (format < 1) return (null, $"存档格式 {format} 无效 (save format {format} is not valid)");
            var counter = root.GetProperty("counter").GetInt64();
            var exported = DateTime.Parse(root.GetProperty("exported").GetString()!, CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
            var entries = new List<SaveFileEntry>();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var e in root.GetProperty("entries").EnumerateArray())
            {
                var key = e.GetProperty("key").GetString() ?? "";
                if (key.Length == 0 || !seen.Add(key)) return (null, $"存档中的键 \"{key}\" 无效或重复 (the key \"{key}\" is empty or repeated)");
                var entry = e.GetProperty("kind").GetString() switch
                {
                    "int" when e.GetProperty("value").ValueKind == JsonValueKind.Number && e.GetProperty("value").TryGetInt32(out var i)
                        => SaveFileEntry.OfInt(key, i),
                    "float" when e.GetProperty("value").ValueKind == JsonValueKind.Number
                        && float.IsFinite((float)e.GetProperty("value").GetDouble())
                        => SaveFileEntry.OfFloat(key, (float)e.GetProperty("value").GetDouble()),
                    "float" when e.GetProperty("value").ValueKind == JsonValueKind.Null => SaveFileEntry.OfFloat(key, float.NaN),
                    "string" when e.GetProperty("value").ValueKind == JsonValueKind.String
                        => SaveFileEntry.OfString(key, e.GetProperty("value").GetString()!),
                    var kind => (SaveFileEntry?)null,
                };
                if (entry == null) return (null, $"存档中键 \"{key}\" 的类型或值不对 (the key \"{key}\" has a wrong kind or value)");
                entries.Add(entry.Value);
            }
            var claimed = root.GetProperty("checksum").GetString();
            if (!string.Equals(claimed, Checksum(format, counter, entries), StringComparison.Ordinal))
                return (null, "存档的校验和不对：它被改动过或已损坏 (the checksum does not match: the save was changed or damaged)");
            return (new SaveFile { Format = format, Counter = counter, ExportedUtc = exported, Entries = entries }, null);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return (null, "存档不完整或已损坏 (the save is cut short or damaged)");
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
