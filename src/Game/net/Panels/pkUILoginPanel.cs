/*
 * Builds the login screen of the first start and turns its buttons into a single login call.
 * BuildTemplate makes the object tree and fills the panel's fields; Init then writes the texts in
 * the current language, sizes them and lays out the agreement line, so it must follow the build
 * and runs again after a language change. The start button and the WeChat link both end in
 * LoginRoute.Send, with the WeChat identity when there is one and as a visitor otherwise. The
 * agreement box gates both: unticked, the player gets only a reminder and the panel stays.
 */
using System.Numerics;
using FortuneMerge.Engine.Rendering;
using FortuneMerge.Engine.UI;
using FortuneMerge.Engine;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.UI.Art;
using FortuneMerge.Game.UI.Kit;
using FortuneMerge.Game.UI;

using FortuneMerge.Game.UI.Settings;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Game.Net.Panels;

/// <summary>
/// The login screen of the first start: the agreement check box with its document links, the start
/// button (visitor) and the WeChat link. It stays until one of the logins starts.
/// </summary>
public sealed class pkUILoginPanel : UIBase, IUiTemplate
{
    public static string TemplateName => "pkUILoginPanel";

    private const float AgreementWidth = 640f;
    private const float AgreementLineHeight = 40f;
    private const float ToggleSize = 40f;

    public UIButton mBeginGameButton = null!;
    public UIText mButtonText = null!;
    public UIText mWeChat = null!;
    public UIText mText1 = null!, mText2 = null!, mText3 = null!, mText4 = null!, mText5 = null!, mText6 = null!;
    public UIText mTitle = null!;
    public UIToggle mToggle = null!;
    public UIText mGameTitle = null!;
    public UIButton mChinese = null!, mEnglish = null!;
    private GameObject mAgreement = null!;

    public const string ChineseButtonName = "BtnLoginChinese";
    public const string EnglishButtonName = "BtnLoginEnglish";
    private static readonly Vector2 LanguageButtonSize = new(150, 64);

    /// <summary>
    /// Back must not dismiss the panel, because its own buttons are what send the first login.
    /// </summary>
    public override bool ClosesOnBack => false;


    /// <summary>
    /// Init and the click handlers use the fields set here without a null test, so each control
    /// they touch has to be assigned before this returns. The handlers are bound to this very panel
    /// instance.
    /// </summary>
    public static GameObject BuildTemplate(Host host)
    {
        StartSceneSprites.Register(host.Sprites);
        var root = UiKit.PopupRoot(host, TemplateName);
        var panel = root.AddComponent<pkUILoginPanel>();
        root.AddComponent<UIBlocker>();

        var bg = root.AddImage("Background", StartSceneSprites.Background);
        bg.Rect.Stretch();
        bg.RaycastTarget = false;

        var title = UiKit.Outline(UiKit.Text(root, "GAME_TITLE", 92, Color.Hex("#ffd84a"), "GameTitle"), Color.Hex("#5a2a08"));
        title.OutlineWidth = 5;
        title.Rect.SetAnchored(Anchor.Top, new Vector2(680, 120), new Vector2(0, 220));
        panel.mGameTitle = title;

        // The language, chosen before anything else is read; the first run starts in the system's.
        panel.mChinese = UiKit.Button(root, "SETTING_LANGUAGE_CHINESE", UiButtonStyle.Secondary, LanguageButtonSize,
            () => panel.ChooseLanguage(GameLanguage.Chinese), ChineseButtonName);
        // The buttons are placed from the right edge: English takes the margin of 24 and its width
        // of 150, then comes a gap of 12, so Chinese sits at -186.
        panel.mChinese.Rect.SetAnchored(Anchor.TopRight, LanguageButtonSize, new Vector2(-24 - LanguageButtonSize.X - 12, 40));
        panel.mEnglish = UiKit.Button(root, "SETTING_LANGUAGE_ENGLISH", UiButtonStyle.Secondary, LanguageButtonSize,
            () => panel.ChooseLanguage(GameLanguage.English), EnglishButtonName);
        panel.mEnglish.Rect.SetAnchored(Anchor.TopRight, LanguageButtonSize, new Vector2(-24, 40));

        var start = UiKit.Button(root, "LOGIN_BUTTON_STARTGAME", UiButtonStyle.Primary, new Vector2(420, 120), panel.BeginGame, "BeginGameButton");
        start.Rect.SetAnchored(Anchor.Bottom, new Vector2(420, 120), new Vector2(0, -470));
        panel.mBeginGameButton = start;
        // Looks the caption up by its child name; a button without a "Label" child would fail
        // here, while the template is built, and not later in Init.
        panel.mButtonText = start.GameObject.Find("Label")!.GetComponent<UIText>()!;

        var wechat = UiKit.Outline(UiKit.Text(root, "LOGIN_BUTTON_WIXIN", Theme.FontBody, Theme.TextLight, "WeChatLogin"));
        wechat.Rect.SetAnchored(Anchor.Bottom, new Vector2(300, 48), new Vector2(0, -385));
        wechat.Wrap = false;
        panel.mWeChat = wechat;

        // A dark plate keeps the small print readable over the coin pile of the background.
        var plate = UiKit.Box(root, "AgreementPlate", Color.Hex("#0b1130").WithAlpha(0.7f), 24f, Color.Hex("#ffe9b0").WithAlpha(0.35f), 2f);
        plate.Rect.SetAnchored(Anchor.Bottom, new Vector2(AgreementWidth + 40, 150), new Vector2(0, -190));
        plate.RaycastTarget = false;
        var agreement = UiKit.Node(root, "Agreement");
        agreement.GetComponent<UIRect>()!.SetAnchored(Anchor.Bottom, new Vector2(AgreementWidth, 130), new Vector2(0, -200));
        panel.mAgreement = agreement;

        var heading = UiKit.Text(agreement, "LOGIN_USER_DEMMAND_POINT", Theme.FontSmall, Color.Hex("#ffe9b0"), "Title");
        heading.Rect.SetAnchored(Anchor.Top, new Vector2(AgreementWidth, 36), new Vector2(0, 8));
        panel.mTitle = heading;

        var toggleBox = UiKit.Box(agreement, "Toggle", Color.White.WithAlpha(0.15f), 8f, Color.Hex("#ffe9b0"), 3f);
        toggleBox.Rect.SetAnchored(Anchor.TopLeft, new Vector2(ToggleSize, ToggleSize));
        var check = UiKit.Text(toggleBox.GameObject, "√", 30, Theme.Gold, "Checkmark");
        panel.mToggle = toggleBox.GameObject.AddComponent<UIToggle>();
        panel.mToggle.Checkmark = check.GameObject;
        // The box starts unticked, so agreeing takes an act of the player.
        panel.mToggle.SetIsOnWithoutNotify(false);

        // A piece starts empty and with no size; Init gives it its text and measured size, and
        // LayOutAgreement its place. Wrapping is off because the layout moves whole pieces and
        // never breaks one.
        UIText Piece(string name)
        {
            var t = UiKit.Text(agreement, "", Theme.FontTiny, Theme.TextLight, name);
            t.Wrap = false;
            t.Rect.SetAnchored(Anchor.TopLeft, Vector2.Zero);
            return t;
        }
        panel.mText1 = Piece("Text1");
        panel.mText2 = Piece("Text2");
        panel.mText3 = Piece("Text3");
        panel.mText4 = Piece("Text4");
        panel.mText5 = Piece("Text5");
        panel.mText6 = Piece("Text6");
        // The even pieces are the document links, the odd ones the plain words between them.
        // Init's key order has to keep to this, or the gold colour and the tap would land on the
        // wrong words.
        foreach (var link in new[] { panel.mText2, panel.mText4, panel.mText6 }) link.Color = Theme.Gold;
        panel.mText2.GameObject.AddComponent<LoginItemListener>().onClick = panel.UserAgreement;
        panel.mText4.GameObject.AddComponent<LoginItemListener>().onClick = panel.PrivacyPolicy;
        panel.mText6.GameObject.AddComponent<LoginItemListener>().onClick = panel.ClearAgreement;
        return root;
    }

    /// <summary>Fills the texts and links; safe to call again (the panel manager and the flow both call it).</summary>
    public override void Init()
    {
        mWeChat.Text = StrUtil.GetText("LOGIN_BUTTON_WIXIN");
        CreateLink(mWeChat, WeChatLogin);

        // Paired by index with Pieces. LOGIN_USER_DEMMAND_5 stands twice because the same words
        // join the first link to the second and the second to the third.
        string[] keys = ["LOGIN_USER_DEMMAND_1", "LOGIN_USER_DEMMAND_2", "LOGIN_USER_DEMMAND_5",
                         "LOGIN_USER_DEMMAND_3", "LOGIN_USER_DEMMAND_5", "LOGIN_USER_DEMMAND_4"];
        var pieces = Pieces;
        for (var i = 0; i < pieces.Length; i++)
        {
            pieces[i].Text = StrUtil.GetText(keys[i]);
            // The size is taken after the text is set, and before LayOutAgreement, which reads it
            // back as the piece's width.
            pieces[i].Rect.SizeDelta = pieces[i].PreferredSize;
        }
        mTitle.Text = StrUtil.GetText("LOGIN_USER_DEMMAND_POINT");
        LayOutAgreement();

        mButtonText.Text = StrUtil.GetText("LOGIN_BUTTON_STARTGAME");
        mGameTitle.Text = StrUtil.GetText("GAME_TITLE");
        var chinese = (GameMain.Of(Host)?.CurLanguage ?? GameLanguage.Chinese) == GameLanguage.Chinese;
        UiKit.SetStyle(mChinese, chinese ? UiButtonStyle.Primary : UiButtonStyle.Secondary);
        UiKit.SetStyle(mEnglish, chinese ? UiButtonStyle.Secondary : UiButtonStyle.Primary);
    }

    /// <summary>The language buttons: the choice is kept (as the settings keep it) and the panel rewritten in it.</summary>
    public void ChooseLanguage(int language)
    {
        NetUi.Click(Host);
        // The language changes before Init runs, since Init fetches each text anew; the pieces
        // then have other widths, so the agreement line is laid out again too.
        if (GameMain.Of(Host) is { } main) main.CurLanguage = language;
        else Tables.GameTables.Of(Host).CurrentLanguage = language;
        // Without save data the choice holds for this run but is not stored.
        SaveManager.Of(Host)?.mSettingData?.SavePlayerLanguages(language);
        Init();
    }

    /// <summary>
    /// Reading order, left to right: Init matches it with its keys and LayOutAgreement places the
    /// pieces in it.
    /// </summary>
    private UIText[] Pieces => [mText1, mText2, mText3, mText4, mText5, mText6];

    /// <summary>
    /// Underlines a text with a copy of it made of underscores and makes the text a button. The copy
    /// takes no touches; a second call refreshes the line instead of adding another.
    /// </summary>
    public void CreateLink(UIText? text, Action onClickBtn)
    {
        if (text == null) return;
        // The line is found again by its child name, which is what lets Init run repeatedly
        // without stacking underlines.
        var line = text.GameObject.Find("Underline")?.GetComponent<UIText>();
        if (line == null)
        {
            line = Host.CreateObject("Underline", text.GameObject).AddComponent<UIText>();
            line.Rect.Stretch();
        }
        line.FontSize = text.FontSize;
        line.Color = text.Color;
        line.Align = text.Align;
        line.VerticalAlign = text.VerticalAlign;
        line.Wrap = false;
        line.RaycastTarget = false;
        line.GameObject.LocalScale = text.GameObject.LocalScale;
        line.Text = Underline(Host.TextMeasurer, text.Text, text.FontSize);

        text.RaycastTarget = true;
        var button = text.GameObject.GetOrAddComponent<UIButton>();
        // Init comes through here on each run; without clearing, a tap after two runs would start
        // the login twice. It also drops listeners added elsewhere, so add none to this button
        // from outside.
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(onClickBtn);
    }

    /// <summary>As many underscores as fit under the text, rounded half to even; at least one.</summary>
    internal static string Underline(ITextMeasurer measurer, string text, float fontSize)
    {
        var unit = measurer.Measure("_", fontSize).X;
        // A font that gives the underscore no width would make the division below meaningless.
        if (unit <= 0) return "_";
        // With an underscore 16 wide, a text of 100 gives 6.25 and so 6 underscores; the halves go
        // to the even side, 40 giving 2.5 and so 2, 56 giving 3.5 and so 4.
        var n = (int)Math.Round(measurer.Measure(text, fontSize).X / unit, MidpointRounding.ToEven);
        return n > 1 ? new string('_', n) : "_";
    }

    /// <summary>Start button: with the agreement ticked, the visitor login; otherwise the reminder.</summary>
    public void BeginGame()
    {
        if (!mToggle.IsOn)
        {
            NetUi.Tip(Host, "TIPS_NEED_AGREE");
            return;
        }
        NetUi.ShowWaiting(Host);
        NetUi.Remove(GameObject);
        VisitorLogin();
    }

    /// <summary>
    /// The agreement box is not read here but in OnWechatDone, so what counts is its state when
    /// WeChat answers.
    /// </summary>
    public void WeChatLogin()
    {
        NetUi.Click(Host);
        var wechat = WechatManager.Of(Host);
        if (wechat == null)
        {
            Logger.Error("微信模块未创建");
            // Takes the same way as a failed WeChat login: the general tip, then the visitor
            // login, provided the box is ticked.
            OnWechatDone(false, "");
            return;
        }
        wechat.Login(OnWechatDone);
    }

    private void OnWechatDone(bool success, string info)
    {
        // The answer may come after the start button has removed the panel and sent a visitor
        // login; dropping it prevents a second login.
        if (IsDestroyed) return;
        if (!mToggle.IsOn)
        {
            NetUi.Tip(Host, "TIPS_NEED_AGREE");
            return;
        }
        if (!success)
        {
            Logger.Info(" - 微信信息获取失败 - ");
            // On failure, info carries the reason; only the not-installed one has its own text.
            NetUi.Tip(Host, info == WechatManager.NotInstalled ? "LONGIN_NO_WECHAT_1" : "LONGIN_NO_WECHAT");
            VisitorLogin();
            return;
        }
        // The callback brings no credentials, so they are read from the manager, with anything
        // missing turned into an empty string for the length test below.
        var model = WechatManager.Of(Host)?.wechatInfo;
        var token = model?.access_token ?? "";
        var openId = model?.openid ?? "";
        var player = SaveManager.Of(Host)?.mPlayerData;
        if (player != null)
        {
            // The access token logs anyone in as this WeChat account while it lasts: kept for the run, never written to disk.
            player.WeChatToken = token;
            player.SetWeChatOpenId(openId);
        }
        NetUi.Remove(GameObject);
        if (token.Length > 0 && openId.Length > 0)
        {
            Logger.Info(" - 微信登录 - ");
            // The first argument is 1 for a login with openid and token, and 0 for one by device
            // id alone.
            LoginRoute.Of(Host).Send(1, DeviceId, openId, token);
        }
        else
        {
            // WeChat said yes but gave nothing to log in with: the panel is gone, so go on as a visitor.
            Logger.Warning("微信返回的 openid 或 token 为空，以游客身份登录");
            VisitorLogin();
        }
    }

    /// <summary>
    /// Shared by the start button, a failed WeChat login and a WeChat answer without credentials.
    /// The callers test the agreement box beforehand; this method does not.
    /// </summary>
    private void VisitorLogin()
    {
        Logger.Info(" - 游客登录 - ");
        NetUi.Click(Host);
        LoginRoute.Of(Host).Send(0, DeviceId, null, null);
    }

    /// <summary>
    /// The same id the network machine sends when it logs in again, so both name the same device;
    /// empty while there is no player data.
    /// </summary>
    private string DeviceId => SaveManager.Of(Host)?.mPlayerData?.AfId ?? "";

    private ILogger Logger => Host.Logger<pkUILoginPanel>();

    public void UserAgreement() => OpenDocument(GameDocuments.Doc.UserAgreement);
    public void PrivacyPolicy() => OpenDocument(GameDocuments.Doc.PrivacyPolicy);
    /// <summary>
    /// Opens the third-party document, despite its name.
    /// </summary>
    public void ClearAgreement() => OpenDocument(GameDocuments.Doc.ThirdParty);

    private void OpenDocument(GameDocuments.Doc doc)
    {
        NetUi.Click(Host);
        GameDocuments.Open(Host, doc);
    }

    /// <summary>The check box and the six pieces flow left to right, centred, wrapping onto a second line.</summary>
    private void LayOutAgreement()
    {
        // The box counts as 48 wide, its 40 and a gap of 8 before the first words.
        var items = new List<(UIRect rect, Vector2 size)> { (mToggle.GameObject.GetComponent<UIRect>()!, new Vector2(ToggleSize + 8, ToggleSize)) };
        foreach (var p in Pieces) items.Add((p.Rect, p.Rect.SizeDelta));

        var lines = new List<List<(UIRect rect, Vector2 size)>> { new() };
        var width = 0f;
        foreach (var item in items)
        {
            // Exactly 640 still fits. With the box at 48 and pieces of 120, 140, 40, 140, 40 and
            // 160, the first six items make 528 and the last would make 688, so it wraps. The
            // count test keeps an item wider than the whole line from leaving an empty line above
            // it.
            if (width + item.size.X > AgreementWidth && lines[^1].Count > 0)
            {
                lines.Add(new());
                width = 0;
            }
            lines[^1].Add(item);
            width += item.size.X;
        }

        // The heading takes 8 to 44, so the first line begins 8 below it.
        var y = 52f;
        foreach (var line in lines)
        {
            // Centres each line by its own width: one of 528 starts at 56, one of 160 at 240.
            var x = (AgreementWidth - line.Sum(i => i.size.X)) / 2f;
            foreach (var (rect, size) in line)
            {
                var isToggle = rect == mToggle.GameObject.GetComponent<UIRect>();
                // The box is drawn at 40 while x still advances by 48, which is what leaves the
                // gap.
                var drawn = isToggle ? new Vector2(ToggleSize, ToggleSize) : size;
                // Centres the item in the line's height: on the first line a piece 24 high sits at
                // 60, the box at 52.
                rect.SetAnchored(Anchor.TopLeft, drawn, new Vector2(x, y + (AgreementLineHeight - drawn.Y) / 2f));
                x += size.X;
            }
            y += AgreementLineHeight + 6f;
        }
    }
}

/// <summary>How the run's login panel sends its login: the flow's, which enters the game with the reply; tests put their own.</summary>
public sealed class LoginRoute(Host host)
{
    /// <summary>
    /// The order is login kind, device id, openid, token. The last two share a type, so the
    /// compiler won't notice them swapped.
    /// </summary>
    public Action<int, string, string?, string?> Send { get; set; } =
        (id, device, openid, token) => GameFSM_Login.LoginToServerPost(host, id, device, openid, token);

    public static LoginRoute Of(Host host) => host.Get<LoginRoute>();
}
