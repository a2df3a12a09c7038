using System.Globalization;
using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Engine.Rendering;
using FortuneMerge.Engine.Tweening;
using FortuneMerge.Engine.UI;
using FortuneMerge.Game.Board.Screen;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Res.Audio;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.UI.Art;
using FortuneMerge.Game.UI.Kit;
using static FortuneMerge.Game.UI.Kit.PanelPieces;

namespace FortuneMerge.Game.UI.Settings;

/// <summary>
/// The board's settings: sound and vibration switches, the text language (every open screen follows at once),
/// the privacy policy and service terms, and the version. Rows are a list, so later settings add rows below.
/// </summary>
public sealed class pkUISettingPanel : pkUIFollowLanguagePanel, IUiTemplate
{
    /// <summary>
    /// Knob positions are centres on the 220-wide track, while the rect is placed by its left edge.
    /// The knob is 100 wide, so 50 is taken off: on gives 165 - 50 = 115, off gives 55 - 50 = 5,
    /// which leaves 5 free at either end.
    /// </summary>
    public const float KnobOn = 165f, KnobOff = 55f, KnobSeconds = 0.1f;
    public const float RowHeight = 96f;
    public static readonly Color mOpenColor = new(106, 200, 77, 255);
    public static readonly Color mCloseColor = new(139, 140, 142, 255);
    public static string TemplateName => "pkUISettingPanel";

    public UIImage mAudioButtonImage = null!, mVibrationButtonImage = null!;
    public UIText version = null!;
    public UIButton mChinese = null!, mEnglish = null!;
    /// <summary>One button per offered language, in the order of <see cref="GameLanguage.Offered"/>.</summary>
    public readonly List<UIButton> mLanguages = new();
    public const int LanguageColumns = 4;
    public const float LanguageButtonWidth = 128f, LanguageButtonHeight = 50f, LanguageGap = 6f;
    public UIScrollList mList = null!;
    /// <summary>The language grid's height beyond one row: the panel grows by it, so every row stays in view.</summary>
    public const float LanguageRowExtra = 120f;
    /// <summary>The size and pace row: the interface scale's steps above the reduced-motion switch.</summary>
    public const float DisplayRowHeight = 140f;
    public const float ListHeight = 660f + LanguageRowExtra + DisplayRowHeight + 12f;
    /// <summary>The panel grows by the display row less what it takes from the room under the list.</summary>
    private const float DisplayRowExtra = DisplayRowHeight + 12f - 28f;
    public const float ScaleButtonWidth = 76f, ScaleButtonHeight = 50f;
    /// <summary>One button per interface-scale step ("BtnScale100", "BtnScale90", …), largest first.</summary>
    public readonly List<UIButton> mScales = new();
    public UIImage mMotionButtonImage = null!;
    public int NowLanguage;

    public static GameObject BuildTemplate(Host host)
    {
        var root = UiKit.PopupRoot(host, TemplateName);
        var parts = UiKit.Panel(root, "SETTING_TITLE", new Vector2(640, 900 + LanguageRowExtra + DisplayRowExtra));
        LocalizedText.Mark(parts.Title, "SETTING_TITLE");
        var panel = root.AddComponent<pkUISettingPanel>();
        parts.CloseButton.OnClick.RemoveAllListeners();
        parts.CloseButton.OnClick.AddListener(panel.CloseButtonClick);
        var body = parts.Body;
        const float w = 576f;
        // One row per setting in a scrolling list; later features add theirs with AddRow.
        panel.mList = UiKit.List(body, new Vector2(w, ListHeight), 12f, "Rows");
        Place(panel.mList.GameObject.GetComponent<UIRect>()!, 0, 0, w, ListHeight);
        panel.mAudioButtonImage = Switch(panel.AddRow("SETTING_AUDIO_TEXT", "mSound"), "BtnSoundSwitch", panel.ChangeAudioState);
        panel.mVibrationButtonImage = Switch(panel.AddRow("SETTING_VIBRATION_TEXT", "mVibration"), "BtnVibrationSwitch", panel.ChangeVibrationState);
        panel.AddLanguageRow(w);
        panel.AddDisplayRow(w);
        Link(panel.AddRow("SETTING_PRIVACY_TEXT", "mPrivacyPolicy"), "BtnPrivacy", panel.PrivacyButtonClick);
        Link(panel.AddRow("SETTING_TC_TEXT", "mUserProtocol"), "BtnService", panel.UserProtocolButtonClick);
        Link(panel.AddRow("PLAYER_DATA_TITLE", "mPlayerData"), FortuneMerge.Game.Save.Panels.pkUIPlayerDataPanel.SettingsRow, () => FortuneMerge.Game.Save.Panels.pkUIPlayerDataPanel.Open(host));
        panel.version = Value(body, "version", 0, ListHeight + 4, w, 40, Theme.FontSmall, Theme.GoldDeep);
        return root;
    }

    /// <summary>A settings row with its label at index (0 at the top).</summary>
    public static GameObject Row(GameObject rows, int index, string key, string name)
    {
        var row = UiKit.Box(rows, "Row" + index, Theme.PanelCreamShade, 20f, Theme.PanelBorder, 2f);
        // Rows repeat every 108 (96 high plus a 12 gap), so index 2 starts at y 216.
        Place(row.Rect, 0, index * (RowHeight + 12), 576, RowHeight);
        row.RaycastTarget = false;
        var label = Label(row.GameObject, key, 24, 0, 300, RowHeight, Theme.FontBody, name: name);
        label.Align = TextAlign.Left;
        return row.GameObject;
    }

    /// <summary>A new row at the end of the list, with its label (for the settings other features add).</summary>
    public GameObject AddRow(string key, string name)
    {
        // The child count is read before the row is created, so it serves as the new row's
        // zero-based index in its name.
        var row = UiKit.ListRow(mList, RowHeight, "Row" + mList.Content.GameObject.ChildCount);
        var label = Label(row, key, 24, 0, 300, RowHeight, Theme.FontBody, name: name);
        label.Align = TextAlign.Left;
        return row;
    }

    /// <summary>
    /// The language row: its label on top, then every offered language by its own name in a grid
    /// ("BtnChinese", "BtnEnglish", "BtnGerman", …).
    /// </summary>
    private void AddLanguageRow(float width)
    {
        var languages = GameLanguage.Offered;
        var rows = (languages.Count + LanguageColumns - 1) / LanguageColumns;
        const float top = 56f;
        var height = top + rows * (LanguageButtonHeight + LanguageGap) + 4f;
        var row = UiKit.ListRow(mList, height, "Row" + mList.Content.GameObject.ChildCount);
        Label(row, "SETTING_LANGUAGE_TEXT", 24, 0, 300, top, Theme.FontBody, name: "mLanguageText").Align = TextAlign.Left;
        // List rows stand 8 in from either side of the list.
        var left = (width - 16f - LanguageColumns * LanguageButtonWidth - (LanguageColumns - 1) * LanguageGap) / 2f;
        for (var i = 0; i < languages.Count; i++)
        {
            var entry = i;
            var (column, line) = (i % LanguageColumns, i / LanguageColumns);
            var button = Button(row, "Btn" + FortuneMerge.Game.Flow.Core.StrUtil.GetLanguageName(languages[i]), GameLanguage.NameKey(languages[i]),
                UiButtonStyle.Secondary, left + column * (LanguageButtonWidth + LanguageGap), top + line * (LanguageButtonHeight + LanguageGap),
                LanguageButtonWidth, LanguageButtonHeight, () => ChooseLanguage(entry));
            mLanguages.Add(button);
        }
        mChinese = mLanguages[0]; // Offered starts with Chinese, then English
        mEnglish = mLanguages[1];
    }

    /// <summary>
    /// Size and pace: the interface scale's steps by their share ("100%" … "70%", the chosen one lit), and the
    /// reduced-motion switch below them (on: no bobbing, shakes or bursts; fades for flights; spins stop at once).
    /// </summary>
    private void AddDisplayRow(float width)
    {
        const float line = DisplayRowHeight / 2f;
        var row = UiKit.ListRow(mList, DisplayRowHeight, "Row" + mList.Content.GameObject.ChildCount);
        var steps = DisplaySettings.ScaleSteps;
        const float gap = 6f;
        var buttonsWidth = steps.Count * ScaleButtonWidth + (steps.Count - 1) * gap;
        // List rows stand 8 in from either side of the list.
        var right = width - 16f - 20f;
        Label(row, "SETTING_SCALE_TEXT", 24, 0, right - buttonsWidth - 24 - 12, line, Theme.FontBody, name: "mScale").Align = TextAlign.Left;
        for (var i = 0; i < steps.Count; i++)
        {
            var percent = steps[i];
            // Its text is the step's share in the language's own way ("90 %", "%90"), written by Redraw.
            var button = UiKit.Button(row, "", UiButtonStyle.Secondary, new Vector2(ScaleButtonWidth, ScaleButtonHeight), () => ChooseScale(percent),
                "BtnScale" + percent.ToString(CultureInfo.InvariantCulture));
            Place(button.Rect, right - buttonsWidth + i * (ScaleButtonWidth + gap), (line - ScaleButtonHeight) / 2f + 4f, ScaleButtonWidth, ScaleButtonHeight);
            // A narrow button: its label keeps less room at the sides than a wide one's.
            button.GameObject.Find("Label")?.GetComponent<UIText>()?.Rect.Stretch(6, 4, 6, Theme.ButtonLip);
            mScales.Add(button);
        }
        Label(row, "SETTING_MOTION_TEXT", 24, line, right - 220 - 24 - 12, line, Theme.FontBody, name: "mMotion").Align = TextAlign.Left;
        mMotionButtonImage = Switch(row, "BtnMotionSwitch", ChangeMotionState, new Vector2(-20, line / 2f));
    }

    private static UIImage Switch(GameObject row, string name, Action onClick) => Switch(row, name, onClick, new Vector2(-20, 0));

    private static UIImage Switch(GameObject row, string name, Action onClick, Vector2 offset)
    {
        var track = UiKit.Box(row, name, Color.Black.WithAlpha(0.18f), 30f);
        track.Rect.SetAnchored(Anchor.Right, new Vector2(220, 60), offset);
        var knob = UiKit.Box(track.GameObject, "Knob", mOpenColor, 26f, Color.White, 3f);
        knob.Rect.SetAnchored(Anchor.Left, new Vector2(100, 52), new Vector2(KnobOn - 50, 0));
        knob.RaycastTarget = false;
        track.RaycastTarget = true;
        track.GameObject.AddComponent<UIButton>().OnClick.AddListener(onClick);
        return knob;
    }

    private static void Link(GameObject row, string name, Action onClick)
    {
        var arrow = UiKit.Text(row, "›", 60, Theme.GoldDeep, "Arrow");
        arrow.Rect.SetAnchored(Anchor.Right, new Vector2(80, RowHeight), new Vector2(-10, 0));
        // The whole row is the link.
        var hit = UiKit.Box(row, name, Color.White.WithAlpha(0f), 20f);
        // Created after the label and arrow, so it lies over them; it is fully transparent but
        // still takes the press.
        hit.Rect.Stretch();
        var button = hit.GameObject.AddComponent<UIButton>();
        // A scale of 1 turns off the shrink while held.
        button.PressedScale = 1f;
        button.OnClick.AddListener(onClick);
    }

    /// <summary>
    /// The template holds no current values, so they are drawn here on opening. The knobs are set
    /// without a slide, so the panel does not appear with its switches moving.
    /// </summary>
    public void Init(GameObject? trans)
    {
        OpenPanel(PanelOpenType.FormMenu, trans);
        FollowLanguage();
        Redraw();
        DrawSwitches(animate: false);
    }

    protected override void Redraw()
    {
        version.Text = StrUtilText("SETTING_COMMON_VERSION_NUMBER") + " " + GameInfo.Version;
        NowLanguage = GameMain.Of(Host)?.CurLanguage ?? GameLanguage.Chinese;
        // A language the settings do not offer shows as English, the texts it reads.
        var shown = GameLanguage.IsOffered(NowLanguage) ? NowLanguage : GameLanguage.English;
        for (var i = 0; i < mLanguages.Count; i++)
            UiKit.SetStyle(mLanguages[i], GameLanguage.Offered[i] == shown ? UiButtonStyle.Primary : UiButtonStyle.Secondary);
        var display = DisplaySettings.Of(Host);
        for (var i = 0; i < mScales.Count; i++)
        {
            var percent = DisplaySettings.ScaleSteps[i];
            if (mScales[i].GameObject.Find("Label")?.GetComponent<UIText>() is { } label)
                label.Text = string.Format(CultureInfo.InvariantCulture, StrUtilText("SETTING_SCALE_STEP"), percent);
            UiKit.SetStyle(mScales[i], percent == display.ScalePercent ? UiButtonStyle.Primary : UiButtonStyle.Secondary);
        }
    }

    /// <summary>Draws the design at an interface-scale step from the next frame on; saved.</summary>
    public void ChooseScale(int percent)
    {
        DisplaySettings.Of(Host).SetScale(percent);
        Redraw();
    }

    public void ChangeMotionState()
    {
        var display = DisplaySettings.Of(Host);
        display.SetReducedMotion(!display.ReducedMotion);
        DrawSwitches();
    }

    private static string StrUtilText(string key) => FortuneMerge.Game.Flow.Core.StrUtil.GetText(key);

    /// <summary>
    /// The entry of the language row (0 Chinese, 1 English, then the order of <see cref="GameLanguage.Offered"/>;
    /// any other entry is English). Saved, and every open screen redraws.
    /// </summary>
    public void ChooseLanguage(int entry)
    {
        var offered = GameLanguage.Offered;
        var language = entry >= 0 && entry < offered.Count ? offered[entry] : GameLanguage.English;
        if (GameMain.Of(Host) is { } main) main.CurLanguage = language;
        SaveManager.Of(Host)?.mSettingData?.SavePlayerLanguages(language);
        Redraw();
    }

    /// <summary>Knobs: on slides to 165 in green, off to 55 in grey.</summary>
    public void DrawSwitches(bool animate = true)
    {
        var s = SaveManager.Of(Host)?.mSettingData;
        // With reduced motion the knobs jump to their place.
        var reduced = DisplaySettings.Of(Host).ReducedMotion;
        animate &= !reduced;
        DrawKnob(mAudioButtonImage, s?.mIsSoundOpen ?? true, animate);
        DrawKnob(mVibrationButtonImage, s?.mIsVibrationOpen ?? true, animate);
        DrawKnob(mMotionButtonImage, reduced, animate);
    }

    private static void DrawKnob(UIImage knob, bool on, bool animate)
    {
        knob.Color = on ? mOpenColor : mCloseColor;
        var x = (on ? KnobOn : KnobOff) - 50f;
        var go = knob.GameObject;
        // Stops a slide still under way, so that two quick presses do not leave two tweens pulling
        // the knob to opposite ends. This works because the tween below names the same object as
        // its target.
        go.KillTweens();
        var target = new Vector2(x, 0);
        // The slide starts from wherever the knob is now, so a press in mid-slide turns it back
        // without a jump. Unscaled time lets it move while the game is paused.
        if (!animate) knob.Rect.AnchoredPosition = target;
        else Tween.To(go.Host, () => knob.Rect.AnchoredPosition.X, v => knob.Rect.AnchoredPosition = new Vector2(v, 0), x, KnobSeconds)
            .SetTarget(go).SetUnscaledTime();
    }

    /// <summary>The knob's position on its track (165 on, 55 off, once its slide is done).</summary>
    public static float KnobPosition(UIImage knob) => knob.Rect.AnchoredPosition.X + 50f;

    public void ChangeAudioState()
    {
        SaveManager.Of(Host)?.mSettingData?.ChangeSoundState();
        DrawSwitches();
    }

    public void ChangeVibrationState()
    {
        SaveManager.Of(Host)?.mSettingData?.ChangeVibrationState();
        DrawSwitches();
    }

    public void PrivacyButtonClick() => GameDocuments.Open(Host, GameDocuments.Doc.PrivacyPolicy);

    public void UserProtocolButtonClick() => GameDocuments.Open(Host, GameDocuments.Doc.UserAgreement);

    public void CloseButtonClick()
    {
        AudioManager.Of(Host)?.PlaySound(AudioManager.ClickSound, false, null);
        ClosePanel();
    }

    /// <summary>Opens the settings from the board's settings button.</summary>
    public static void BtnClickSetting(Host host, GameObject? trans) =>
        UIManager.Of(host)?.AddUI(TemplateName, UIMatchType.Height, UiType.Top, (go, _) => go.GetComponent<pkUISettingPanel>()?.Init(trans), []);
}
