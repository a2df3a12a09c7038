using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Tables;

namespace FortuneMerge.Game.Flow.Core;

public static partial class StrUtil
{
    /// <summary>
    /// The text of a key in the current language (the key's letter case does not matter), the English text
    /// when that cell is empty, with "\n" turned into line breaks. A text that is no key shows as itself.
    /// </summary>
    public static string GetText(string key) =>
        LanguageC.GetLanguageText(key, LanguageC.CurrentLanguage);
}
