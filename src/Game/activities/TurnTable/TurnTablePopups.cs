/*
 * Provides three popups for the turn table: the prize just won, a tips box with one button, and
 * the introduction. Each BuildTemplate lays out the widgets once, and Init later sets the texts
 * and opens the panel. On the prize panel, OK stores the server's total in the matching counter
 * and passes the won amount to ActivityRewards. The tips panel runs the action its caller gave,
 * and the introduction leads on to the turn table and records that it was passed.
 */
using System.Numerics;
using FortuneMerge.Game.Analytics;
using FortuneMerge.Game.Activities.Common;
using FortuneMerge.Game.Ads;

namespace FortuneMerge.Game.Activities.TurnTable;

/// <summary>The prize just won: its picture and amount; OK pays it into the counters and offers doubling.</summary>
public sealed class pkUITurnTableRewardPanel : pkUISimpleTweenAction, IUiTemplate
{
    public const string OkButtonName = "BtnPrizeOk";

    public static string TemplateName => "pkUITurnTableRewardPanel";

    public UIText mShowTopInfo = null!, mShowRewardInfo = null!, mShowBtnText = null!;
    public UIImage mShowIcon = null!;
    public ICommonReward? reward;
    /// <summary>
    /// The server's reply to the spin: rewardCount is what was won, totalCount the new balance of
    /// that counter.
    /// </summary>
    private TurnTablePlay_esData? _play;
    /// <summary>
    /// Set by the first OK, so a second tap while the panel closes cannot pay or offer again; Init
    /// clears it for the next prize.
    /// </summary>
    private bool _paid;

    public static GameObject BuildTemplate(Host host)
    {
        var root = UiKit.PopupRoot(host, TemplateName);
        var parts = UiKit.Panel(root, "LUCKYSPIN_REWARD_GET_TITLE", new Vector2(600, 640));
        var panel = root.AddComponent<pkUITurnTableRewardPanel>();
        panel.mShowTopInfo = parts.Title;
        var rays = UiKit.Icon(parts.Body, SpriteNames.Rays, new Vector2(320, 320), "Rays");
        rays.Rect.SetAnchored(Anchor.Top, new Vector2(320, 320), new Vector2(0, -20));
        panel.mShowIcon = UiKit.Icon(parts.Body, SpriteNames.Gold, Theme.RewardIconSize, "mShowIcon");
        panel.mShowIcon.Rect.SetAnchored(Anchor.Top, Theme.RewardIconSize, new Vector2(0, 44));
        panel.mShowRewardInfo = UiKit.Outline(ActivityUi.Label(parts.Body, "mShowRewardInfo", "", 0, 290, 536, 60, 40, Theme.NumberGold, TextAlign.Center),
            Theme.PrimaryOutline);
        // The body is 536 wide (600 − 64), so 108 centres the 320-wide button.
        var ok = ActivityUi.Button(parts.Body, OkButtonName, "LUCKYSPIN_REWARD_GET_BUTTONLIKE", UiButtonStyle.Green, 108, 380, 320, 104, panel.BtnClickOk);
        // Relies on ActivityUi.Button naming its text child "Label"; under another name the lookup
        // would fail here.
        panel.mShowBtnText = ok.GameObject.Find("Label")!.GetComponent<UIText>()!;
        // With the close button hidden and Back held, OK is the way out, so the prize is not
        // skipped.
        parts.CloseButton.GameObject.SetActive(false);
        return root;
    }

    public void Init(ICommonReward prize, TurnTablePlay_esData play)
    {
        reward = prize;
        _play = play;
        _paid = false;
        mShowTopInfo.Text = StrUtil.GetText("LUCKYSPIN_REWARD_GET_TITLE");
        // Formats twice: the amount goes into the prize's own description, and that result into
        // the surrounding sentence.
        mShowRewardInfo.Text = ActivityUi.Format("LUCKYSPIN_REWARD_INFO", ActivityUi.Format(prize.des, pkUITurnTableCell.Amount(prize.amount)));
        mShowBtnText.Text = StrUtil.GetText("LUCKYSPIN_REWARD_GET_BUTTONLIKE");
        mShowIcon.SpriteName = prize.rwdIcon;
        OpenPanel(PanelOpenType.SimpleScale);
        AdsPlatformManager.Instance?.ShowBanner(ETGAADType.native, EAdsSourceType.luckySpin);
    }

    /// <summary>The prize goes into its counter as the server's total, once; then the doubling offer.</summary>
    public void BtnClickOk()
    {
        if (_paid || reward == null || _play == null) return;
        _paid = true;
        ClosePanel();
        // The doubling panel shows its own banner.
        AdsPlatformManager.Instance?.HideBanner();
        var save = SaveManager.Instance;
        RewardType page;
        switch (reward.rewardType)
        {
            case CommonRewardType.CoinBagChip:
                // The total replaces the local count and is not added to it: holding 12 and
                // winning 3, the reply's 15 is stored as it is. The phone chips below work the
                // same way.
                save?.mPlayerData.SetCoinBagChip(_play.totalCount, ESaveType.Overwrite);
                page = RewardType.GetCoinPackge;
                break;
            case CommonRewardType.IponeChip:
                save?.mPlayerData.SetIphoneChip(_play.totalCount, ESaveType.Overwrite);
                page = RewardType.GetPhone;
                break;
            case CommonRewardType.Coin:
                // Coins need both numbers, the gain and the new balance.
                save?.SetPlayerDiamond((int)_play.rewardCount, (int)_play.totalCount, ECoinGetType.Get, (int)EPropGetType.luckySpin, true, true);
                page = RewardType.GetCoin;
                break;
            default:
                // Any other reward type changes no counter and makes no offer; the panel is
                // already closed by now.
                return;
        }
        var canDouble = reward.canDouble == 1;
        ActivityRewards.Offer(page, _play.rewardCount, canDouble, EAdsSourceType.luckySpin, ERVRewardGetType.luckySpin);
    }

    /// <summary>The prize must be taken: Back does not throw it away, nor close the turn table under it.</summary>
    public override bool ClosesOnBack => false;
    public override bool HoldsBack => true;
}

/// <summary>The turn table's three-text tips panel (title, message, one button with an optional action).</summary>
public sealed class pkUITurnTableTipsPanel : pkUISimpleTweenAction, IUiTemplate
{
    public const string MainButtonName = "BtnTipsOk";

    /// <summary>
    /// Taken from CommonTipsManager, so the template is registered under the same name the manager
    /// holds.
    /// </summary>
    public static string TemplateName => CommonTipsManager.PanelName;

    public UIText mTitle = null!, mInfo = null!;
    public UIButton mButton = null!;
    /// <summary>
    /// Waits for the button; null means that the button only closes the panel.
    /// </summary>
    private Action? _action;

    public static GameObject BuildTemplate(Host host)
    {
        var root = UiKit.PopupRoot(host, TemplateName);
        var parts = UiKit.Panel(root, "", Theme.PanelSmallSize);
        var panel = root.AddComponent<pkUITurnTableTipsPanel>();
        panel.mTitle = parts.Title;
        panel.mInfo = UiKit.Text(parts.Body, "", Theme.FontBody, Theme.TextDark, "Info");
        panel.mInfo.Rect.Stretch(10, 10, 10, 120);
        // (600 − 64 − 300) / 2 = 118 centres the 300-wide button in a body 536 wide.
        panel.mButton = ActivityUi.Button(parts.Body, MainButtonName, "", UiButtonStyle.Primary, (600 - 64 - 300) / 2f, 190, 300, 96, panel.BtnClickMain);
        return root;
    }

    /// <summary>
    /// Title, info and button are text keys, looked up here each time the panel opens.
    /// </summary>
    public void Init(string title, string info, string button, Action? action)
    {
        mTitle.Text = StrUtil.GetText(title);
        mInfo.Text = StrUtil.GetText(info);
        ActivityUi.SetLabel(mButton, button);
        _action = action;
        OpenPanel(PanelOpenType.SimpleScale);
    }

    public void BtnClickMain()
    {
        var action = _action;
        // Cleared before the call, so a second tap, even one during the action, finds nothing to
        // run.
        _action = null;
        // A failing action is logged and goes no further, so the panel still closes and the player
        // is not stuck behind it.
        try { action?.Invoke(); }
        catch (Exception e) { Log.Error("提示面板动作出错: " + e); }
        ClosePanel();
    }

    public string InfoText => mInfo.Text;
}

/// <summary>The turn table's introduction after the first level-up reward; OK opens the turn table.</summary>
public sealed class pkUITurnTableGuidePanel : pkUISimpleTweenAction, IUiTemplate
{
    public const string OkButtonName = "BtnTurnTableGuideOk";

    public static string TemplateName => "pkUITurnTableGuidePanel";

    public UIText mInfo = null!;
    public UIButton mButton = null!;

    public static GameObject BuildTemplate(Host host)
    {
        var root = UiKit.PopupRoot(host, TemplateName);
        var parts = UiKit.Panel(root, "LUCKYSPIN_TITLE", new Vector2(600, 560));
        var panel = root.AddComponent<pkUITurnTableGuidePanel>();
        var icon = UiKit.Icon(parts.Body, SpriteNames.IconTurnTable, new Vector2(150, 150), "Icon");
        icon.Rect.SetAnchored(Anchor.Top, new Vector2(150, 150), new Vector2(0, 0));
        panel.mInfo = UiKit.Text(parts.Body, "", Theme.FontSmall, Theme.TextDark, "Info");
        // The margin of 156 keeps the text clear of the 150-high icon, and 118 leaves room for the
        // button.
        panel.mInfo.Rect.Stretch(6, 156, 6, 118);
        panel.mButton = ActivityUi.Button(parts.Body, OkButtonName, "LUCKYSPIN_GUIDE_BUTTON", UiButtonStyle.Primary, (600 - 64 - 300) / 2f, 320, 300, 96, panel.BtnClickOk);
        return root;
    }

    public override void Init()
    {
        mInfo.Text = StrUtil.GetText("LUCKYSPIN_GUIDE_INFO");
        ActivityUi.SetLabel(mButton, "LUCKYSPIN_GUIDE_BUTTON");
        OpenPanel(PanelOpenType.SimpleScale);
    }

    public void BtnClickOk()
    {
        ClosePanel();
        // Leaving here skips SetPassGuide, so after an offline tap CheckTurnTableGuide can show
        // the introduction again.
        if (HttpNetController.CurHttpNetState != EHttpNetState.Connection)
        {
            pkUITipsManager.CreatTips(ActivityUi.NetErrorKey);
            return;
        }
        TurnTableManager.OpenTurnTablePanel();
        // Marked as passed only once the turn table has been asked to open; from then on
        // CheckTurnTableGuide returns early.
        ActivityServices.Get<TurnTableManager>()?.SetPassGuide();
    }
}
