/*
 * Settles a finished spin and supplies two small popups. TurnTablePrize.Take is called by the spin
 * board when its highlight has stopped: it writes the totals from the server's reply into the
 * save, then hands over to the shared reward offer. In both panels a static BuildTemplate creates
 * the objects and wires the button, and Init later fills in the texts and opens the panel, so Init
 * needs the fields that BuildTemplate has set. The guide's button leads on to the turn table
 * itself.
 */
using System.Numerics;
using FortuneMerge.Game.Analytics;
using FortuneMerge.Game.Activities.Common;
using FortuneMerge.Game.Ads;
using FortuneMerge.Game.Activities.Common.Panels;
using Microsoft.Extensions.Logging;
using FortuneMerge.Engine;

namespace FortuneMerge.Game.Activities.TurnTable.Panels;

/// <summary>
/// The prize just won, in one panel: it goes into its counter as the server's total, then the reward panel
/// shows it with its doubling offer (there is no second "take it" panel before that one).
/// </summary>
public static class TurnTablePrize
{
    /// <summary>
    /// The prize row decides the counter and the page, while the amounts come from the play reply:
    /// rewardCount is what was won and totalCount the new balance. A reward type outside the three
    /// cases returns at once, with nothing saved and no offer shown.
    /// </summary>
    public static void Take(Host host, ICommonReward prize, TurnTablePlay_esData play)
    {
        var save = SaveManager.Of(host);
        RewardType page;
        switch (prize.rewardType)
        {
            case CommonRewardType.CoinBagChip:
                save?.mPlayerData.SetCoinBagChip(play.totalCount, ESaveType.Overwrite);
                page = RewardType.GetCoinPackge;
                break;
            case CommonRewardType.IponeChip:
                save?.mPlayerData.SetIphoneChip(play.totalCount, ESaveType.Overwrite);
                page = RewardType.GetPhone;
                break;
            case CommonRewardType.Coin:
                save?.SetPlayerDiamond((int)play.rewardCount, (int)play.totalCount, ECoinGetType.Get, (int)EPropGetType.luckySpin, true, true);
                page = RewardType.GetCoin;
                break;
            default:
                return;
        }
        // The row holds this as a number, and just the value 1 turns the doubling offer on.
        var canDouble = prize.canDouble == 1;
        ActivityRewards.Offer(host, page, play.rewardCount, canDouble, EAdsSourceType.luckySpin, ERVRewardGetType.luckySpin);
    }
}

/// <summary>The turn table's three-text tips panel (title, message, one button with an optional action).</summary>
public sealed class pkUITurnTableTipsPanel : pkUISimpleTweenAction, IUiTemplate
{
    public const string MainButtonName = "BtnTipsOk";

    public static string TemplateName => CommonTipsManager.PanelName;

    public UIText mTitle = null!, mInfo = null!;
    public UIButton mButton = null!;
    private Action? _action;

    public static GameObject BuildTemplate(Host host)
    {
        var root = UiKit.PopupRoot(host, TemplateName);
        var parts = UiKit.Panel(root, "", Theme.PanelSmallSize);
        var panel = root.AddComponent<pkUITurnTableTipsPanel>();
        panel.mTitle = parts.Title;
        panel.mInfo = UiKit.Text(parts.Body, "", Theme.FontBody, Theme.TextDark, "Info");
        panel.mInfo.Rect.Stretch(10, 10, 10, 120);
        panel.mButton = ActivityUi.Button(parts.Body, MainButtonName, "", UiButtonStyle.Primary, (600 - 64 - 300) / 2f, 190, 300, 96, panel.BtnClickMain);
        return root;
    }

    /// <summary>
    /// title and info are text keys. The action is replaced at each call, null included, so a
    /// reused panel can't run the one left from an earlier showing.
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
        // Taken out of the field before it runs, so a second press finds null and the action runs
        // at most once per Init.
        var action = _action;
        _action = null;
        // A failing action is logged and swallowed, so that ClosePanel below still runs and the
        // player isn't stuck behind the popup.
        try { action?.Invoke(); }
        catch (Exception e) { Host.Logger<pkUITurnTableTipsPanel>().Error("提示面板动作出错: " + e); }
        ClosePanel();
    }

    public string InfoText => mInfo.Text;
}

/// <summary>The turn table's introduction after the first level-up reward; OK opens the turn table.</summary>
public sealed class pkUITurnTableGuidePanel : pkUISimpleTweenAction, IUiTemplate
{
    public const string OkButtonName = "BtnTurnTableGuideOk";

    public static string TemplateName => TurnTableManager.GuidePanelName;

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
        panel.mInfo.Rect.Stretch(6, 156, 6, 118);
        // x is (600 - 64 - 300) / 2 = 118, which centres the 300-wide button in the 536 left once
        // 64 is taken off the panel's width.
        panel.mButton = ActivityUi.Button(parts.Body, OkButtonName, "LUCKYSPIN_GUIDE_BUTTON", UiButtonStyle.Primary, (600 - 64 - 300) / 2f, 320, 300, 96, panel.BtnClickOk);
        return root;
    }

    public override void Init()
    {
        mInfo.Text = StrUtil.GetText("LUCKYSPIN_GUIDE_INFO");
        ActivityUi.SetLabel(mButton, "LUCKYSPIN_GUIDE_BUTTON");
        OpenPanel(PanelOpenType.SimpleScale);
    }

    /// <summary>
    /// The guide closes whatever the connection. Offline it then shows the network tip and leaves
    /// SetPassGuide uncalled; online it opens the turn table first and calls SetPassGuide after
    /// that.
    /// </summary>
    public void BtnClickOk()
    {
        ClosePanel();
        if (HttpNetController.StateOf(Host) != EHttpNetState.Connection)
        {
            pkUITipsManager.CreatTips(Host, ActivityUi.NetErrorKey);
            return;
        }
        TurnTableManager.OpenTurnTablePanel(Host);
        ActivityServices.Get<TurnTableManager>(Host)?.SetPassGuide();
    }
}
