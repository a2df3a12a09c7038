using FortuneMerge.Engine;
using FortuneMerge.Game.Flow;

namespace FortuneMerge.Game.Tables;

/// <summary>One text key with its text in every language; "\n" (backslash, n) marks a line break.</summary>
public sealed class LanguageData
{
    public int index;
    public string key = "";
    public string english = "";
    public string french = "";
    public string german = "";
    public string italian = "";
    public string japanese = "";
    public string korean = "";
    public string russian = "";
    public string portuguese = "";
    public string spanish = "";
    public string arabic = "";
    public string indonesian = "";
    public string thai = "";
    public string turkish = "";
    public string czech = "";
    public string chinese = "";

    /// <summary>The cell of the column that a platform language code selects (English for any code without one).</summary>
    public string GetText(int languageCode) => languageCode switch
    {
        1 => arabic,
        6 => chinese,
        7 => czech,
        14 => french,
        15 => german,
        20 => indonesian,
        21 => italian,
        22 => japanese,
        23 => korean,
        28 => portuguese,
        30 => russian,
        34 => spanish,
        36 => thai,
        37 => turkish,
        _ => english,
    };
}

/// <summary>The texts, table "Language", looked up by upper-case key.</summary>
public sealed class LanguageC : IReadTable
{
    private LanguageC() { }

    public static Dictionary<string, LanguageData> mLanguageDatas => GameTables.Bound.LanguageDatas;

    /// <summary>The language that <see cref="GetLanguageText(string)"/> reads; the game flow keeps it in step with its own.</summary>
    public static int CurrentLanguage { get => GameTables.Bound.CurrentLanguage; set => GameTables.Bound.CurrentLanguage = value; }

    /// <summary>The row that the last successful lookup found.</summary>
    public static LanguageData? LastData => GameTables.Bound.LastLanguageData;

    public static void ReadForm(GameTables tables, string formName)
    {
        var byIndex = ReadTable.ReadFormData<LanguageData>(tables, formName);
        var byKey = new Dictionary<string, LanguageData>(StringComparer.Ordinal);
        if (byIndex != null)
        {
            foreach (var row in byIndex.Values)
            {
                if (row.key.Length == 0) continue;
                if (!byKey.TryAdd(row.key, row)) tables.Log.Error("重复Key:" + row.key);
            }
        }
        tables.LanguageDatas = byKey;
        tables.LastLanguageData = null;
    }

    public static bool TryGetData(string key, out LanguageData data) => mLanguageDatas.TryGetValue(key, out data!);

    /// <summary>The text of a key in the current language.</summary>
    public static string GetLanguageText(string text) => GetLanguageText(text, CurrentLanguage);

    /// <summary>
    /// The text of a key (letter case of the key does not matter) in the given language, falling back
    /// to English when that cell is empty; a text that is no key comes back unchanged.
    /// </summary>
    public static string GetLanguageText(string text, int languageCode) => GetLanguageText(GameTables.Bound, text, languageCode);

    /// <summary>The same in that run's tables.</summary>
    public static string GetLanguageText(GameTables tables, string text, int languageCode)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        if (!tables.LanguageDatas.TryGetValue(AsciiUpper(text), out var row)) return text;
        tables.LastLanguageData = row;
        var cell = row.GetText(languageCode);
        if (cell.Length == 0) cell = row.english;
        return cell.Replace("\\n", "\n", StringComparison.Ordinal);
    }

    // Only a to z: keys are ASCII and other letters must stay as written.
    private static string AsciiUpper(string text) =>
        string.Create(text.Length, text, static (span, source) =>
        {
            for (var i = 0; i < source.Length; i++)
            {
                var c = source[i];
                span[i] = c is >= 'a' and <= 'z' ? (char)(c - 32) : c;
            }
        });
}
