/*
 * Shows a scrolling help page of headings and answers, reached from the side menu or through
 * pkUIBtnSampleGuide. BuildTemplate creates one row per language key through Line, which also
 * records each text with its key. Init later walks that record to translate the texts and size the
 * rows, then refreshes the list and opens the panel. A row added through Line therefore needs no
 * further code in Init.
 */
using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Engine.Rendering;
using FortuneMerge.Engine.UI;
using FortuneMerge.Game.Board.Screen;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Res.Audio;
using FortuneMerge.Game.UI;
using FortuneMerge.Game.UI.Art;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.UI.Kit;

namespace FortuneMerge.Game.Guide.Panels;

/// <summary>How to play: three questions with their answers, the answer to the first in three lines.</summary>
public sealed class pkUIPlayerSmapleGuidePanel : pkUISimpleTweenAction, IUiTemplate
{
    public const string MenuItemName = "MenuHelp";
    private const float LineGap = 8f;

    public static string TemplateName => "pkUIPlayerSmapleGuidePanel";

    public UIText mTopTotul = null!;
    public UIText mTop_One = null!, mMiddon_One = null!, mBottomDrag_One = null!, mBottomMerge_One = null!;
    public UIText mTop_Two = null!, mBottom_Two = null!, mTop_Three = null!, mBottom_Three = null!;
    public UIScrollList mLayOutContent = null!;

    /// <summary>
    /// Filled by Line and read by Init; it also reaches the key-help rows, which have no field of
    /// their own.
    /// </summary>
    private readonly List<(UIText Text, string Key)> _lines = new();

    public static GameObject BuildTemplate(Host host)
    {
        var root = UiKit.PopupRoot(host, TemplateName);
        var parts = UiKit.Panel(root, "HOW_TO_PLAY_TITLE", Theme.PanelSize);
        var body = parts.Body.GetComponent<UIRect>()!;
        var list = UiKit.List(parts.Body, body.Size, 10f, "LayOutContent");
        list.GameObject.GetComponent<UIRect>()!.Stretch();

        // Added before the rows because Line is an instance method that writes to this component's
        // _lines.
        var panel = root.AddComponent<pkUIPlayerSmapleGuidePanel>();
        panel.mTopTotul = parts.Title;
        panel.mLayOutContent = list;
        panel.mTop_One = panel.Line(list, "HOW_TO_PLAY_QUES1", true);
        panel.mMiddon_One = panel.Line(list, "HOW_TO_PLAY_ANS1", false);
        // Rows are added in call order, so the STEP_2 text goes in ahead of STEP_1 whatever the
        // key numbers suggest.
        panel.mBottomDrag_One = panel.Line(list, "HOW_TO_PLAY_STEP_2", false);
        panel.mBottomMerge_One = panel.Line(list, "HOW_TO_PLAY_STEP_1", false);
        panel.mTop_Two = panel.Line(list, "HOW_TO_PLAY_QUES2", true);
        panel.mBottom_Two = panel.Line(list, "HOW_TO_PLAY_ANS2", false);
        panel.mTop_Three = panel.Line(list, "HOW_TO_PLAY_QUES3", true);
        panel.mBottom_Three = panel.Line(list, "HOW_TO_PLAY_ANS3", false);
        panel.Line(list, "KEYS_TITLE", true);
        panel.Line(list, "KEYS_HELP", false);
        panel.Line(list, "KEYS_BOARD", false);
        return root;
    }

    /// <summary>
    /// The text holds the raw key until Init replaces it; question only selects the larger font and
    /// the heading colour.
    /// </summary>
    private UIText Line(UIScrollList list, string key, bool question)
    {
        var row = UiKit.Node(list.Content.GameObject, key);
        var text = UiKit.Text(row, key, question ? Theme.FontBody : Theme.FontSmall, question ? Theme.RibbonDark : Theme.TextDark, "Text");
        text.Align = TextAlign.Left;
        _lines.Add((text, key));
        return text;
    }

    public override void Init()
    {
        mTopTotul.Text = StrUtil.GetText("HOW_TO_PLAY_TITLE");
        // Taken once for all rows: it is the content width that the line estimate below divides
        // by.
        var width = mLayOutContent.Content.Size.X;
        foreach (var (text, key) in _lines)
        {
            text.Text = StrUtil.GetText(key);
            // Rows as tall as their wrapped lines.
            var one = Host.TextMeasurer.Measure(text.Text, text.FontSize);
            // Estimates the wrapped lines from the unwrapped width: 900 in a content width of 508
            // is 900 / 500 = 1.8, so 2 lines. The inner Max avoids dividing by zero or less, the
            // outer one gives an empty text one line.
            var lines = Math.Max(1, (int)MathF.Ceiling(one.X / MathF.Max(1f, width - 8f)));
            // The height goes to the row, the text's parent. Two lines of height 30 give 2 * 30 *
            // 1.25 + 8 = 83.
            text.GameObject.Parent!.GetComponent<UIRect>()!.SetHorizontalBand(0f, lines * one.Y * 1.25f + LineGap);
        }
        // Must follow the loop, since the rows' places depend on the heights just set; only then
        // is the list scrolled to its top.
        mLayOutContent.RefreshLayout();
        mLayOutContent.ScrollToTop();
        OpenPanel(PanelOpenType.SimpleScale);
    }

    /// <summary>The page's button in the board screen's side menu; the game adds it at start.</summary>
    public static void AddToMenu(Host host) =>
        FightPanelSlots.Of(host).AddMenuItem(MenuItemName, SpriteNames.IconHelp, "HOW_TO_PLAY_TITLE", static go => pkUIBtnSampleGuide.BtnClickOK(go.Host), order: 90);
}

/// <summary>The help button: opens the how-to-play page.</summary>
public static class pkUIBtnSampleGuide
{
    /// <summary>
    /// Sound and page are independent: without an audio manager the page still opens, and without a
    /// UI manager only the click is heard. Init runs in the callback, once the panel object exists.
    /// </summary>
    public static void BtnClickOK(Host host)
    {
        AudioManager.Of(host)?.PlaySound(SoundClips.Click, false, null);
        UIManager.Of(host)?.AddUI(pkUIPlayerSmapleGuidePanel.TemplateName, UIMatchType.Height, UiType.Top,
            static (go, _) => go.GetComponent<pkUIPlayerSmapleGuidePanel>()?.Init(), []);
    }
}
