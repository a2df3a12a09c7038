using FortuneMerge.Desktop.Rendering;
using FortuneMerge.Engine;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Engine.UI;
using FortuneMerge.Game.Board.Screen;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Tables;
using FortuneMerge.Game.UI;
using FortuneMerge.Game.Flow.Core;
using FortuneMerge.Game.Flow.Boot;

namespace FortuneMerge.Desktop.Tests;

/// <summary>
/// Every fixed label of every panel, in every offered language, measured with the shipped font's own atlas.
/// The rule a label is held to (the text component's): it wraps to its box's width and shrinks step by step
/// down to its smallest size; the text then has to stand inside the box, and a word of a spaced script is
/// never cut in two across lines.
/// </summary>
public class LanguageFitTests
{
    private static readonly Lazy<FontMetrics> Metrics = new(() =>
        new FontMetrics(GameFont.Build(RepoFiles.PathOf("assets", "fonts", GameFont.FileName), null), GameFont.AtlasSize,
            RaylibRenderer.LineHeight));

    [Fact]
    public void Every_label_of_every_panel_fits_its_box_in_every_offered_language()
    {
        var host = HeadlessHost.Create();
        FormManager.ReadFroms(host, new DirectoryTextAssets(RepoFiles.PathOf("content")));
        host.TextMeasurer = Metrics.Value;
        UiTemplateRegistry.RegisterAll(host);
        var ui = UIManager.CreateRoot(host);
        var problems = new List<string>();
        var checkedLabels = 0;
        foreach (var path in host.Templates.Paths.Order(StringComparer.Ordinal))
        {
            var root = host.Templates.Load(path)!.Instantiate(host);
            root.SetParent(ui.HeightCanvas);
            var texts = root.GetComponentsInChildren<LocalizedText>(includeInactive: true)
                .Select(l => (Text: l.GameObject.GetComponent<UIText>(), Keys: new[] { l.Key }, Fill: Same))
                // The entities' names go into boxes of their own.
                .Concat(root.GetComponentsInChildren<pkUIMaxTower>(true).SelectMany(p => new[]
                {
                    (Text: (UIText?)p.Txt_Name, Keys: EntityNames, Fill: Same),
                    (Text: (UIText?)p.Txt_TopInfo, Keys: new[] { "INFO_MAX_FORT_TEXT" }, Fill: Same),
                    (Text: (UIText?)p.Txt_Rate, Keys: new[] { "SHOP_FORT_RATE_TEXT" }, Fill: Same),
                    (Text: (UIText?)p.Txt_Atk, Keys: new[] { "SHOP_FORT_ATK_TEXT" }, Fill: Same),
                }))
                .Concat(root.GetComponentsInChildren<FortuneMerge.Game.Board.Shop.pkUIShopTowerItem>(true)
                    .Select(p => (Text: (UIText?)p.mShowTirtelText, Keys: EntityNames, Fill: Same)))
                .Concat(root.GetComponentsInChildren<FortuneMerge.Game.Guide.Panels.GuideFortuneLevel>(true)
                    .Select(p => (Text: (UIText?)p.mTitle, Keys: EntityNames, Fill: Same)))
                // The interface scale's steps, each its share in the language's way ("100 %").
                .Concat(root.GetComponentsInChildren<FortuneMerge.Game.UI.Settings.pkUISettingPanel>(true).SelectMany(p =>
                    p.mScales.Select((b, i) => (Text: b.GameObject.Find("Label")?.GetComponent<UIText>(), Keys: new[] { "SETTING_SCALE_STEP" },
                        Fill: Percent(FortuneMerge.Game.Flow.Tools.DisplaySettings.ScaleSteps[i])))));
            foreach (var (text, keys, fill) in texts)
            {
                // A box sized by its panel when it opens has no size of its own here.
                if (text == null || text.Rect.Size.X <= 0 || text.Rect.Size.Y <= 0) continue;
                foreach (var key in keys)
                {
                    if (!LanguageC.TryGetData(key.ToUpperInvariant(), out _)) continue;
                    checkedLabels++;
                    foreach (var language in GameLanguage.Offered)
                    {
                        text.Text = fill(LanguageC.GetLanguageText(key, language));
                        if (Problem(text) is { } why)
                            problems.Add($"{path} {text.GameObject.Path} {key} [{StrUtilColumn(language)}] \"{text.Text}\": {why}");
                    }
                }
            }
            root.Destroy();
        }
        Assert.True(checkedLabels > 50, $"only {checkedLabels} labels were found");
        Assert.True(problems.Count == 0, $"{problems.Count} labels do not fit:\n" + string.Join("\n", problems.Take(60)));
    }

    private static readonly Func<string, string> Same = t => t;

    private static Func<string, string> Percent(int percent) =>
        t => string.Format(System.Globalization.CultureInfo.InvariantCulture, t, percent);

    private static readonly string[] EntityNames = Enumerable.Range(1, 50).Select(n => "FORTUNE_NAME_" + n).ToArray();

    private static string StrUtilColumn(int language) => FortuneMerge.Game.Flow.Core.StrUtil.GetLanguageColumn(language);

    /// <summary>Why the laid-out text does not stand in its box, or null.</summary>
    private static string? Problem(UIText text)
    {
        var box = text.Rect.Size;
        var lines = text.Lines;
        var size = text.UsedFontSize;
        var measurer = Metrics.Value;
        var lineHeight = measurer.Measure("国Ag", size).Y * text.LineSpacing;
        const float slack = 0.5f;
        if (lines.Count * lineHeight > box.Y + slack)
            return $"{lines.Count} lines of {lineHeight:0.#} at size {size} in a box {box.X:0}x{box.Y:0}";
        foreach (var line in lines)
        {
            var w = measurer.Measure(line, size).X;
            if (w > box.X + slack) return $"'{line}' is {w:0.#} wide at size {size} in a box {box.X:0}x{box.Y:0}";
        }
        return CutWord(text.Text, lines);
    }

    /// <summary>A word of a script written with spaces (Latin, Cyrillic) that the wrap cut in two.</summary>
    internal static string? CutWord(string text, IReadOnlyList<string> lines)
    {
        var at = 0;
        for (var i = 0; i < lines.Count; i++)
        {
            var start = lines[i].Length == 0 ? at : text.IndexOf(lines[i], at, StringComparison.Ordinal);
            if (start < 0) return null; // the wrap rewrote the line; nothing to compare
            var end = start + lines[i].Length;
            if (i + 1 < lines.Count && lines[i].Length > 0 && end < text.Length && Spaced(text[end - 1]) && Spaced(text[end]))
                return $"'{lines[i]}' cuts a word";
            at = end;
        }
        return null;
    }

    private static bool Spaced(char c) => char.IsLetterOrDigit(c) && c < 0x0530;

    [Theory]
    [InlineData("Hongbao-Späher", new[] { "Hongbao-Späh", "er" }, true)]
    [InlineData("Hongbao-Späher", new[] { "Hongbao-", "Späher" }, false)]
    [InlineData("Gold einsammeln", new[] { "Gold", "einsammeln" }, false)]
    [InlineData("铜钱侦察兵", new[] { "铜钱侦", "察兵" }, false)]
    public void A_line_break_inside_a_spaced_word_is_a_cut_word(string text, string[] lines, bool cut) =>
        Assert.Equal(cut, CutWord(text, lines) != null);
}
