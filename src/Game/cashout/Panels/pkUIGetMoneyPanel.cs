/*
 * Runs the popup in which a player enters a friend's invitation code. BuildTemplate makes the
 * widgets and ties the buttons to the component, and Init clears the state at each opening. Typed
 * and pasted text both end in mInput, from which Code reads. SendCode takes the code out of the
 * field and posts it; the reply either shows a tip and leaves the panel open, or writes the new
 * balance to the save, closes the panel and opens the reward panel. The _sent flag holds back a
 * second request while one is waiting.
 */
using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Engine.UI;
using FortuneMerge.Game.Ads;
using FortuneMerge.Game.Analytics;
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
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Game.Cashout.Panels;

/// <summary>
/// The invitation-code panel of a new player: a friend's code, typed into the field or pasted from the
/// clipboard, is sent once; an accepted code pays the invitee's reward through the reward panel. A code the
/// server does not know is said so and the panel stays for another try.
/// </summary>
public sealed class pkUIGetMoneyPanel : pkUISubPanel, IUiTemplate
{
    public const int MaxCodeLength = 16;
    public const string FieldName = "CodeField";
    public const string SendName = "BtnSendCode";
    public const string AlreadyKey = "REWARD_ALREADY_GET";
    public const string UnknownCodeKey = "INVITE_CODE_UNKNOWN";
    public const string NotHandledLog = "不处理";
    public static string TemplateName => "pkUIGetMoneyPanel";

    public UIText mCode = null!;
    public UITextField mInput = null!;
    /// <summary>
    /// True from the moment a request goes out until its reply callback runs. Init and the callback
    /// both set it back to false.
    /// </summary>
    private bool _sent;

    /// <summary>The code as it stands in the field.</summary>
    public string Code => mInput.Text;

    public static GameObject BuildTemplate(Host host)
    {
        var root = UiKit.PopupRoot(host, TemplateName);
        var parts = UiKit.Panel(root, "UI_COLLECT_COINS", new Vector2(620, 640));
        LocalizedText.Mark(parts.Title, "UI_COLLECT_COINS");
        var body = parts.Body;
        const float w = 556f;
        var panel = root.AddComponent<pkUIGetMoneyPanel>();
        // Listeners already on the close button are dropped first, so a click runs CloseSelf and
        // nothing attached earlier.
        parts.CloseButton.OnClick.RemoveAllListeners();
        parts.CloseButton.OnClick.AddListener(panel.CloseSelf);
        Label(body, "INVITE_FRIEDNS_COLLECT_COINS_INFO", 0, 0, w, 90, Theme.FontBody);
        var field = UiKit.Box(body, FieldName, Color(), 18f, Theme.PanelBorder, 3f);
        // The field ends at w - 170 = 386 and the paste button starts at w - 160 = 396, which
        // leaves a gap of 10.
        Place(field.Rect, 0, 110, w - 170, 90);
        panel.mCode = UiKit.Text(field.GameObject, "", Theme.FontTitle, Theme.TextDark, "mCode");
        panel.mCode.Rect.Stretch(14, 0, 14, 0);
        panel.mCode.Wrap = false;
        var input = field.GameObject.AddComponent<UITextField>();
        input.Label = panel.mCode;
        input.MaxLength = MaxCodeLength;
        input.TextColor = Theme.TextDark;
        input.PlaceholderColor = Theme.TextDark.WithAlpha(0.45f);
        // The range test must come before the cast: a value above 16 bits loses its high bits in a
        // char, so 0x10041 would otherwise pass as 'A'.
        input.Accepts = static c => c < 128 && char.IsAsciiLetterOrDigit((char)c);
        // Codes are upper case: what is typed shows as the server reads it.
        input.OnChanged.AddListener(() =>
        {
            var upper = input.Text.ToUpperInvariant();
            // Written back only when it differs, so if the assignment raises OnChanged again, the
            // second pass finds equal text and stops.
            if (upper != input.Text) input.Text = upper;
        });
        // Submitting from the field takes the same path as the send button, so the _sent check
        // covers both.
        input.OnSubmit.AddListener(panel.SendCode);
        panel.mInput = input;
        Button(body, "BtnPasteCode", "INVITE_CODE_PASTE", UiButtonStyle.Secondary, w - 160, 110, 160, 90, panel.PasteCode);
        Button(body, SendName, "INVITE_FRIEDNS_COLLECT_COINS_BUTTON", UiButtonStyle.Primary, (w - 280) / 2, 260, 280, 100, panel.SendCode);
        return root;
    }

    private static Engine.Rendering.Color Color() => Engine.Rendering.Color.White;

    public void Init(Action? action)
    {
        KeepCloseAction(action);
        _sent = false;
        mInput.Text = "";
        OpenPanel(PanelOpenType.SimpleScale);
        FollowLanguage();
        Redraw();
        // Being offline only shows a tip here; the panel opens all the same, and SendCode tests
        // the connection again.
        if (!CashRules.Online(Host)) pkUITipsManager.CreatTips(Host, "TIPS_NET_ERROR");
        mInput.Focus();
    }

    /// <summary>
    /// Touches the hint alone, so a redraw leaves an entered code as it is.
    /// </summary>
    protected override void Redraw() => mInput.Placeholder = StrUtil.GetText("INVITE_CODE_HINT");

    /// <summary>Takes a code from the clipboard: letters and digits only, upper case, at most 16.</summary>
    public void PasteCode()
    {
        var text = Host.Device.Clipboard ?? "";
        // The filter runs before Take, so separators do not use up the 16 places: "ab-12 cd"
        // becomes "AB12CD". The result replaces the field's text, and an empty or null clipboard
        // clears it.
        mInput.Text = new string(text.Where(char.IsAsciiLetterOrDigit).Take(MaxCodeLength).ToArray()).ToUpperInvariant();
    }

    /// <summary>Sends the code once; the field is emptied in every case.</summary>
    public void SendCode()
    {
        // Returns before the field is touched, so a press during a pending request leaves the text
        // in place.
        if (_sent) return;
        // Copied before the next line clears the field, because Code reads the field live.
        var code = Code;
        mInput.Text = "";
        if (code.Length == 0)
        {
            // An empty code leaves only a log line: no tip and no request.
            Host.Logger<pkUIGetMoneyPanel>().Info(NotHandledLog);
            return;
        }
        if (!CashRules.Online(Host))
        {
            pkUITipsManager.CreatTips(Host, "TIPS_NET_ERROR");
            return;
        }
        _sent = true;
        var host = Host;
        NetHttpManager.Request<WithdrawalBeInvited_ResData>(Host, ENetProType.withdrawal_beinvited,
            new WithdrawalBeInvited_ReqData { be_invited_code = code }, reply =>
            {
                // Released ahead of the returns below, so after any failure the player can send
                // again.
                _sent = false;
                // A missing reply makes this value null and lands in the first case. The last case
                // takes every remaining code but Succeed, so below the switch the reply exists and
                // succeeded.
                switch (reply?.error_code)
                {
                    case null:
                        pkUITipsManager.CreatTips(Host, "TIPS_NET_ERROR");
                        return;
                    case (int)ENetCodeType.BadRequest:
                        pkUITipsManager.CreatTips(Host, UnknownCodeKey);
                        return;
                    case (int)ENetCodeType.Refused:
                        pkUITipsManager.CreatTips(Host, AlreadyKey);
                        return;
                    case not (int)ENetCodeType.Succeed:
                        pkUITipsManager.CreatTips(Host, "TIPS_NET_ERROR");
                        return;
                }
                // A successful reply can still say that no reward was given; the balance is then
                // left alone and the panel stays open.
                if (!reply.be_invited)
                {
                    pkUITipsManager.CreatTips(Host, AlreadyKey);
                    return;
                }
                var save = SaveManager.Of(host);
                // The reply carries the new total, not the gain, so the old balance must be read
                // before it is overwritten: 300 before and 800 in the reply make a reward of 500.
                // Without a save the old balance counts as 0.
                var before = save?.mPlayerData.playerDiamond ?? 0;
                save?.SetPlayerDiamond(reply.coin - before, reply.coin, ECoinGetType.Get, (int)EPropGetType.invited, true, true);
                if (save != null) save.mPlayerData.be_invited = 1;
                CloseSelf();
                CommonPanelManager.OpenPanel(Host, RewardType.GetCoin, reply.coin - before, false, EAdsSourceType.Invite,
                    AdsLogic.EAdsType.Inter, ERVRewardGetType.none);
            });
    }
}
