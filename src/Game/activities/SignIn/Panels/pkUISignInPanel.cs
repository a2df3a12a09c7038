/*
 * Shows a seven-day sign-in calendar as a popup and pays out the current day's reward. Open adds
 * the template to the UI and calls Init, which draws the days locked and asks SignInManager for
 * the server's reply; OnOpenReply then sets each pkUISignInItem from it. A press on the button
 * runs BtnClickBtnGet, which picks the current day's item, and that item sends the sign-in and
 * pays when the answer comes. Panel and items take the replies from the manager's mSaveSignInData,
 * so their callbacks must run only after a reply is stored there.
 */
using System.Globalization;
using System.Numerics;
using FortuneMerge.Game.Analytics;
using FortuneMerge.Game.Activities.Common;
using FortuneMerge.Game.Ads;
using FortuneMerge.Game.Activities.Common.Panels;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Game.Activities.SignIn.Panels;

/// <summary>The seven-day calendar: six coin days and the day-7 box, and one button that signs in for today.</summary>
public sealed class pkUISignInPanel : pkUISimpleTweenAction, IUiTemplate
{
    public const string GetButtonName = "BtnSignInGet";
    public const int Days = 7;
    private const float CellW = 172f, CellH = 196f, Gap = 14f;

    public static string TemplateName => "pkUISignInPanel";

    public readonly Dictionary<int, pkUISignInItem> SignItem = new();
    public UIButton BtnGet = null!;
    public UIText mTitle = null!;
    public GameObject mContent = null!;

    public static void OnRegistered(Host host) => ActivityHooks.RegisterHooks(host);

    public static GameObject BuildTemplate(Host host)
    {
        var root = UiKit.PopupRoot(host, TemplateName);
        var parts = UiKit.Panel(root, "COLLECT_CONIS_TITTLE", Theme.PanelSize);
        var panel = root.AddComponent<pkUISignInPanel>();
        panel.mTitle = parts.Title;
        panel.mContent = UiKit.Node(parts.Body, "mContent");
        for (var day = 1; day <= Days; day++)
        {
            // Days 1 to 6 fill a grid three wide: day 5 gets column 4 % 3 = 1 and row 4 / 3 = 1,
            // so x = 186 and y = 210. Day 7 takes the whole third row, at y = 420 with width 3 *
            // 172 + 2 * 14 = 544.
            var (x, y, w, h) = day < Days
                ? (((day - 1) % 3) * (CellW + Gap), ((day - 1) / 3) * (CellH + Gap), CellW, CellH)
                : (0f, 2 * (CellH + Gap), 3 * CellW + 2 * Gap, 150f);
            panel.SignItem[day] = pkUISignInItem.Build(panel.mContent, day, x, y, w, h);
        }
        // Centred under the 544-wide grid: x = (544 - 320) / 2 = 112. Its y of 420 + 168 = 588
        // leaves 18 below the day-7 box, which ends at 570. Changing that box's height means
        // changing the 168 too.
        panel.BtnGet = ActivityUi.Button(parts.Body, GetButtonName, "COLLECT_CONIS_COLLECT", UiButtonStyle.Disabled,
            (3 * CellW + 2 * Gap - 320) / 2f, 2 * (CellH + Gap) + 168, 320, 104, panel.BtnClickBtnGet);
        return root;
    }

    private SignInManager? Manager => ActivityServices.Get<SignInManager>(Host);

    /// <summary>Opens with the calendar locked until the server's reply says which day it is.</summary>
    public override void Init()
    {
        mTitle.Text = StrUtil.GetText("COLLECT_CONIS_TITTLE");
        ActivityUi.SetLabel(BtnGet, "COLLECT_CONIS_COLLECT");
        // A null reply leaves each item in State.Lock, so a press before the answer arrives sends
        // nothing.
        foreach (var (day, item) in SignItem) item.Init(day, null);
        SetGetButton(false);
        OpenPanel(PanelOpenType.SimpleScale);
        // Without a manager, or offline, the callback does not run and the calendar stays locked.
        Manager?.player_signInOpenPanel(OnOpenReply);
    }

    private void OnOpenReply()
    {
        // The reply can come after the player has closed the panel, so this check must stay ahead
        // of any access to the button or the items.
        if (IsDestroyed || !GameObject.ActiveInHierarchy) return;
        var reply = Manager?.mSaveSignInData.playerSignInOpenPanel_ReqData;
        // A missing reply counts as nothing to sign, the same as signState false.
        SetGetButton(reply?.signState == true);
        foreach (var (day, item) in SignItem) item.Init(day, reply);
    }

    /// <summary>
    /// Changes the look only. BtnClickBtnGet does not read it; the item's mNowState decides whether
    /// a sign-in is sent.
    /// </summary>
    private void SetGetButton(bool orange) => UiKit.SetStyle(BtnGet, orange ? UiButtonStyle.Primary : UiButtonStyle.Disabled);

    /// <summary>Signs in for today's cell (or logs why not).</summary>
    public void BtnClickBtnGet()
    {
        if (HttpNetController.StateOf(Host) != EHttpNetState.Connection)
        {
            pkUITipsManager.CreatTips(Host, ActivityUi.NetErrorKey);
            return;
        }
        var manager = Manager;
        if (manager == null) return;
        // dayCount is the number of days already signed. The last open reply comes first; the
        // saved SignInCheckDay stands in when there is none.
        var dayCount = manager.mSaveSignInData.playerSignInOpenPanel_ReqData?.dayCount ?? manager.mSaveSignInData.SignInCheckDay;
        // With 2 days signed the item is 3. With all 7 signed, 8 is clamped to 7, an item already
        // in State.Signed, so the press only logs and no key outside SignItem is looked up.
        var id = Math.Clamp(dayCount + 1, 1, SignItem.Count);
        // The callback greys the button once a reply is stored, whether or not that reply grants
        // the reward.
        SignItem[id].BtnClick(manager, () => SetGetButton(false));
    }

    public void BtnClickClose() => ClosePanel();


    /// <summary>Opens the calendar from the board screen.</summary>
    public static void Open(Host host)
    {
        if (HttpNetController.StateOf(host) != EHttpNetState.Connection)
        {
            pkUITipsManager.CreatTips(host, ActivityUi.NetErrorKey);
            return;
        }
        // Init runs from AddUI's callback because it needs the panel component of the object that
        // was added.
        UIManager.Of(host)?.AddUI(TemplateName, UIMatchType.Height, UiType.Top, static (go, _) => go.GetComponent<pkUISignInPanel>()?.Init(), []);
    }
}

/// <summary>One day of the calendar: not signed (its reward) or signed (a tick), a coin or the day-7 box.</summary>
public sealed class pkUISignInItem : Component
{
    public enum State
    {
        Signed = 0,
        CanSign = 1,
        Lock = 2,
    }

    public enum ShowType
    {
        Coin = 0,
        Box = 1,
    }

    public int mId;
    public int mReward;
    public State mNowState = State.Lock;
    public ShowType showType;
    public GameObject ShowWeiQianDao = null!, ShowQianDaoGuo = null!;
    public UIImage mFace = null!, mCoin = null!, mBox = null!, mStrip = null!, mGlow = null!;
    public UIText mDayText = null!, mCountText = null!, mStripText = null!, mSignedText = null!;

    /// <summary>
    /// The day's row in the reward table, or null when the table has none. The day then shows a
    /// reward of 0, its label falls back to mId and doubling is off.
    /// </summary>
    private DailyRewardData? _row;

    internal static pkUISignInItem Build(GameObject parent, int day, float x, float y, float w, float h)
    {
        var face = UiKit.Box(parent, "Day" + day.ToString(CultureInfo.InvariantCulture), Theme.PanelCreamShade, 20f, Theme.PanelBorder, 4f);
        ActivityUi.At(face, x, y, w, h);
        face.RaycastTarget = false;
        var item = face.GameObject.AddComponent<pkUISignInItem>();
        item.mFace = face;
        var go = face.GameObject;
        item.mGlow = UiKit.Icon(go, SpriteNames.Rays, new Vector2(h * 1.1f), "Glow");
        item.mGlow.Color = Color.White.WithAlpha(0.55f);

        // The unsigned and signed views are sibling nodes over the same face. Both are built once,
        // and Redraw shows exactly one of them.
        item.ShowWeiQianDao = UiKit.Node(go, "ShowWeiQianDao");
        var open = item.ShowWeiQianDao;
        item.mDayText = UiKit.Outline(ActivityUi.Label(open, "DayText", "", 0, 6, w, 36, Theme.FontSmall, Theme.TextLight, TextAlign.Center),
            Theme.PanelBorderDark);
        // Half the shorter side: 86 for a 172 by 196 cell.
        var iconSize = new Vector2(MathF.Min(w, h) * 0.5f);
        item.mCoin = UiKit.Icon(open, SpriteNames.Gold, iconSize, "Coin");
        item.mBox = UiKit.Icon(open, SpriteNames.TurnTable.CoinBagReward, new Vector2(h * 0.66f), "Box");
        item.mCountText = UiKit.Outline(ActivityUi.Label(open, "CountText", "", 0, h - 48, w, 40, Theme.FontBody, Theme.NumberGold, TextAlign.Center),
            Theme.PrimaryOutline);
        // The strip sits where the count text is, so Redraw shows the strip for the box and the
        // count for a coin day, not both.
        item.mStrip = UiKit.Box(open, "Strip", Theme.RibbonRed, 12f, Theme.RibbonDark, 3f);
        ActivityUi.At(item.mStrip, w * 0.2f, h - 46, w * 0.6f, 38);
        item.mStripText = UiKit.Outline(UiKit.Text(item.mStrip.GameObject, "COLLECT_CONIS_BOX", Theme.FontSmall, Theme.TextLight, "StripText"),
            Theme.RibbonDark);

        item.ShowQianDaoGuo = UiKit.Node(go, "ShowQianDaoGuo");
        var done = item.ShowQianDaoGuo;
        var dim = UiKit.Box(done, "Dim", Color.Black.WithAlpha(0.35f), 20f);
        dim.RaycastTarget = false;
        var tick = UiKit.Box(done, "Tick", Theme.GreenBottom, 30f, Theme.GreenOutline, 4f);
        tick.Rect.SetAnchored(Anchor.Center, new Vector2(60, 60), new Vector2(0, -12));
        UiKit.Outline(UiKit.Text(tick.GameObject, "✓", 40, Theme.TextLight, "Mark"), Theme.GreenOutline);
        item.mSignedText = UiKit.Outline(ActivityUi.Label(done, "SignedText", "COLLECT_CONIS_CANNOT", 0, h - 48, w, 40, Theme.FontSmall,
            Theme.TextLight, TextAlign.Center));
        return item;
    }

    /// <summary>Sets the day from its row and the server's reply (none yet: locked).</summary>
    public void Init(int ID, Protocol.PlayerSignInOpenPanel_resData? reply)
    {
        // Runs twice per opening, first with no reply and then with the stored one, so each field
        // is set afresh here.
        mId = ID;
        showType = ID == pkUISignInPanel.Days ? ShowType.Box : ShowType.Coin;
        _row = DailyRewardC.mDailyRewards.GetValueOrDefault(ID);
        mReward = _row?.coinsCount ?? 0;
        // Lock is the starting point; only a reply can move the day out of it.
        mNowState = State.Lock;
        if (reply != null)
        {
            // With dayCount 2, days 1 and 2 are signed, day 3 is today and days 4 to 7 stay
            // locked. Day 3 becomes CanSign only if signState is true; otherwise it stays locked
            // as well.
            var today = reply.dayCount + 1;
            if (ID < today) mNowState = State.Signed;
            else if (ID == today && reply.signState)
            {
                Host.Logger<pkUISignInItem>().Info("可以签到");
                mNowState = State.CanSign;
            }
        }
        Redraw();
    }

    private void Redraw()
    {
        var signed = mNowState == State.Signed;
        ShowWeiQianDao.SetActive(!signed);
        ShowQianDaoGuo.SetActive(signed);
        var box = showType == ShowType.Box;
        mBox.GameObject.SetActive(box);
        mStrip.GameObject.SetActive(box);
        mCoin.GameObject.SetActive(!box);
        mCountText.GameObject.SetActive(!box);
        mGlow.GameObject.SetActive(mNowState == State.CanSign);
        mFace.Color = mNowState == State.CanSign ? Theme.GoldShine : Theme.PanelCreamShade;
        mDayText.Text = ActivityUi.Format("DAILY_TITLT_DAY", _row?.id ?? mId);
        mCountText.Text = "+" + mReward.ToString(CultureInfo.InvariantCulture);
        mStripText.Text = StrUtil.GetText("COLLECT_CONIS_BOX");
        mSignedText.Text = StrUtil.GetText("COLLECT_CONIS_CANNOT");
    }

    /// <summary>Starts today's sign-in when this day can be signed; returns the reward it would pay, else 0.</summary>
    public int BtnClick(SignInManager manager, Action action)
    {
        // Only CanSign gets past this switch, so a second press after payment sends nothing.
        switch (mNowState)
        {
            case State.Lock:
                Host.Logger<pkUISignInItem>().Info("我还没到日期");
                return 0;
            case State.Signed:
                Host.Logger<pkUISignInItem>().Info("我已经签过了");
                return 0;
        }
        // The stored reply is read inside the callback, when it is the answer to this request. A
        // false from player_signin gives 0.
        if (!manager.player_signin(() =>
            {
                action();
                PayOut(manager.mSaveSignInData.playerSignIn_ResData);
            })) return 0;
        // This is the table's amount, returned without waiting for payment. What is paid comes
        // from the reply's rewardCount in PayOut.
        return mReward;
    }

    private void PayOut(Protocol.PlayerSignIn_resData? reply)
    {
        // A null reply and one with state false both stop here: no coins are added and the day
        // keeps its state.
        if (reply is not { state: true })
        {
            Host.Logger<pkUISignInItem>().Info("日期不到");
            return;
        }
        Host.Logger<pkUISignInItem>().Info("领取奖励！");
        // Both the gain and the coin count are taken from the reply; nothing is added up here.
        SaveManager.Of(Host)?.SetPlayerDiamond(reply.rewardCount, reply.coinCount, ECoinGetType.Get, (int)EPropGetType.login, true, true);
        var canDouble = _row?.canDouble == 1;
        // A day without a table row uses the GetCoin reward page and cannot be doubled.
        ActivityRewards.Offer(Host, (RewardType)(_row?.rewardPageId ?? (int)RewardType.GetCoin), (float)reply.rewardCount, canDouble,
            EAdsSourceType.login, ERVRewardGetType.login);
        ReflashBtnState();
    }

    /// <summary>Marks the day signed.</summary>
    public void ReflashBtnState()
    {
        // Set locally, so the tick appears without asking for the calendar again.
        mNowState = State.Signed;
        Redraw();
    }
}
