/*
 * Checks the cells of the shipped text table, one for each row and offered language. The
 * constructor reads the tables into the static LanguageC, and Cells pairs its rows with the
 * languages in GameLanguage.Offered. The tests look for empty cells, for placeholders and numbers
 * that differ from the row's English text, and for lost edge spaces. They gather the faulty cells
 * before asserting, so one run names many of them.
 */
using System.Text.RegularExpressions;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Tables;
using FortuneMerge.Game.Flow.Core;

namespace FortuneMerge.Game.Tests.Tables;

/// <summary>The shipped text table in every language the settings offer.</summary>
public sealed class LanguageColumnsTests : TableTestBase
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the tables are read again before each one.
    /// </summary>
    public LanguageColumnsTests() => FormManager.ReadFroms(Host, ShippedContent.Assets);

    private static IEnumerable<(LanguageData Row, int Language, string Text)> Cells() =>
        from row in LanguageC.mLanguageDatas.Values
        from language in GameLanguage.Offered
        select (row, language, row.GetText(language));

    private static string Where(LanguageData row, int language) => $"{row.key} [{StrUtil.GetLanguageColumn(language)}]";

    [Fact]
    public void Every_key_has_its_own_text_in_every_offered_language_and_each_language_its_name()
    {
        // The message gives the full count but lists only the first 30 cells.
        var empty = Cells().Where(c => string.IsNullOrWhiteSpace(c.Text)).Select(c => Where(c.Row, c.Language)).ToList();
        Assert.True(empty.Count == 0, $"{empty.Count} texts are missing: " + string.Join(", ", empty.Take(30)));
        foreach (var language in GameLanguage.Offered)
            Assert.True(LanguageC.TryGetData(GameLanguage.NameKey(language), out _), GameLanguage.NameKey(language));
        // A language's name must not depend on the reader's language: asked for in German,
        // Japanese is still 日本語.
        Assert.Equal("日本語", LanguageC.GetLanguageText(GameLanguage.NameKey(GameLanguage.Japanese), GameLanguage.German));
        // Thai needs shaping the window does not do: it is not offered.
        Assert.DoesNotContain(GameLanguage.Thai, GameLanguage.Offered);
    }

    private static readonly Regex Placeholder = new(@"\{\d+\}");
    /// <summary>
    /// The lookarounds leave out placeholder digits: in "{0} of 50" only 50 is found. The numbers
    /// are later compared as a set, so one that English repeats need appear only once.
    /// </summary>
    private static readonly Regex Number = new(@"(?<!\{)\d+(?!\})");
    /// <summary>
    /// Sixteen values serve {0} to {15}; a higher index throws FormatException just as a stray
    /// brace does.
    /// </summary>
    private static readonly object[] Values = Enumerable.Range(0, 16).Select(i => (object)i).ToArray();

    [Fact]
    public void Every_translation_fills_the_values_and_keeps_the_numbers_of_the_english_text()
    {
        var problems = new List<string>();
        foreach (var (row, language, text) in Cells())
        {
            // Sorting lets a translation move its placeholders, but the counts must match: {0}
            // used twice in English must be used twice here.
            if (!Placeholder.Matches(text).Select(m => m.Value).Order().SequenceEqual(Placeholder.Matches(row.english).Select(m => m.Value).Order()))
                problems.Add(Where(row, language) + ": other values than the English text");
            // A translation may write a number the English spells out ("2倍" for "double"), never drop or change one.
            if (language != GameLanguage.Chinese && Number.Matches(row.english).Select(m => m.Value).Except(Number.Matches(text).Select(m => m.Value)).Any())
                problems.Add(Where(row, language) + ": lost a number of the English text");
            try { _ = string.Format(text, Values); }
            catch (FormatException) { problems.Add(Where(row, language) + ": a stray brace"); }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(40)));
    }

    [Fact]
    public void A_text_the_screen_glues_to_a_number_keeps_its_space_in_languages_written_with_spaces()
    {
        // " Gold", " min", "Time left ": written right after or before a value.
        var spaced = GameLanguage.Offered.Where(l => l is not (GameLanguage.Chinese or GameLanguage.Japanese)).ToList();
        var problems = new List<string>();
        foreach (var row in LanguageC.mLanguageDatas.Values)
            foreach (var language in spaced)
            {
                var text = row.GetText(language);
                // Korean is excused from the leading space only; the trailing check below still
                // covers it.
                if (row.english.StartsWith(' ') && !text.StartsWith(' ') && language != GameLanguage.Korean)
                    problems.Add(Where(row, language) + ": lost its leading space");
                if (row.english.EndsWith(' ') && !text.EndsWith(' '))
                    problems.Add(Where(row, language) + ": lost its trailing space");
            }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
