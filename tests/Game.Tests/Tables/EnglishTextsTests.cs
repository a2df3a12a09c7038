using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using FortuneMerge.Engine;
using FortuneMerge.Engine.UI;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Tables;
using FortuneMerge.Game.Tests.Screen;
using FortuneMerge.Game.UI;
using FortuneMerge.Game.Flow.Core;

namespace FortuneMerge.Game.Tests.Tables;

/// <summary>In English mode no Chinese is left on screen: every key the code shows has its English text.</summary>
public sealed partial class EnglishTextsTests
{
    [GeneratedRegex(@"\p{IsCJKUnifiedIdeographs}")]
    internal static partial Regex Chinese();

    // A language's own name is written in that language on its button (日本語 reads as Chinese to the pattern).
    internal static readonly HashSet<string> OwnNames = ["LANGUAGE_CHINESE", .. GameLanguage.Offered.Select(GameLanguage.NameKey)];

    internal static string SourceRoot([CallerFilePath] string file = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(file)!, "..", "..", "..", "src", "Game"));

    internal static IEnumerable<(string File, int Line, string Text)> Sources()
    {
        foreach (var path in Directory.GetFiles(SourceRoot(), "*.cs", SearchOption.AllDirectories))
        {
            var lines = File.ReadAllLines(path);
            for (var i = 0; i < lines.Length; i++) yield return (Path.GetFileName(path), i + 1, lines[i]);
        }
    }

    [Fact]
    public void Every_panel_built_or_reopened_in_english_shows_no_chinese()
    {
        using var f = new ScreenFixture(coins: 1000, board: [(0, 3), (1, 2)]);
        try
        {
            // The shop is opened once in Chinese and kept in the pool; the language changes while it is away.
            var shop = f.OpenShop();
            shop.ClosePanel(PanelOpenType.NoAction);
            f.Frames(30);
            f.Board.Main.CurLanguage = GameLanguage.English;
            f.Save.mSettingData.SavePlayerLanguages(GameLanguage.English);
            f.OpenShop();
            f.Frames(30);
            Assert.Empty(ChineseOnScreen(f.Host));

            // Every template, as it is built in English.
            foreach (var path in f.Host.Templates.Paths.ToList())
            {
                var built = f.Host.Templates.Load(path)!.Instantiate(f.Host);
                try
                {
                    foreach (var text in built.GetComponentsInChildren<UIText>(includeInactive: true))
                        Assert.False(Chinese().IsMatch(text.Text) && !IsOwnName(text.Text), path + ": " + text.GameObject.Path + " reads " + text.Text);
                }
                finally { built.Destroy(); }
            }
        }
        finally { f.Board.Main.CurLanguage = GameLanguage.Chinese; }
    }

    private static bool IsOwnName(string text) =>
        OwnNames.Any(k => LanguageC.TryGetData(k, out var row) && row.chinese == text);

    private static List<string> ChineseOnScreen(Host host) =>
        host.AllObjects().Where(o => o.ActiveInHierarchy).Select(o => o.GetComponent<UIText>()).OfType<UIText>()
            .Where(t => Chinese().IsMatch(t.Text) && !IsOwnName(t.Text)).Select(t => t.GameObject.Path + " reads " + t.Text).ToList();
}

/// <summary>The code's text keys against the shipped language table.</summary>
public sealed class TextKeyWalkTests : TableTestBase
{
    public TextKeyWalkTests() => FormManager.ReadFroms(Host, ShippedContent.Assets);

    [Fact]
    public void Every_text_key_the_code_names_has_its_english_text()
    {
        FormManager.ReadFroms(Host, ShippedContent.Assets);
        var looked = new Regex(@"GetText\(""([^""]*)""\)");
        var keyShaped = new Regex(@"""([A-Z][A-Z0-9]*(?:_[A-Z0-9]+)+)""");
        var faults = new List<string>();
        var seen = 0;
        foreach (var (file, line, text) in EnglishTextsTests.Sources())
        {
            if (text.TrimStart().StartsWith("//", StringComparison.Ordinal)) continue;
            // Looked up by name: it must be a key, with an English text.
            foreach (Match m in looked.Matches(text))
                if (!LanguageC.TryGetData(m.Groups[1].Value, out _)) faults.Add($"{file}:{line}: \"{m.Groups[1].Value}\" is no text key");
            foreach (Match m in keyShaped.Matches(text))
            {
                var key = m.Groups[1].Value;
                if (!LanguageC.TryGetData(key, out var row)) continue;
                seen++;
                if (string.IsNullOrWhiteSpace(row.english)) faults.Add($"{file}:{line}: {key} has no English text");
                else if (!EnglishTextsTests.OwnNames.Contains(key) && EnglishTextsTests.Chinese().IsMatch(row.english)) faults.Add($"{file}:{line}: {key}'s English text is Chinese");
            }
        }
        Assert.True(seen > 200, "the walk found only " + seen + " keys");
        Assert.Empty(faults);
    }


    [Fact]
    public void Each_currency_has_one_name_in_each_language()
    {
        // 福气 / Coins on the board, 星星 / Stars for the server's balance, 元 / CNY its cash value: the older
        // names (金币 / Gold for either) are gone; "coin bag" (金币袋) is an item, mecha and rank names are names.
        var faults = new List<string>();
        Assert.NotEmpty(LanguageC.mLanguageDatas);
        foreach (var row in LanguageC.mLanguageDatas.Values)
        {
            if (row.key.StartsWith("FORTUNE_NAME_", StringComparison.Ordinal) || row.key.StartsWith("RANK_NAME_", StringComparison.Ordinal)) continue;
            if (row.chinese.Replace("金币袋", "", StringComparison.Ordinal).Contains("金币", StringComparison.Ordinal)) faults.Add(row.key + ": " + row.chinese);
            if (Regex.IsMatch(row.english, @"\bGold\b") || row.english.Contains('$')) faults.Add(row.key + ": " + row.english);
        }
        Assert.Empty(faults);
        Assert.Equal(("福气", "星星", "元"), (Text(FortuneMerge.Game.Flow.Tools.CurrencyText.CoinsKey), Text(FortuneMerge.Game.Flow.Tools.CurrencyText.StarsKey),
            Text(FortuneMerge.Game.Flow.Tools.CurrencyText.CashKey)));
    }

    private static string Text(string key) => LanguageC.TryGetData(key, out var row) ? row.chinese : "";
}
