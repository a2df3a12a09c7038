/*
 * Runs an invitation-code popup that is filled from the clipboard alone. PasteCode cleans the text
 * and stores it in Code, and Redraw shows it in mCode. SendCode posts Code, and the reply callback
 * either ends with the panel still open or stores the new balance, closes the panel and opens the
 * reward panel with the gain. The _sent flag spans the time between request and reply.
 */
using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Engine.UI;
using FortuneMerge.Game.Ads;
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

namespace FortuneMerge.Game.Cashout;

/// <summary>
/// The invitation-code panel of a new player: a friend's code, pasted from the clipboard (the desktop has no
/// on-screen keyboard), is sent once; an accepted code pays the invitee's reward through the reward panel.
/// </summary>
public sealed class pkUIGetMoneyPanel : pkUISubPanel, IUiTemplate
{
    public const int MaxCodeLength = 16;
    public static string TemplateName => "pkUIGetMoneyPanel";

    public UIText mCode = null!;
    /// <summary>
    /// Holds the code itself. The label must not be read back in its place, because it shows the
    /// hint while this is empty.
    /// </summary>
    public string Code = "";
    /// <summary>
    /// Set when a request goes out and released by its reply or by Init, so that a second press in
    /// between sends nothing.
    /// </summary>
    private bool _sent;

    public static GameObject BuildTemplate(Host host)
    {
        var root = UiKit.PopupRoot(host, TemplateName);
        var parts = UiKit.Panel(root, "UI_COLLECT_COINS", new Vector2(620, 640));
        LocalizedText.Mark(parts.Title, "UI_COLLECT_COINS");
        var body = parts.Body;
        const float w = 556f;
        var panel = root.AddComponent<pkUIGetMoneyPanel>();
        // Clears what was attached to the button before, leaving CloseSelf as its one listener.
        parts.CloseButton.OnClick.RemoveAllListeners();
        parts.CloseButton.OnClick.AddListener(panel.CloseSelf);
        Label(body, "INVITE_FRIEDNS_COLLECT_COINS_INFO", 0, 0, w, 90, Theme.FontBody);
        var field = UiKit.Box(body, "CodeField", Color(), 18f, Theme.PanelBorder, 3f);
        Place(field.Rect, 0, 110, w - 170, 90);
        panel.mCode = UiKit.Text(field.GameObject, "", Theme.FontTitle, Theme.TextDark, "mCode");
        Button(body, "BtnPasteCode", "INVITE_CODE_PASTE", UiButtonStyle.Secondary, w - 160, 110, 160, 90, panel.PasteCode);
        Button(body, "BtnSendCode", "INVITE_FRIEDNS_COLLECT_COINS_BUTTON", UiButtonStyle.Primary, (w - 280) / 2, 260, 280, 100, panel.SendCode);
        return root;
    }

    private static Engine.Rendering.Color Color() => Engine.Rendering.Color.White;

    public void Init(Action? action)
    {
        KeepCloseAction(action);
        // Emptied before Redraw, so a newly opened panel shows the hint and not an earlier code.
        Code = "";
        _sent = false;
        OpenPanel(PanelOpenType.SimpleScale);
        FollowLanguage();
        Redraw();
    }

    /// <summary>
    /// Must be called after each change to Code, since nothing else updates the label.
    /// </summary>
    protected override void Redraw() => mCode.Text = Code.Length > 0 ? Code : StrUtil.GetText("INVITE_CODE_HINT");

    /// <summary>Takes a code from the clipboard: letters and digits only, upper case, at most 16.</summary>
    public void PasteCode()
    {
        var text = Host.Device.Clipboard ?? "";
        // Characters are filtered first and counted afterwards: "inv: 7k2" gives "INV7K2", and 20
        // valid characters are cut to the first 16. A clipboard without letters or digits gives an
        // empty code and brings the hint back.
        Code = new string(text.Where(char.IsAsciiLetterOrDigit).Take(MaxCodeLength).ToArray()).ToUpperInvariant();
        Redraw();
    }

    public void SendCode()
    {
        // Either condition ends the press without a tip.
        if (Code.Length == 0 || _sent) return;
        if (!CashRules.Online)
        {
            pkUITipsManager.CreatTips("TIPS_NET_ERROR");
            return;
        }
        // Set only after the connection test, so an offline press does not block the next one.
        _sent = true;
        NetHttpManager.Request<WithdrawalBeInvited_ResData>(ENetProType.withdrawal_beinvited,
            new WithdrawalBeInvited_ReqData { be_invited_code = Code }, reply =>
            {
                // Released before any return below. Code is not cleared by a failure, so the same
                // code can be sent again without pasting.
                _sent = false;
                if (reply == null) return;
                if (reply.error_code != (int)ENetCodeType.Succeed)
                {
                    // The server's own message is preferred; the general network text stands in
                    // when it is null or empty.
                    pkUITipsManager.CreatTips(string.IsNullOrEmpty(reply.msg) ? "TIPS_NET_ERROR" : reply.msg);
                    return;
                }
                var save = SaveManager.Instance;
                // The request succeeded but no reward was given, so this returns before the
                // balance is touched.
                if (!reply.be_invited)
                {
                    pkUITipsManager.CreatTips("REWARD_ALREADY_GET");
                    return;
                }
                // The reply holds the new total, so the gain needs the old balance, read before
                // SetPlayerDiamond replaces it: from 200 to 450 the reward panel gets 250. With no
                // save the old balance is taken as 0.
                var before = save?.mPlayerData.playerDiamond ?? 0;
                save?.SetPlayerDiamond(reply.coin - before, reply.coin, ECoinGetType.Get, 0, true, true);
                if (save != null) save.mPlayerData.be_invited = 1;
                CloseSelf();
                CommonPanelManager.OpenPanel(RewardType.GetCoin, reply.coin - before, false, EAdsSourceType.Invite,
                    AdsLogic.EAdsType.RV, ERVRewardGetType.none);
            });
    }

}
