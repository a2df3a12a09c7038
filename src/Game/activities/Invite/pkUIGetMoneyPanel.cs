/*
 * Takes a typed code, sends it through a ServerExchange and turns the reply into a tip or a
 * diamond reward. Open passes an optional callback to Init, which resets the field and shows the
 * panel. The commit button and the field's submit both run BtnClickCommit. A redeemed or already
 * used code and the close button all end in Leave, which closes the panel and runs the callback
 * once.
 */
using System.Numerics;
using FortuneMerge.Game.Activities.Common;
using FortuneMerge.Game.Ads;
using FortuneMerge.Game.Analytics;

namespace FortuneMerge.Game.Activities.Invite;

/// <summary>
/// The invitation code: the player types a friend's code and redeems it once; the server pays the diamonds and
/// the gain is shown on the reward panel. A code the server does not know is said so, and the panel stays.
/// </summary>
public sealed class pkUIGetMoneyPanel : pkUISimpleTweenAction, IUiTemplate
{
    public const string FieldName = "InputInviteCode";
    public const string CommitName = "BtnInviteCommit";
    public const int CodeLength = 8;
    public const string AlreadyKey = "REWARD_ALREADY_GET";
    public const string UnknownCodeKey = "INVITE_CODE_UNKNOWN";
    public const string NotHandledLog = "不处理";

    public static string TemplateName => "pkUIGetMoneyPanel";

    public UITextField mInput = null!;
    public UIText mTitle = null!, mInfo = null!;
    public UIButton mCommit = null!;
    public Action? mOpenAdsAction;
    /// <summary>
    /// Not joinable, so a second commit while a request is on its way is refused and one code is
    /// sent only once.
    /// </summary>
    private readonly ServerExchange<WithdrawalBeInvited_ResData> _redeem = new(ENetProType.withdrawal_beinvited, badRequestAnswers: true);

    public static GameObject BuildTemplate(Host host)
    {
        var root = UiKit.PopupRoot(host, TemplateName);
        var parts = UiKit.Panel(root, "INVITE_FRIENDS", new Vector2(600, 520));
        var panel = root.AddComponent<pkUIGetMoneyPanel>();
        panel.mTitle = parts.Title;
        panel.mInfo = ActivityUi.Label(parts.Body, "mInfo", "INVITE_FRIEDNS_COLLECT_COINS_INFO", 0, 0, 536, 90, Theme.FontBody, Theme.TextDark, TextAlign.Center);
        panel.mInfo.Wrap = true;

        var box = UiKit.Box(parts.Body, FieldName, Color.White, 18f, Theme.PanelBorder, 4f);
        box.Rect.SetAnchored(Anchor.TopLeft, new Vector2(420, 96), new Vector2(58, 110));
        var label = UiKit.Text(box.GameObject, "", Theme.FontTitle, Theme.TextDark, "Text");
        label.Rect.Stretch(18, 0, 18, 0);
        label.Wrap = false;
        var field = box.GameObject.AddComponent<UITextField>();
        field.Label = label;
        field.MaxLength = CodeLength;
        field.TextColor = Theme.TextDark;
        field.PlaceholderColor = Theme.TextDark.WithAlpha(0.4f);
        // Lower case letters are let through here because the change listener below raises them;
        // anything but ASCII letters and digits is turned away.
        field.Accepts = static c => c is >= '0' and <= '9' or >= 'A' and <= 'Z' or >= 'a' and <= 'z';
        // Codes are upper case; what is typed is shown as the server reads it.
        field.OnChanged.AddListener(() =>
        {
            var upper = field.Text.ToUpperInvariant();
            // Assigned only when different: typing "ab12" becomes "AB12", and a change event
            // raised by that assignment finds equal text and stops there.
            if (upper != field.Text) field.Text = upper;
        });
        panel.mInput = field;
        field.OnSubmit.AddListener(panel.BtnClickCommit);

        panel.mCommit = ActivityUi.Button(parts.Body, CommitName, "INVITE_FRIEDNS_COLLECT_COINS_BUTTON", UiButtonStyle.Primary, 108, 244, 320, 104,
            panel.BtnClickCommit);
        // The kit's own handler is replaced so that closing goes through Leave and the opener's
        // callback still runs.
        parts.CloseButton.OnClick.RemoveAllListeners();
        parts.CloseButton.OnClick.AddListener(panel.BtnClickClose);
        return root;
    }

    public static void Open(Action? whenGone = null)
    {
        // The callback travels in the argument array; an empty array reaches Init as null.
        UIManager.Instance?.AddUI(TemplateName, UIMatchType.Height, UiType.Top,
            static (go, a) => go.GetComponent<pkUIGetMoneyPanel>()?.Init(a is [Action action] ? action : null), whenGone == null ? [] : [whenGone]);
    }

    public void Init(Action? action)
    {
        mOpenAdsAction = action;
        mTitle.Text = StrUtil.GetText("INVITE_FRIENDS");
        mInfo.Text = StrUtil.GetText("INVITE_FRIEDNS_COLLECT_COINS_INFO");
        ActivityUi.SetLabel(mCommit, "INVITE_FRIEDNS_COLLECT_COINS_BUTTON");
        mInput.Placeholder = StrUtil.GetText("INVITE_CODE_PLACEHOLDER");
        mInput.Text = "";
        OpenPanel(PanelOpenType.SimpleScale);
        // Only a warning: the panel opens without a connection too, and BtnClickCommit checks
        // again when a code is sent.
        if (HttpNetController.CurHttpNetState != EHttpNetState.Connection) pkUITipsManager.CreatTips(ActivityUi.NetErrorKey);
        mInput.Focus();
    }

    /// <summary>Sends the typed code (once; the field is cleared in every case).</summary>
    public void BtnClickCommit()
    {
        var code = mInput.Text.Trim();
        mInput.Text = "";
        if (code.Length == 0)
        {
            Log.Info(NotHandledLog);
            return;
        }
        if (HttpNetController.CurHttpNetState != EHttpNetState.Connection)
        {
            pkUITipsManager.CreatTips(ActivityUi.NetErrorKey);
            return;
        }
        var save = SaveManager.Instance;
        // The reply carries the new balance, not the amount paid, so the old one is kept to work
        // out the gain: 120 before and 170 in the reply give 50.
        var before = save?.mPlayerData.PlayerDiamond ?? 0;
        // Set by the reply handler and read by the continuation that runs right after it. It stays
        // false for an unknown code, so the panel remains for another try; a failed exchange runs
        // neither of the two.
        var done = false;
        _redeem.Send(new WithdrawalBeInvited_ReqData { be_invited_code = code }, reply =>
        {
            if (reply.error_code == (int)ENetCodeType.BadRequest)
            {
                pkUITipsManager.CreatTips(UnknownCodeKey);
                return;
            }
            // The server answered but did not accept the redemption. Nothing is paid, yet done is
            // set, since another try would not help and the panel can close.
            if (!reply.be_invited)
            {
                pkUITipsManager.CreatTips(AlreadyKey);
                done = true;
                return;
            }
            var gain = reply.coin - before;
            if (save != null)
            {
                // The save gets both the gain and the server's total, and be_invited records that
                // this player has redeemed a code.
                save.SetPlayerDiamond(gain, reply.coin, ECoinGetType.Get, (int)EPropGetType.invited, true, true);
                save.mPlayerData.be_invited = 1;
            }
            ActivityRewards.Offer(RewardType.GetCoin, gain, false, EAdsSourceType.Invite, ERVRewardGetType.none);
            done = true;
        }, () =>
        {
            if (done) Leave();
        });
    }

    /// <summary>
    /// Does not abandon a request on its way, so a reply that comes after closing is still applied
    /// to the save.
    /// </summary>
    public void BtnClickClose()
    {
        NetUi.Click();
        Leave();
    }

    private void Leave()
    {
        // A reply can arrive after the panel has gone; then there is nothing left to close.
        if (IsDestroyed || !GameObject.ActiveInHierarchy) return;
        mInput.Blur();
        var action = mOpenAdsAction;
        // Cleared before closing, so a second way into Leave cannot run the opener's callback
        // again.
        mOpenAdsAction = null;
        ClosePanel();
        try { action?.Invoke(); }
        catch (Exception e) { Log.Error("邀请码界面关闭回调出错: " + e); }
    }
}
