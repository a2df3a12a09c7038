/*
 * Shows the star balance, three cash amounts to choose from and the WeChat account row. The choice
 * lives in Chosen: ClickMoneyButton sets it, and Redraw derives the marks and the needed stars
 * from it. WeChatLogin runs in two asynchronous steps, first the WeChat authorisation and then the
 * auth request to the server, and stores the results in the save, from which Redraw reads the
 * bound name. ClickWithDrawButton uses none of this state and only shows a tip.
 */
using System.Globalization;
using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Engine.UI;
using FortuneMerge.Game.Board.Screen;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Net;
using FortuneMerge.Game.Res.Audio;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.Tables;
using FortuneMerge.Game.UI;
using FortuneMerge.Game.UI.Art;
using FortuneMerge.Game.UI.Kit;
using FortuneMerge.Protocol;
using static FortuneMerge.Game.UI.Kit.PanelPieces;

namespace FortuneMerge.Game.Cashout.Panels;

/// <summary>
/// The withdrawal panel: three cash amounts with check marks, the WeChat account to pay to (bound here), and the
/// withdraw button, which only ever answers that the balance is not enough. No withdrawal is ever sent.
/// </summary>
public sealed class pkUIWithDrawPanel : pkUISubPanel, IUiTemplate
{
    /// <summary>
    /// Sizes the three arrays below and bounds the loops and the clamp on Chosen. Option i reads
    /// row i + 1 of the table, so rows 1 to 3 are used.
    /// </summary>
    public const int Amounts = 3;
    public static string TemplateName => "pkUIWithDrawPanel";

    public UIText mCoinNumber = null!, mText = null!, mGoBand = null!;
    public GameObject mRight = null!;
    /// <summary>
    /// This array and the two after it run in parallel: index i is the same option in each.
    /// BuildTemplate fills them and Redraw relies on every slot being set.
    /// </summary>
    public readonly UIImage[] mButtonImages = new UIImage[Amounts];
    public readonly GameObject[] mChicked = new GameObject[Amounts];
    public readonly UIText[] mAmountTexts = new UIText[Amounts];
    /// <summary>
    /// Zero-based index of the selected option. Init sets it to 0 and ClickMoneyButton clamps it to
    /// 0 to 2; a value outside that range would leave no option marked.
    /// </summary>
    public int Chosen;

    public static GameObject BuildTemplate(Host host)
    {
        var root = UiKit.PopupRoot(host, TemplateName);
        var parts = UiKit.Panel(root, "UI_WITHDRAW", new Vector2(640, 900));
        LocalizedText.Mark(parts.Title, "UI_WITHDRAW");
        var body = parts.Body;
        const float w = 576f;
        var panel = root.AddComponent<pkUIWithDrawPanel>();
        parts.CloseButton.OnClick.RemoveAllListeners();
        parts.CloseButton.OnClick.AddListener(panel.CloseSelf);

        Label(body, "OWN_COINS", 0, 0, w / 2, 44, Theme.FontBody, name: "mCoinNumTitle");
        panel.mCoinNumber = Value(body, "mCoinNumber", w / 2, 0, w / 2, 44, Theme.FontTitle, Theme.EnvelopeRed);
        Label(body, "WITHDRAW_NUMBER_DESCRIPITON", 0, 60, w, 40, Theme.FontSmall, name: "mWithDrawCneter");
        for (var i = 0; i < Amounts; i++)
        {
            // The lambda below needs its own copy. A for loop has one shared variable, which ends
            // at 3, so each button would pass 3 and the clamp would turn it into the last option.
            var index = i;
            var face = body.AddImage("BtnAmount" + (i + 1).ToString(CultureInfo.InvariantCulture), SpriteNames.WithDraw.Input);
            // Steps of 196 with a width of 180 leave gaps of 16; the third ends at 2 * 196 + 180 =
            // 572, just inside the body's 576. A fourth would not fit.
            Place(face.Rect, i * 196, 110, 180, 110);
            panel.mAmountTexts[i] = UiKit.Text(face.GameObject, "", Theme.FontTitle, Theme.TextDark, "Amount");
            // The chosen amount's mark: a gold frame around it (its face carries the tick).
            var mark = UiKit.Box(face.GameObject, "Check", Engine.Rendering.Color.White.WithAlpha(0f), 22f, Theme.Gold, 4f);
            // Negative insets push the frame 6 units past the face on each side.
            mark.Rect.Stretch(-6, -6, -6, -6);
            // The frame lies over the face and would otherwise take the press meant for the face's
            // button.
            mark.RaycastTarget = false;
            face.GameObject.AddComponent<UIButton>().OnClick.AddListener(() => panel.ClickMoneyButton(index));
            panel.mButtonImages[i] = face;
            panel.mChicked[i] = mark.GameObject;
        }
        panel.mText = Value(body, "mText", 0, 236, w, 40, Theme.FontSmall, Theme.GoldDeep);
        Label(body, "WITHDRAW_ACCOUNT", 0, 300, w, 40, Theme.FontBody, name: "mWithdrawWay");
        var row = UiKit.Box(body, "AccountRow", Theme.PanelCreamShade, 20f, Theme.PanelBorder, 3f);
        Place(row.Rect, 0, 350, w, 96);
        Label(row.GameObject, "WITHDRAW_WECHAT", 20, 0, 160, 96, Theme.FontBody, name: "mWechat");
        // The name runs from 180 to 476, clear of the arrow that starts at 496.
        panel.mGoBand = Value(row.GameObject, "mGoBand", 180, 0, w - 280, 96, Theme.FontBody, Theme.SecondaryBottom);
        // The button sits on the whole row, so a press anywhere along it starts the binding, not
        // just one on the arrow.
        var bind = row.GameObject.AddComponent<UIButton>();
        bind.PressedScale = 1f;
        bind.OnClick.AddListener(panel.WeChatLogin);
        // Replaces the name given when the box was made, so a lookup by name must use this one.
        row.GameObject.Name = "BtnBindWechat";
        panel.mRight = UiKit.Text(row.GameObject, "›", 60, Theme.GoldDeep, "mRight").GameObject;
        Place(panel.mRight.GetComponent<UIRect>()!, w - 80, 0, 60, 96);
        Label(body, "WITCHDRAW_WECHAT_UNLOCK_INFO", 0, 460, w, 80, Theme.FontSmall, name: "mTitle");
        // Built without size and switched off; the visible prompt with this same text is put into
        // mGoBand by Redraw.
        Label(body, "WITHDRAW_ACCOUNT_BIND", 0, 540, 0, 0, Theme.FontTiny, name: "mGetMoneyAccount").GameObject.SetActive(false);
        Button(body, "BtnWithDraw", "WITHDRAW_NOW", UiButtonStyle.Primary, (w - 320) / 2, 580, 320, 110, panel.ClickWithDrawButton);
        return root;
    }

    public void Init(Action? action)
    {
        // Only a tip: the panel still opens offline and draws from the save and the tables.
        if (!CashRules.Online(Host)) pkUITipsManager.CreatTips(Host, "TIPS_NET_ERROR");
        KeepCloseAction(action);
        OpenPanel(PanelOpenType.SimpleScale);
        FollowLanguage();
        // Must be set before Redraw, which reads it for the marks and for the needed stars.
        Chosen = 0;
        Redraw();
    }

    protected override void Redraw()
    {
        var player = SaveManager.Of(Host)?.mPlayerData;
        mCoinNumber.Text = (player?.playerDiamond ?? 0).ToString(CultureInfo.InvariantCulture);
        for (var i = 0; i < Amounts; i++)
        {
            // Each option is set anew, chosen or not, so the previous mark is cleared without
            // having to remember which it was.
            var on = i == Chosen;
            mButtonImages[i].SpriteName = on ? SpriteNames.WithDraw.Checked : SpriteNames.WithDraw.Input;
            mChicked[i].SetActive(on);
            mAmountTexts[i].Text = CurrencyText.CashAmount(MoneyOf(i).ToString(CultureInfo.InvariantCulture));
        }
        // With an amount of 10 and a ratio of 100, for example, NeededFor gives 1000. A missing
        // table row counts as amount 0 and so needs 0 stars. BigInteger keeps the product from
        // overflowing.
        mText.Text = StrUtil.GetText("WITHDRAW_NEED_CONIS") + NeededFor(Chosen).ToString(CultureInfo.InvariantCulture);
        // The saved nickname alone decides whether the account counts as bound; the token and the
        // open id are not looked at. It also proves that player is not null where the name is read
        // below.
        var bound = !string.IsNullOrEmpty(player?.WechatName);
        mRight.SetActive(!bound);
        mGoBand.Text = bound ? player!.WechatName : StrUtil.GetText("WITHDRAW_ACCOUNT_BIND");
    }

    /// <summary>The cash amount of option index (row index + 1 of the withdrawal table).</summary>
    public static int MoneyOf(int index) => WithDrawNumberC.mWithDrawNumberDatas.TryGetValue(index + 1, out var row) ? row.moneyNumber : 0;

    /// <summary>The stars an option needs: its cash amount times the currency ratio.</summary>
    public static BigInteger NeededFor(int index) => new BigInteger(MoneyOf(index)) * ConstConfigInfoC.mData.DEFAULT_CURRENCY_RATIO;

    public void ClickMoneyButton(int index)
    {
        Click();
        // An index outside the options is drawn to the nearest one, so -1 selects the first and 7
        // the last.
        Chosen = Math.Clamp(index, 0, Amounts - 1);
        Redraw();
    }

    /// <summary>Binds a WeChat account: authorisation, then the server's login with it; only the nickname is kept.</summary>
    public void WeChatLogin()
    {
        Click();
        if (!CashRules.Online(Host))
        {
            pkUITipsManager.CreatTips(Host, "TIPS_NET_ERROR");
            return;
        }
        var host = Host;
        var wechat = WechatManager.Of(host);
        if (wechat == null)
        {
            pkUITipsManager.CreatTips(Host, "LONGIN_NO_WECHAT");
            return;
        }
        wechat.Login((ok, info) =>
        {
            if (!ok)
            {
                // The second callback value is used only to tell a missing WeChat app from any
                // other failure.
                pkUITipsManager.CreatTips(Host, info == WechatManager.NotInstalled ? "LONGIN_NO_WECHAT_1" : "LONGIN_NO_WECHAT");
                return;
            }
            // On success the credentials come from the manager's stored info, not from the
            // callback's arguments. Missing values become empty strings and are caught below.
            var model = WechatManager.Of(host)?.wechatInfo;
            var token = model?.access_token ?? "";
            var openId = model?.openid ?? "";
            var player = SaveManager.Of(host)?.mPlayerData;
            if (player == null) return;
            // Both values go into the player data before the check and the request, so they are
            // there even if the request is not made or fails.
            player.WeChatToken = token;
            player.SetWeChatOpenId(openId);
            // The server login needs both values; with either one empty the binding ends here
            // without a tip.
            if (token.Length == 0 || openId.Length == 0) return;
            NetHttpManager.Request<PlayerLogin_ResData>(Host, ENetProType.auth,
                new PlayerLogin_ReqData { platform = 1, device_id = player.AfId, openid = openId, token = token }, reply =>
                {
                    // A failed login is silent, and the nickname and the bind flag stay as they
                    // were.
                    if (reply is not { error_code: (int)ENetCodeType.Succeed }) return;
                    SaveManager.Of(host)?.SetWechatName(reply.user_name ?? "");
                    if (player.loginData != null) player.loginData.is_bind_wechat = 1;
                    // The save is updated even if the panel has gone in the meantime; only the
                    // drawing needs it alive.
                    if (!IsDestroyed) Redraw();
                });
        });
    }

    /// <summary>The withdraw button: whatever the balance, the amount or the binding, the balance is not enough.</summary>
    public void ClickWithDrawButton() => pkUITipsManager.CreatTips(Host, "WITHDRAW_NOT_ENOUGH_COINS");


    private void Click() => AudioManager.Of(Host)?.PlaySound(AudioManager.ClickSound, false, null);
}
