using FortuneMerge.Game.Flow.Tools;

namespace FortuneMerge.Game.Flow.Core;

/// <summary>The platform's language numbers the game knows, and the ones it offers the player.</summary>
public static class GameLanguage
{
    public const int Chinese = 6;
    public const int English = 10;
    public const int German = 15;
    public const int Indonesian = 20;
    public const int Italian = 21;
    public const int Japanese = 22;
    public const int Korean = 23;
    public const int Portuguese = 28;
    public const int Russian = 30;
    public const int Spanish = 34;
    public const int Thai = 36;
    public const int Turkish = 37;

    /// <summary>
    /// The languages the settings offer, in their order. Thai has a column but is not offered: its vowels and
    /// tone marks need shaping, and the window draws text glyph by glyph.
    /// </summary>
    public static IReadOnlyList<int> Offered { get; } =
        [Chinese, English, German, Spanish, Indonesian, Italian, Portuguese, Turkish, Russian, Japanese, Korean];

    public static bool IsOffered(int language) => Offered.Contains(language);

    /// <summary>The language a first run starts in: the system's when the game offers it, else English.</summary>
    public static int ForSystem(int systemLanguage) => IsOffered(systemLanguage) ? systemLanguage : English;

    /// <summary>The key of the language's own name ("Deutsch", "日本語"), the same in every column.</summary>
    public static string NameKey(int language) => "SETTING_LANGUAGE_" + StrUtil.GetLanguageColumn(language).ToUpperInvariant();
}
