using FortuneMerge.Game.Flow;

namespace FortuneMerge.Game.Flow.Core;

/// <summary>The texts the player sees, looked up by key in the language table.</summary>
public static partial class StrUtil
{
    /// <summary>The language table's column for a platform language code; any code without one reads English.</summary>
    public static string GetLanguageColumn(int language) => language switch
    {
        1 => "arabic",
        6 => "chinese",
        7 => "czech",
        14 => "french",
        15 => "german",
        20 => "indonesian",
        21 => "italian",
        22 => "japanese",
        23 => "korean",
        28 => "portuguese",
        30 => "russian",
        34 => "spanish",
        36 => "thai",
        37 => "turkish",
        _ => "english",
    };

    /// <summary>The language's name as the settings save it ("Chinese", "English").</summary>
    public static string GetLanguageName(int language)
    {
        var column = GetLanguageColumn(language);
        return char.ToUpperInvariant(column[0]) + column[1..];
    }
}
