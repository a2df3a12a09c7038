/*
 * Gathers the player's data actions in one popup: choosing the number notation, exporting,
 * importing and opening the statistics. BuildTemplate creates and wires the controls, and Show
 * resets them each time the panel opens. An import takes two steps: DoImport keeps an accepted
 * file in _pending and reveals the confirm button, and DoConfirm hands that file to
 * CloudSave.Stage. One status text serves in turn as hint, export result and import question. The
 * notation itself lives in CoinNotation; this panel only sets it and highlights the matching
 * button.
 */
using System.Globalization;
using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Engine.Rendering;
using FortuneMerge.Engine.UI;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.UI;
using FortuneMerge.Game.UI.Art;
using FortuneMerge.Game.UI.Kit;
using FortuneMerge.Protocol;
using FortuneMerge.Game.Save.Cloud;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Game.Save.Panels;

/// <summary>
/// The player's save and data: the notation of numbers, export and import of the whole save, and the statistics.
/// An import is checked and summarised, asked for, and applied like a chosen cloud copy (backed up, then a fresh run).
/// </summary>
public sealed class pkUIPlayerDataPanel : pkUISimpleTweenAction, IUiTemplate
{
    public static string TemplateName => "pkUIPlayerDataPanel";

    /// <summary>The settings panel's row that opens this one.</summary>
    public const string SettingsRow = "BtnPlayerData";
    public const string ExportButton = "BtnExportSave";
    public const string ImportButton = "BtnImportSave";
    public const string ConfirmImportButton = "BtnConfirmImport";
    public const string StatisticsButton = "BtnStatistics";
    public const string StatusName = "PlayerDataStatus";

    public static readonly Vector2 Size = new(680, 940);
    private static readonly Vector2 NotationSize = new(190, 80);
    private static readonly Vector2 WideSize = new(290, 90);

    /// <summary>
    /// The order here is the order of the buttons from left to right.
    /// </summary>
    private static readonly (NumberNotation Notation, string Key, string Name)[] Notations =
    [
        (NumberNotation.Short, "NOTATION_SHORT", "BtnNotationShort"),
        (NumberNotation.Scientific, "NOTATION_SCIENTIFIC", "BtnNotationScientific"),
        (NumberNotation.Engineering, "NOTATION_ENGINEERING", "BtnNotationEngineering"),
    ];

    public UIText Status = null!;
    public UIButton Confirm = null!;
    /// <summary>
    /// Filled by BuildTemplate; ShowNotation walks it to restyle the buttons.
    /// </summary>
    private readonly List<(NumberNotation Notation, UIButton Button)> _notationButtons = [];
    /// <summary>
    /// The accepted import that waits for confirmation, or null. Show and DoImport set it together
    /// with the confirm button's visibility; DoConfirm clears it and leaves the button as it is.
    /// </summary>
    private SaveFile? _pending;

    /// <summary>
    /// Does nothing when the host has no UIManager. Show runs from the callback, once the panel's
    /// object exists.
    /// </summary>
    public static void Open(Host host) =>
        UIManager.Of(host)?.AddUI(TemplateName, UIMatchType.Height, UiType.Top, (go, _) => go.GetComponent<pkUIPlayerDataPanel>()?.Show(), []);

    public static GameObject BuildTemplate(Host host)
    {
        var root = UiKit.PopupRoot(host, TemplateName);
        var parts = UiKit.Panel(root, "PLAYER_DATA_TITLE", Size);
        parts.CloseButton.OnClick.AddListener(() => UiKit.Close(parts.Body));
        var panel = root.AddComponent<pkUIPlayerDataPanel>();

        UiKit.Text(parts.Body, "PLAYER_DATA_NOTATION", Theme.FontBody, Theme.TextDark, "NotationLabel").Rect.SetHorizontalBand(0f, 50f);
        for (var i = 0; i < Notations.Length; i++)
        {
            // These locals are new in each pass, so each click handler keeps its own notation. A
            // handler that read Notations[i] instead would see i after the loop, which is 3 and
            // out of range.
            var (notation, key, name) = Notations[i];
            var button = UiKit.Button(parts.Body, key, UiButtonStyle.Secondary, NotationSize, null, name);
            // The anchors for i = 0, 1, 2 are 0, 0.5 and 1: left edge, middle, right edge. A
            // fourth notation would land at 1.5, outside the body, so the divisor depends on there
            // being three.
            button.GameObject.GetComponent<UIRect>()!.SetAnchored(new Vector2(i / 2f, 0f), NotationSize, new Vector2(0, 60), new Vector2(i / 2f, 0f));
            button.OnClick.AddListener(() => panel.Choose(notation));
            panel._notationButtons.Add((notation, button));
        }

        // The rows are placed by hand: 90 high buttons at 170 and 280 end at 260 and 370, and the
        // status text starts at 390. Moving one row means moving those below it.
        Place(UiKit.Button(parts.Body, "PLAYER_DATA_EXPORT", UiButtonStyle.Primary, WideSize, null, ExportButton), Anchor.TopLeft, 170)
            .OnClick.AddListener(panel.DoExport);
        Place(UiKit.Button(parts.Body, "PLAYER_DATA_IMPORT", UiButtonStyle.Primary, WideSize, null, ImportButton), Anchor.TopRight, 170)
            .OnClick.AddListener(panel.DoImport);
        Place(UiKit.Button(parts.Body, "PLAYER_DATA_STATS", UiButtonStyle.Secondary, WideSize, null, StatisticsButton), Anchor.Top, 280)
            .OnClick.AddListener(() => pkUIStatisticsPanel.Open(host));

        var status = UiKit.Text(parts.Body, "PLAYER_DATA_HINT", Theme.FontSmall, Theme.TextDark, StatusName);
        // The bottom margin of 90 + 16 = 106 keeps the text clear of the confirm button, which
        // shares the body's lower edge.
        status.Rect.Stretch(0, 390, 0, WideSize.Y + 16);
        status.Wrap = true;
        status.ShrinkToFit = true;
        status.MinFontSize = Theme.FontTiny;
        status.Align = TextAlign.Left;
        status.VerticalAlign = VerticalAlign.Top;
        panel.Status = status;

        panel.Confirm = UiKit.Button(parts.Body, "IMPORT_CONFIRM", UiButtonStyle.Primary, WideSize, null, ConfirmImportButton);
        panel.Confirm.GameObject.GetComponent<UIRect>()!.SetAnchored(Anchor.Bottom, WideSize, Vector2.Zero, Anchor.Bottom);
        panel.Confirm.OnClick.AddListener(panel.DoConfirm);
        return root;
    }

    /// <summary>
    /// Returns the same button, so that the caller can attach the click listener in one expression.
    /// </summary>
    private static UIButton Place(UIButton button, Vector2 anchor, float y)
    {
        button.GameObject.GetComponent<UIRect>()!.SetAnchored(anchor, WideSize, new Vector2(0, y), anchor);
        return button;
    }

    public void Show()
    {
        // Forgets an import left unconfirmed when the panel was last open; the player has to
        // import again before confirming.
        _pending = null;
        Confirm.GameObject.SetActive(false);
        Status.Text = StrUtil.GetText("PLAYER_DATA_HINT") + "\n\n" + StrUtil.GetText("KEYS_HELP");
        ShowNotation();
        OpenPanel(PanelOpenType.SimpleScale);
    }

    private void Choose(NumberNotation notation)
    {
        // Stored first, because ShowNotation reads the choice back from CoinNotation.
        CoinNotation.Of(Host).Set(notation);
        ShowNotation();
    }

    private void ShowNotation()
    {
        var current = CoinNotation.Of(Host).Notation;
        foreach (var (notation, button) in _notationButtons)
            UiKit.SetStyle(button, notation == current ? UiButtonStyle.Primary : UiButtonStyle.Secondary);
    }

    private void DoExport()
    {
        // A null path means failure, and then problem must hold the reason, since it is used
        // without a check.
        var (path, problem) = SaveFileActions.Export(Host);
        Status.Text = path != null ? Format("EXPORT_DONE", path) : Format("EXPORT_FAILED", problem!);
    }

    private void DoImport()
    {
        var (file, problem) = SaveFileActions.ReadImport(Host.Device.Clipboard, StrUtil.GetText("IMPORT_NOTHING"));
        // Overwritten on failure too: after a refused import, a file accepted earlier can no
        // longer be confirmed, and the button disappears with it.
        _pending = file;
        Confirm.GameObject.SetActive(file != null);
        Status.Text = file != null
            ? Format("IMPORT_ASK", pkUICloudSavePanel.Details(SaveTransfer.Summarise(file)))
            : Format("IMPORT_REFUSED", problem!);
    }

    private void DoConfirm()
    {
        // Clearing the field before staging makes a second click stop at this check, so one import
        // is staged only once.
        if (_pending is not { } file) return;
        _pending = null;
        Host.Logger<pkUIPlayerDataPanel>().Info($"玩家导入存档 (计数 {file.Counter})，重新开始以载入它");
        CloudSave.Stage(Host, file, imported: true);
    }

    /// <summary>The statistics' figures as text (the statistics panel's second page).</summary>
    public static string StatisticsText(Host host)
    {
        // Without statistics on the host the page is simply empty.
        if (PlayerStatistics.Of(host) is not { } s) return "";
        var notation = CoinNotation.Of(host).Notation;
        // STATS_BODY is filled by position, 0 to 9, so the order of these arguments is fixed by
        // the translations. Both coin amounts follow the chosen notation. A highest level without
        // a date shows the STATS_NEVER text at position 6.
        return string.Format(CultureInfo.InvariantCulture, StrUtil.GetText("STATS_BODY"),
            pkUICloudSavePanel.PlayTime(s.PlaySeconds), s.Merges, s.Purchases, s.Sales,
            MechaTool.GetCurrencyString(s.CoinsEarned, notation), s.HighestLevel,
            s.HighestLevelAt?.ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture) ?? StrUtil.GetText("STATS_NEVER"),
            MechaTool.GetCurrencyString(s.OfflineIncome, notation), s.Adverts, s.Activities);
    }

    private static string Format(string key, params object[] args) =>
        string.Format(CultureInfo.InvariantCulture, StrUtil.GetText(key), args);
}
