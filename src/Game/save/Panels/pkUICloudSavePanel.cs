/*
 * Shows two save summaries next to each other in a popup and hands the player's pick back to the
 * caller. BuildTemplate lays out the objects without data and wires both buttons to Choose; Init
 * then fills the two columns, stores one callback per button and opens the panel. A click goes
 * through Choose, which drops both callbacks, closes the panel and runs the chosen one. Details
 * and PlayTime are static formatters that the other panels here use too.
 */
using System.Globalization;
using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Engine.Rendering;
using FortuneMerge.Engine.UI;
using FortuneMerge.Game.Board;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.UI;
using FortuneMerge.Game.UI.Art;
using FortuneMerge.Game.UI.Kit;
using FortuneMerge.Game.Save.Cloud;

namespace FortuneMerge.Game.Save.Panels;

/// <summary>The cloud copy and this computer's save side by side; the player picks one. It has no close button:
/// leaving it open decides nothing and replaces nothing.</summary>
public sealed class pkUICloudSavePanel : pkUISimpleTweenAction, IUiTemplate, CloudSave.IChoiceView
{
    public static string TemplateName => CloudSave.PanelName;

    public const string UseCloudButton = "BtnUseCloudSave";
    public const string UseLocalButton = "BtnUseLocalSave";

    public static readonly Vector2 Size = new(680, 760);
    /// <summary>
    /// Two buttons take 580 of the panel's 680 width. Column also derives its bottom margin from
    /// this height, so a taller button shortens the columns.
    /// </summary>
    private static readonly Vector2 ChoiceSize = new(290, 100);

    public UIText CloudText = null!;
    public UIText LocalText = null!;
    /// <summary>
    /// Null until Init, and again once a choice was made; a click in that state closes the panel
    /// without calling anything.
    /// </summary>
    private Action? _useCloud;
    private Action? _useLocal;

    public static GameObject BuildTemplate(Host host)
    {
        var root = UiKit.PopupRoot(host, TemplateName);
        var parts = UiKit.Panel(root, "CLOUD_SAVE_TITLE", Size);
        parts.CloseButton.GameObject.SetActive(false);

        var intro = UiKit.Text(parts.Body, "CLOUD_SAVE_BODY", Theme.FontSmall, Theme.TextDark, "CloudSaveIntro");
        intro.Rect.SetHorizontalBand(0f, 90f);
        intro.Wrap = true;
        intro.ShrinkToFit = true;
        intro.MinFontSize = Theme.FontTiny;

        var panel = root.AddComponent<pkUICloudSavePanel>();
        panel.CloudText = Column(parts.Body, "CLOUD_SAVE_CLOUD", 0f, "CloudSaveCloud");
        panel.LocalText = Column(parts.Body, "CLOUD_SAVE_LOCAL", 0.5f, "CloudSaveLocal");

        var cloud = UiKit.Button(parts.Body, "CLOUD_SAVE_USE_CLOUD", UiButtonStyle.Primary, ChoiceSize, null, UseCloudButton);
        cloud.GameObject.GetComponent<UIRect>()!.SetAnchored(Anchor.BottomLeft, ChoiceSize, Vector2.Zero, Anchor.BottomLeft);
        // The field is read at the click, not here: at this point it is still null, and Init sets
        // it later.
        cloud.OnClick.AddListener(() => panel.Choose(panel._useCloud));
        var local = UiKit.Button(parts.Body, "CLOUD_SAVE_USE_LOCAL", UiButtonStyle.Secondary, ChoiceSize, null, UseLocalButton);
        local.GameObject.GetComponent<UIRect>()!.SetAnchored(Anchor.BottomRight, ChoiceSize, Vector2.Zero, Anchor.BottomRight);
        local.OnClick.AddListener(() => panel.Choose(panel._useLocal));
        return root;
    }

    private static UIText Column(GameObject body, string heading, float left, string name)
    {
        var column = new GameObject(body.Host, name);
        column.SetParent(body);
        // Each column takes half the body's width: left 0 gives 0 to 0.5, left 0.5 gives 0.5 to 1.
        // The margin of 100 clears the 90 high intro, and 100 + 20 = 120 clears the choice
        // buttons.
        column.AddComponent<UIRect>().SetStretched(new Vector2(left, 0f), new Vector2(left + 0.5f, 1f), 6, 100, 6, ChoiceSize.Y + 20);
        var title = UiKit.Text(column, heading, Theme.FontBody, Theme.TextDark, name + "Title");
        title.Rect.SetHorizontalBand(0f, 50f);
        var details = UiKit.Text(column, "", Theme.FontSmall, Theme.TextDark, name + "Details");
        details.Rect.Stretch(0, 60, 0, 0);
        details.Wrap = true;
        details.ShrinkToFit = true;
        details.MinFontSize = Theme.FontTiny;
        details.Align = TextAlign.Left;
        details.VerticalAlign = VerticalAlign.Top;
        return details;
    }

    public void Init(SaveTransfer.Summary cloud, SaveTransfer.Summary local, Action useCloud, Action useLocal)
    {
        CloudText.Text = Details(cloud);
        LocalText.Text = Details(local);
        _useCloud = useCloud;
        _useLocal = useLocal;
        OpenPanel(PanelOpenType.SimpleScale);
    }

    public static string Details(SaveTransfer.Summary s)
    {
        // The translated text must keep to placeholders 0 to 3 in this order: level, coins, play
        // time, time of saving. A higher index would throw a FormatException.
        return string.Format(CultureInfo.InvariantCulture, StrUtil.GetText("CLOUD_SAVE_DETAILS"),
            s.HighestLevel, MechaTool.GetCurrencyStringBigInteger(s.Coins), PlayTime(s.PlaySeconds),
            s.SavedUtc.ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture));
    }

    /// <summary>Hours, minutes and seconds played: 12:03:09.</summary>
    public static string PlayTime(double seconds)
    {
        // The hours come from TotalHours because Hours starts again at 0 after a day: 90061
        // seconds give 25:01:01, not 1:01:01. Fractions of a second are dropped.
        var played = TimeSpan.FromSeconds(seconds);
        return string.Create(CultureInfo.InvariantCulture, $"{(int)played.TotalHours}:{played.Minutes:00}:{played.Seconds:00}");
    }

    /// <summary>
    /// The callback arrives as an argument, so clearing the fields does not lose it. It runs last,
    /// when closing has already been requested.
    /// </summary>
    private void Choose(Action? choice)
    {
        // One choice only: a second click on the closing panel decides nothing more.
        _useCloud = _useLocal = null;
        UiKit.Close(GameObject);
        choice?.Invoke();
    }
}
