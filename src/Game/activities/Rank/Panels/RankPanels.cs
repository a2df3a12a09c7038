/*
 * Builds and drives the rank panels: the production readout, the comparison with its hint, the
 * rank-up or rank-down choice, and the reward screen. RankPanels is the way in; each Open method
 * has the UI manager create a template and then calls the panel's Init, which opens it and draws
 * it through Redraw. Rank and production are read from GameDataCenter at each redraw, so the
 * panels hold only small display state such as an asked question or a doubled reward. A rank-up
 * goes from the choice panel or the board through RankUp, and on a first reach to the reward
 * screen, which claims the stars and can double them after a video.
 */
using FortuneMerge.Game.Activities.Common;
using System.Globalization;
using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Engine.Rendering;
using FortuneMerge.Engine.UI;
using FortuneMerge.Game.Ads;
using FortuneMerge.Game.Analytics;
using FortuneMerge.Game.Board;
using FortuneMerge.Game.Board.Screen;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Net;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.Tables;
using FortuneMerge.Game.UI;
using FortuneMerge.Game.UI.Art;
using FortuneMerge.Game.UI.Kit;
using static FortuneMerge.Game.UI.Kit.PanelPieces;
using FortuneMerge.Protocol;
using FortuneMerge.Game.Ads.Panels;
using FortuneMerge.Game.Activities.Common.Panels;

namespace FortuneMerge.Game.Activities.Rank.Panels;

/// <summary>Opens the rank panels and makes the rank-ups they lead to.</summary>
public static class RankPanels
{
    public static readonly Color Behind = Color.Hex("#e8453c");
    public static readonly Color Ahead = Color.Hex("#2fae3a");

    public static void OpenAttackInfo(Host host) => Open<pkUIPlayerLevelDuanPanel>(host, pkUIPlayerLevelDuanPanel.TemplateName, p => p.Init());

    public static void OpenRankUpDown(Host host, pkUIPlayerLevelDuanSeCondPanel.State state) =>
        Open<pkUIPlayerLevelDuanSeCondPanel>(host, pkUIPlayerLevelDuanSeCondPanel.TemplateName, p => p.Init(state));

    public static void OpenInfoNew(Host host) => Open<pkUIPlayerLevelDuanInfoPanelNew>(host, pkUIPlayerLevelDuanInfoPanelNew.TemplateName, p => p.Init());

    public static void OpenSuccess(Host host, RankConfigData row, bool firstTime) =>
        Open<pkUIPlayerLevelDuanSuccessfulPanel>(host, pkUIPlayerLevelDuanSuccessfulPanel.TemplateName, p => p.Init(row, firstTime));

    /// <summary>
    /// Init runs inside the AddUI callback because the panel object exists only then. A template
    /// without the expected component is left without Init.
    /// </summary>
    private static void Open<T>(Host host, string name, Action<T> init) where T : Component =>
        UIManager.Of(host)?.AddUI(name, UIMatchType.Height, UiType.Top, (go, _) =>
        {
            if (go.GetComponent<T>() is { } panel) init(panel);
        }, []);

    /// <summary>
    /// Rises one rank when the clock allows it: a rank reached for the first time shows its rewards (and its
    /// stars are claimed); one reached before only says so.
    /// </summary>
    public static bool RankUp(Host host)
    {
        var data = GameDataCenter.Of(host);
        // TryRankUp both tests and performs the rise, so it must be called once per attempt. False
        // here means nothing changed and nothing is shown.
        if (data == null || !data.TryRankUp(out var row, out var first) || row == null) return false;
        host.Logger(typeof(RankPanels)).Info("升段：" + data.CurRankLevel.ToString(CultureInfo.InvariantCulture));
        // Only a first reach opens the reward panel, and that panel's Init claims the stars;
        // rising again after a rank-down gives just the tip.
        if (first) OpenSuccess(host, row, true);
        else pkUITipsManager.CreatTips(host, "RANK_UP_SUCCESSFUL_TITLE");
        return true;
    }

    /// <summary>The board bar's offer once the clock is full: the rank-up and its rewards.</summary>
    public static void RankUpFromBoard(Host host) => RankUp(host);

    /// <summary>
    /// Writes the board's production a second against the rank's recommended production a second, the two
    /// rates the rank clock compares: green exactly when the clock runs fast (the board above the
    /// recommendation), red while it runs slow.
    /// </summary>
    public static void WriteComparison(UIText now, UIText recommended)
    {
        var data = GameDataCenter.Of(now.Host);
        // Without game data both rates are zero, which shows two zeros with the recommendation in
        // red.
        var mine = data?.CurAllBattleMechaAk ?? BigInteger.Zero;
        var wanted = data?.CurRankUpDps ?? BigInteger.Zero;
        now.Text = PerSecond(mine);
        recommended.Text = PerSecond(wanted);
        // Equal rates count as behind: 100 against 100 is red, 101 against 100 is green. The
        // colour uses the same ClockRunsFast rule so that the two cannot drift apart.
        recommended.Color = ClockRunsFast(mine, wanted) ? Ahead : Behind;
    }

    /// <summary>The rank clock's rule: six seconds a second while the board's rate beats the recommended one.</summary>
    public static bool ClockRunsFast(BigInteger boardPerSecond, BigInteger recommendedPerSecond) => boardPerSecond > recommendedPerSecond;

    /// <summary>
    /// The localized text is the format string and takes the shortened amount as its argument, so
    /// each translation needs a {0} for the number to appear.
    /// </summary>
    private static string PerSecond(BigInteger value) =>
        string.Format(CultureInfo.InvariantCulture, StrUtil.GetText("UI_GAS_PRODUCT_FRE"), MechaTool.GetCurrencyStringBigInteger(value));

    /// <summary>The two caption rows of an attack comparison, at y in a panel body of width w.</summary>
    public static (UIText Now, UIText Recommended) Comparison(GameObject body, float y, float w)
    {
        // Captions fill the left half and values the right. The second row starts 54 lower, which
        // is 44 of height and a gap of 10, so the pair takes 98 in all: from y 400 it ends at 498.
        Label(body, "RANK_CURREN_ATK_TEXT", 0, y, w / 2, 44, Theme.FontBody);
        var now = Value(body, "NowAtk", w / 2, y, w / 2, 44, Theme.FontBody, Theme.GoldDeep);
        Label(body, "RANK_RECOMMEND_ATK_TEXT", 0, y + 54, w / 2, 44, Theme.FontBody);
        var rec = Value(body, "RecommendAtk", w / 2, y + 54, w / 2, 44, Theme.FontBody);
        return (now, rec);
    }
}

/// <summary>The attack-info panel: the board's production over five seconds.</summary>
public sealed class pkUIPlayerLevelDuanPanel : pkUIFollowLanguagePanel, IUiTemplate
{
    public static string TemplateName => "pkUIPlayerLevelDuanPanel";
    public UIText mAtk = null!;

    public static GameObject BuildTemplate(Host host)
    {
        var root = UiKit.PopupRoot(host, TemplateName);
        var parts = UiKit.Panel(root, "INFO_TITLE", Theme.PanelSmallSize);
        LocalizedText.Mark(parts.Title, "INFO_TITLE");
        var panel = root.AddComponent<pkUIPlayerLevelDuanPanel>();
        panel.mAtk = Value(parts.Body, "AtkText", 0, 40, 536, 60, Theme.FontBody);
        Button(parts.Body, "BtnRankInfoClose", "INFO_CLOSE_BTN", UiButtonStyle.Primary, 138, 180, 260, 96, panel.Close);
        return root;
    }

    public override void Init()
    {
        OpenPanel(PanelOpenType.SimpleScale);
        FollowLanguage();
        Redraw();
    }

    /// <summary>
    /// Joins the caption and the formatted rate into one line, so both parts must be fetched again
    /// when the language changes. Missing game data reads as zero.
    /// </summary>
    protected override void Redraw() =>
        mAtk.Text = StrUtil.GetText("RANK_CURREN_ATK_TEXT") + ": " + string.Format(CultureInfo.InvariantCulture,
            StrUtil.GetText("UI_GAS_PRODUCT_FRE"), MechaTool.GetCurrencyStringBigInteger(Host, GameDataCenter.Of(Host)?.CurAllBattleMechaAk ?? BigInteger.Zero));

    /// <summary>
    /// Closing by this button also leads on to the rate-us panel, once this one has been told to
    /// close.
    /// </summary>
    public void Close()
    {
        ClosePanel();
        pkUIRateUsPanel.ShowRateUs(Host);
    }
}

/// <summary>The attack comparison on its own, opened from the captions' question mark.</summary>
public sealed class pkUIPlayerLevelDuanInfoPanelNew : pkUIFollowLanguagePanel, IUiTemplate
{
    public static string TemplateName => "pkUIPlayerLevelDuanInfoPanelNew";
    public UIText mNow = null!, mRecommended = null!;

    public static GameObject BuildTemplate(Host host)
    {
        var root = UiKit.PopupRoot(host, TemplateName);
        var parts = UiKit.Panel(root, "RANK_TITLE", Theme.PanelSmallSize);
        LocalizedText.Mark(parts.Title, "RANK_TITLE");
        var panel = root.AddComponent<pkUIPlayerLevelDuanInfoPanelNew>();
        (panel.mNow, panel.mRecommended) = RankPanels.Comparison(parts.Body, 40, 536);
        // The comparison above starts at 40 and ends at 138, so the hint at 160 stays clear of it.
        Label(parts.Body, "RANK_INFO_HINT", 0, 160, 536, 120, Theme.FontSmall);
        return root;
    }

    public override void Init()
    {
        OpenPanel(PanelOpenType.SimpleScale);
        FollowLanguage();
        Redraw();
    }

    /// <summary>
    /// The widgets were stored by BuildTemplate; the shared writer fills them, so this panel and
    /// the rank-up panel show the same figures and colour.
    /// </summary>
    protected override void Redraw() => RankPanels.WriteComparison(mNow, mRecommended);
}

/// <summary>The rank-up or rank-down panel: the current rank, the next (or previous) one, the clock and the comparison.</summary>
public sealed class pkUIPlayerLevelDuanSeCondPanel : pkUIFollowLanguagePanel, IUiTemplate
{
    /// <summary>
    /// Decides which neighbour the second badge shows and whether the glow behind it is on. It does
    /// not limit the buttons, which depend on the rank itself.
    /// </summary>
    public enum State
    {
        RankDown = 0,
        RankUp = 1,
    }

    public static string TemplateName => "pkUIPlayerLevelDuanSeCondPanel";

    public pkUIShowDuanLevel mNowBadge = null!, mOtherBadge = null!;
    public UIButton mRankUp = null!, mRankDown = null!;
    public GameObject mNextEffect = null!;
    public UIText mNow = null!, mRecommended = null!;
    /// <summary>The question a first rank-down tap asks; the second tap confirms it.</summary>
    public UIText mRankDownAsk = null!;
    /// <summary>
    /// True between the first and second rank-down tap. Init resets it, so a reopened panel asks
    /// again.
    /// </summary>
    public bool RankDownAsked { get; private set; }
    public State mState;
    /// <summary>
    /// Copies made by Redraw. ClickRankDown works from NowLevel, so a Redraw must come before a
    /// tap, as Init ensures.
    /// </summary>
    public int NowLevel, NextLevel;

    public static GameObject BuildTemplate(Host host)
    {
        var root = UiKit.PopupRoot(host, TemplateName);
        var parts = UiKit.Panel(root, "RANK_TITLE", new Vector2(640, 900));
        LocalizedText.Mark(parts.Title, "RANK_TITLE");
        var body = parts.Body;
        var panel = root.AddComponent<pkUIPlayerLevelDuanSeCondPanel>();
        const float w = 576f;
        // Captions with the question mark that explains the comparison.
        Label(body, "INFO_CURRENT_RANK", 0, 0, w / 2, 44, Theme.FontSmall);
        Label(body, "INFO_NEXT_RANK", w / 2, 0, w / 2, 44, Theme.FontSmall);
        // The question mark opens the comparison panel through the body's Host, since this static
        // builder runs before the panel's Init.
        var ask = UiKit.Button(body, "?", UiButtonStyle.Secondary, new Vector2(56, 56), () => RankPanels.OpenInfoNew(body.Host), "BtnRankQuestion");
        Place(ask.Rect, w - 56, 0, 56, 56);

        panel.mNowBadge = pkUIShowDuanLevel.Build(body, "NowBadge", new Vector2(240, 220), pkUIShowDuanLevel.ShowLevelState.NowLevel, false);
        Place(panel.mNowBadge.GameObject.GetComponent<UIRect>()!, 24, 60, 240, 220);
        panel.mNextEffect = UiKit.Box(body, "NextEffect", Theme.GoldShine.WithAlpha(0.45f), 110f).GameObject;
        // The glow is 200 wide from x 332 and the badge 240 wide from x 312, so both are centred
        // on x 432.
        Place(panel.mNextEffect.GetComponent<UIRect>()!, w - 264 + 20, 60, 200, 200);
        panel.mOtherBadge = pkUIShowDuanLevel.Build(body, "OtherBadge", new Vector2(240, 220), pkUIShowDuanLevel.ShowLevelState.NextLevel, false);
        Place(panel.mOtherBadge.GameObject.GetComponent<UIRect>()!, w - 264, 60, 240, 220);
        var arrow = UiKit.Text(body, "→", 64, Theme.GoldDeep, "Arrow");
        Place(arrow.Rect, w / 2 - 40, 130, 80, 80);

        var clock = pkFightPanelDunalSlider.Build(UiKit.Node(body, "ClockRow"), new Vector2(380, 26), new Vector2(10, 0), "BtnClickUp", new Vector2(160, 70));
        // The clock's parent is placed, not the clock itself, so the whole row, with the button
        // beside the bar, moves together.
        Place(clock.GameObject.Parent!.GetComponent<UIRect>()!, 0, 300, w, 80);
        (panel.mNow, panel.mRecommended) = RankPanels.Comparison(body, 400, w);

        panel.mRankDown = Button(body, "BtnRankDown", "RANK_DOWN_BTN", UiButtonStyle.Secondary, 0, 580, 270, 100, panel.ClickRankDown);
        panel.mRankUp = Button(body, "BtnRankUpConfirm", "RANK_UP_BTN", UiButtonStyle.Primary, w - 270, 580, 270, 100, panel.ClickRankUp);
        // Sits under the two buttons, which end at y 680, and stays empty until a rank-down is
        // asked.
        panel.mRankDownAsk = Value(body, "RankDownAsk", 0, 690, w, 60, Theme.FontSmall, Theme.EnvelopeRed);
        return root;
    }

    public void Init(State state)
    {
        mState = state;
        // Cleared before Redraw, which picks the button label and the question from it.
        RankDownAsked = false;
        OpenPanel(PanelOpenType.SimpleScale);
        FollowLanguage();
        Redraw();
    }

    protected override void Redraw()
    {
        var data = GameDataCenter.Of(Host);
        // At least 1, so an empty rank table still gives a usable upper limit.
        var count = Math.Max(1, RankConfigC.GetCount());
        NowLevel = data?.CurRankLevel ?? 1;
        // The top rank has no next one and repeats itself: with 10 ranks, rank 9 gives 10 and rank
        // 10 gives 10.
        NextLevel = NowLevel >= count ? NowLevel : NowLevel + 1;
        // The state is set before the badge is drawn below, because that is what selects the rank
        // it shows.
        mOtherBadge.State = mState == State.RankDown ? pkUIShowDuanLevel.ShowLevelState.LastLevel : pkUIShowDuanLevel.ShowLevelState.NextLevel;
        mNextEffect.SetActive(mState == State.RankUp);
        mNowBadge.Draw();
        mOtherBadge.Draw();
        // Each button is hidden at its end of the ladder: no way down from rank 1 and no way up
        // from the last. With a single rank both are hidden.
        mRankDown.GameObject.SetActive(NowLevel > 1);
        ActivityUi.SetLabel(mRankDown, RankDownAsked ? "RANK_DOWN_CONFIRM" : "RANK_DOWN_BTN");
        mRankDownAsk.Text = RankDownAsked ? StrUtil.GetText("RANK_DOWN_ASK") : "";
        mRankUp.GameObject.SetActive(NowLevel < count);
        // The pattern is also false when there is no game data, so the button then looks disabled
        // instead of failing on null.
        UiKit.SetStyle(mRankUp, data is { CanUpDuan: true } ? UiButtonStyle.Primary : UiButtonStyle.Disabled);
        RankPanels.WriteComparison(mNow, mRecommended);
    }

    public void ClickRankUp()
    {
        // The condition is read again at the tap, because the button's look dates from the last
        // redraw and the clock may have changed since.
        if (GameDataCenter.Of(Host) is not { CanUpDuan: true }) return;
        // This panel closes first, so the reward panel or the tip that RankUp brings does not come
        // up over it.
        ClosePanel();
        RankPanels.RankUp(Host);
    }

    /// <summary>A rank-down is asked first (the button turns into its confirmation), done on the second tap.</summary>
    public void ClickRankDown()
    {
        var data = GameDataCenter.Of(Host);
        // Rank 1 is the floor. This check holds even if the tap arrives while the button should be
        // hidden.
        if (data == null || NowLevel <= 1) return;
        // The first tap only sets the flag and redraws, which changes the label and shows the
        // question; the rank and the analytics event wait for the second tap.
        if (!RankDownAsked)
        {
            RankDownAsked = true;
            Redraw();
            return;
        }
        GameDotting.Of(Host)?.SetAfDotting(EAfDottingType.rv_rankdown, null);
        // Moves down exactly one rank from the one shown: at 5 the confirmed tap sets 4.
        data.CurRankLevel = NowLevel - 1;
        ClosePanel();
    }
}

/// <summary>
/// The rank-up rewards: the output bonus, the stars and the discount the rank adds (each shown only when it
/// gives any). The stars are the server's; the video doubles them through the doubling endpoint.
/// </summary>
public sealed class pkUIPlayerLevelDuanSuccessfulPanel : pkUIFollowLanguagePanel, IUiTemplate
{
    public static string TemplateName => "pkUIPlayerLevelDuanSuccessfulPanel";

    public pkUIShowDuanLevel mBadge = null!;
    public GameObject mAtkItem = null!, mStarItem = null!, mSaleItem = null!;
    public UIText mAtkText = null!, mStarText = null!, mSaleText = null!;
    public UIButton mVideo = null!, mGet = null!;
    /// <summary>
    /// The rank whose rewards are shown; null until Init. The video reply reads it again for the
    /// number of stars.
    /// </summary>
    public RankConfigData? Row;
    /// <summary>
    /// False hides the stars and the video button, since stars belong only to a first reach.
    /// </summary>
    private bool _firstTime;
    /// <summary>
    /// Set after the server has confirmed the doubling; it doubles the star figure and hides the
    /// video button.
    /// </summary>
    private bool _doubled;

    public static GameObject BuildTemplate(Host host)
    {
        var root = UiKit.PopupRoot(host, TemplateName);
        var parts = UiKit.Panel(root, "RANK_UP_SUCCESSFUL_TITLE", new Vector2(640, 860));
        LocalizedText.Mark(parts.Title, "RANK_UP_SUCCESSFUL_TITLE");
        var body = parts.Body;
        const float w = 576f;
        var panel = root.AddComponent<pkUIPlayerLevelDuanSuccessfulPanel>();
        panel.mBadge = pkUIShowDuanLevel.Build(body, "Badge", new Vector2(260, 240), pkUIShowDuanLevel.ShowLevelState.NowLevel, false);
        Place(panel.mBadge.GameObject.GetComponent<UIRect>()!, (w - 260) / 2, 0, 260, 240);
        Label(body, "RANK_REWARD_TEXT", 0, 260, w, 44, Theme.FontBody);
        (panel.mAtkItem, panel.mAtkText) = Item(body, "AtkItem", SpriteNames.Shop.AttackIcon, 0);
        (panel.mStarItem, panel.mStarText) = Item(body, "StarItem", SpriteNames.Star, 1);
        (panel.mSaleItem, panel.mSaleText) = Item(body, "SaleItem", SpriteNames.Shop.SaleIcon, 2);
        panel.mVideo = Button(body, "BtnRankDouble", "DOUBLE_BTN", UiButtonStyle.Secondary, 0, 560, 270, 100, panel.ClickVideo);
        panel.mGet = Button(body, "BtnRankGet", "DAILY_GET_BTN", UiButtonStyle.Primary, w - 270, 560, 270, 100, panel.ClickGet);
        return root;
    }

    private static (GameObject, UIText) Item(GameObject body, string name, string icon, int index)
    {
        var node = UiKit.Node(body, name);
        // Starting places for the three boxes: x 12, 200 and 388, each 176 wide with a gap of 12.
        // Redraw moves them again according to how many are shown.
        Place(node.GetComponent<UIRect>()!, 12 + index * 188, 320, 176, 200);
        var box = UiKit.Box(node, "Back", Theme.PanelCreamShade, 20f, Theme.PanelBorder, 3f);
        box.Rect.Stretch();
        box.RaycastTarget = false;
        var image = UiKit.Icon(node, icon, new Vector2(100, 100), "Icon");
        image.Rect.SetAnchored(Anchor.Top, new Vector2(100, 100), new Vector2(0, 16));
        var text = UiKit.Text(node, "", Theme.FontBody, Theme.EnvelopeRed, "Text");
        text.Rect.SetAnchored(Anchor.Bottom, new Vector2(170, 56), new Vector2(0, -12));
        return (node, text);
    }

    /// <summary>Shows the rewards of a rank just reached; its stars are claimed when it was reached for the first time.</summary>
    public void Init(RankConfigData row, bool firstTime)
    {
        // The row and both flags are set before anything is drawn, because Redraw takes its
        // figures from them.
        Row = row;
        _firstTime = firstTime;
        _doubled = false;
        OpenPanel(PanelOpenType.SimpleScale);
        FollowLanguage();
        pkUITipsManager.CreatSaHuaEffect(Host, GameObject);
        Redraw();
        // The claim goes out by rank level and only when there are stars to give. Redraw does not
        // make it, so a language change cannot claim twice.
        if (firstTime && row.awardStar > 0) RankRewards.Claim(Host, row.level);
    }

    protected override void Redraw()
    {
        var row = Row;
        // With no row set yet there are no rewards to draw.
        if (row == null) return;
        mBadge.Draw();
        mAtkItem.SetActive(row.awardAtk != 0);
        mAtkText.Text = "+" + row.awardAtk.ToString(CultureInfo.InvariantCulture) + "%";
        // A rank reached before counts as zero stars, which hides both the star box and the video
        // button below.
        var stars = _firstTime ? row.awardStar : 0;
        mStarItem.SetActive(stars != 0);
        // Only the figure on screen is doubled here, for example 20 to 40; the balance is set from
        // the server's reply in ClickVideo.
        mStarText.Text = (_doubled ? stars * 2 : stars).ToString(CultureInfo.InvariantCulture);
        mSaleItem.SetActive(row.awardSale != 0);
        mSaleText.Text = "+" + row.awardSale.ToString(CultureInfo.InvariantCulture) + "%";
        mVideo.GameObject.SetActive(stars != 0 && !_doubled);
        // The rewards shown stand side by side in the middle.
        var shown = new[] { mAtkItem, mStarItem, mSaleItem }.Where(i => i.ActiveSelf).ToArray();
        // The boxes are picked by ActiveSelf, so the SetActive calls above must come before this
        // layout.
        const float itemWidth = 176f, gap = 12f, width = 576f;
        // Centres the row in the 576 wide body. One box starts at (576 - 176) / 2 = 200, two start
        // at 106 and 294, and three start at 12, 200 and 388.
        var left = (width - shown.Length * itemWidth - (shown.Length - 1) * gap) / 2f;
        for (var i = 0; i < shown.Length; i++) Place(shown[i].GetComponent<UIRect>()!, left + i * (itemWidth + gap), 320, itemWidth, 200);
    }

    /// <summary>
    /// Gives nothing itself: the stars were already claimed in Init, so this only closes and leads
    /// on to the rate-us panel.
    /// </summary>
    public void ClickGet()
    {
        ClosePanel();
        pkUIRateUsPanel.ShowRateUs(Host);
    }

    /// <summary>A rewarded video, then the server doubles the rank's stars.</summary>
    public void ClickVideo()
    {
        // Logged at the tap, so it counts attempts, including those where no ad is shown or the
        // video is not finished.
        GameDotting.Of(Host)?.SetAfDotting(EAfDottingType.rv_rankup, null);
        if (AdsLogic.Of(Host) is not { } ads) return;
        ads.ShowAds(EAdsSourceType.rankUp, AdsLogic.EAdsType.RV, watched =>
        {
            // An unfinished video or a lost connection ends here with the panel still open, so the
            // player can try again or take the plain reward.
            if (!watched || HttpNetController.StateOf(Host) != EHttpNetState.Connection) return;
            // The request carries the completion taken from the ad session, so it is built only
            // after the video has reported that it was watched.
            NetHttpManager.Request<RV_Double_ResData>(Host, ENetProType.reward_double, new VideoReward_ReqData { adCompletion = AdSessions.TakeCompletion(Host) }, reply =>
            {
                // A missing reply or an error code changes nothing: no stars are added and the
                // panel stays open.
                if (reply is not { error_code: (int)ENetCodeType.Succeed }) return;
                // The row's stars are passed as the amount gained and the server's reward_total as
                // the resulting balance. This comes before the IsDestroyed test so that a player
                // who closed the panel while waiting still gets the stars.
                SaveManager.Of(Host)?.SetPlayerDiamond(Row?.awardStar ?? 0, (int)reply.reward_total, ECoinGetType.Double, 0, true, true);
                if (IsDestroyed) return;
                // Set before Redraw so that the doubled figure is drawn and the video button is
                // gone by the time the panel closes.
                _doubled = true;
                Redraw();
                ClosePanel();
                pkUIRateUsPanel.ShowRateUs(Host);
            });
        });
    }
}
