/*
 * Shows the player's own invitation code and link, with copy buttons, and two figures about
 * invited friends. Init draws at once with zeros and, if online, asks the server for the figures;
 * the reply stores them in InviteCount and InviteCoin and draws again. Redraw works only from
 * those fields, the save and the host's link settings, so it can be repeated without a new
 * request. Both copy buttons end in Copy.
 */
using System.Globalization;
using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Engine.UI;
using FortuneMerge.Game.Ads;
using FortuneMerge.Game.Board.Screen;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Net;
using FortuneMerge.Game.Res.Audio;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.UI;
using FortuneMerge.Game.UI.Art;
using FortuneMerge.Game.UI.Kit;
using FortuneMerge.Protocol;
using static FortuneMerge.Game.UI.Kit.PanelPieces;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Game.Cashout.Panels;

/// <summary>The invite-friends panel: the player's code and the invitation link (each copied to the clipboard) and the
/// server's count of invited friends and what they earned.</summary>
public sealed class pkUIWelcomePanel : pkUISubPanel, IUiTemplate
{
    public static string TemplateName => "pkUIWelcomePanel";

    public UIText mCountText = null!, mCointText = null!, mInviteCode = null!, mLink = null!;
    /// <summary>The server's counts, once it answered (zeros offline).</summary>
    public int InviteCount, InviteCoin;

    public static GameObject BuildTemplate(Host host)
    {
        var root = UiKit.PopupRoot(host, TemplateName);
        var parts = UiKit.Panel(root, "INVITE_FRIENDS", new Vector2(640, 800));
        LocalizedText.Mark(parts.Title, "INVITE_FRIENDS");
        var body = parts.Body;
        const float w = 576f;
        var panel = root.AddComponent<pkUIWelcomePanel>();
        parts.CloseButton.OnClick.RemoveAllListeners();
        parts.CloseButton.OnClick.AddListener(panel.CloseSelf);

        Label(body, "INVITE_FRIENDS_RULE", 0, 0, w, 50, Theme.FontTitle, Theme.EnvelopeRed, "mTitle");
        // The two figures split the row at w / 2 = 288, count on the left and earnings on the
        // right.
        panel.mCountText = Value(body, "mCountText", 0, 70, w / 2, 50, Theme.FontBody);
        panel.mCointText = Value(body, "mCointText", w / 2, 70, w / 2, 50, Theme.FontBody);
        panel.mInviteCode = Value(body, "mInviteCode", 0, 150, w, 60, Theme.FontTitle, Theme.GoldDeep);
        // Centred by hand: (576 - 240) / 2 = 168 on either side of the button.
        Button(body, "BtnCopyInviteCode", "INVITE_FRIENDS_COPY", UiButtonStyle.Primary, (w - 240) / 2, 220, 240, 90, panel.CopyInviteCode);
        Label(body, "INVITE_NET", 0, 340, w, 40, Theme.FontBody, name: "mLinkText");
        panel.mLink = Value(body, "mLink", 0, 384, w, 70, Theme.FontSmall, Theme.SecondaryBottom);
        Button(body, "BtnCopyInviteLink", "INVITE_FRIENDS_COPY2", UiButtonStyle.Secondary, (w - 240) / 2, 470, 240, 90, panel.CopyInviteLink);
        return root;
    }

    public void Init(Action? action)
    {
        KeepCloseAction(action);
        OpenPanel(PanelOpenType.SimpleScale);
        FollowLanguage();
        // Reset before the first draw, so figures from an earlier opening do not show while the
        // request is pending or after it fails.
        InviteCount = InviteCoin = 0;
        Redraw();
        if (!CashRules.Online(Host))
        {
            pkUITipsManager.CreatTips(Host, "TIPS_NET_ERROR");
            // Stops after the draw, so the code and the link can still be read and copied offline;
            // neither depends on the request.
            return;
        }
        var log = Host.Logger<pkUIWelcomePanel>();
        NetHttpManager.Request<WithdrawalOpenPanel_ResData>(Host, ENetProType.withdrawal_inviteopen, new WithdrawalOpenPanel_ReqData(), reply =>
        {
            // One test turns away a missing reply, any code but Succeed, and an answer arriving
            // after the panel was destroyed, whose texts must not be written. A failure shows no
            // tip; the zeros simply stay.
            if (reply is not { error_code: (int)ENetCodeType.Succeed } || IsDestroyed) return;
            log.Info(reply.inviteCount.ToString(CultureInfo.InvariantCulture) + "\t" + reply.inviteCoin.ToString(CultureInfo.InvariantCulture));
            InviteCount = reply.inviteCount;
            InviteCoin = reply.inviteCoin;
            Redraw();
        });
    }

    protected override void Redraw()
    {
        var code = SaveManager.Of(Host)?.mPlayerData.invite_code ?? "";
        // With no save the code is empty and only the pattern's own words appear.
        mInviteCode.Text = string.Format(StrUtil.GetText("INVITE_FRIENDS_INFO_3"), code);
        // The number becomes text with the invariant culture first, so string.Format inserts it as
        // it stands and the system's culture does not alter it. The pattern needs a {0}, as does
        // the one below.
        mCountText.Text = string.Format(StrUtil.GetText("INVITE_FRIENDS_INFO_1"), InviteCount.ToString(CultureInfo.InvariantCulture));
        mCointText.Text = string.Format(StrUtil.GetText("INVITE_FRIENDS_INFO_2"), InviteCoin.ToString(CultureInfo.InvariantCulture));
        // Read from the host's links at each draw, the same source CopyInviteLink uses, so the
        // shown and the copied link agree.
        mLink.Text = Host.Get<SdkLinks>().InviteLink;
    }

    /// <summary>
    /// Takes the code from the save, because the label also holds the words of its translated
    /// pattern.
    /// </summary>
    public void CopyInviteCode() => Copy(SaveManager.Of(Host)?.mPlayerData.invite_code ?? "");

    public void CopyInviteLink() => Copy(Host.Get<SdkLinks>().InviteLink);

    /// <summary>
    /// Replaces whatever the clipboard held, then confirms with a tip. The click sound is played
    /// here, so the callers must not play it again.
    /// </summary>
    private void Copy(string text)
    {
        AudioManager.Of(Host)?.PlaySound(AudioManager.ClickSound, false, null);
        Host.Device.Clipboard = text;
        pkUITipsManager.CreatTips(Host, "INFO_COPY_SUCCESS");
    }

}
