/*
 * Exercises the reward panel and the rating prompt inside an AdsRun, which supplies the host, the
 * save, the recorded events and an ad network whose videos the test ends by hand. A test opens a
 * panel through the board hook, the panel manager or the prompt's own static call, presses its
 * buttons, ends the video with Watch or CloseEarly, and then runs frames until the result shows.
 * The tests that involve payment by the server start a loopback server first, log in and set the
 * connected state before they ask for a reward.
 */
using FortuneMerge.Game.UI;
using System.Numerics;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Engine.UI;
using FortuneMerge.Game.Ads;
using FortuneMerge.Engine;
using FortuneMerge.Game.Board;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Net;
using FortuneMerge.Game.Tables;
using FortuneMerge.Game.Tests.Net;
using FortuneMerge.Protocol;
using EAdsType = FortuneMerge.Game.Ads.AdsLogic.EAdsType;
using FortuneMerge.Game.Ads.Panels;

namespace FortuneMerge.Game.Tests.Ads;

public class CommonPanelTests
{
    /// <summary>
    /// Runs the caller's action, polls until the panel can be found, then gives it 20 more frames
    /// before the test touches it. A panel that never appears fails here and not later on a null.
    /// </summary>
    private static CommonPanel Open(AdsRun run, Action open)
    {
        open();
        // The polling lambda stores what it finds, so panel is not null once RunUntil has returned
        // true.
        CommonPanel? panel = null;
        Assert.True(run.Host.RunUntil(() => (panel = run.Find<CommonPanel>()) != null, 10), "the reward panel did not open");
        run.Frames(20);
        return panel!;
    }

    /// <summary>
    /// Fails with the target's path when the driver cannot reach it, so a hidden or covered button
    /// is not mistaken for a press without effect. The two frames let the press be handled.
    /// </summary>
    private static void Click(AdsRun run, GameObject target)
    {
        Assert.True(UITestDriver.Click(run.Host, target), target.Path + " could not be reached");
        run.Frames(2);
    }

    [Fact]
    public void A_level_up_reward_the_board_was_paid_opens_the_doubling_panel()
    {
        using var run = new AdsRun();
        var panel = Open(run, () => BoardHooks.Of(run.Host).OpenLevelUpReward(new FortuneUpResData { rewardCoin = 30, coinSum = 130 }));
        // The panel must carry the reward of 30 and not the new balance of 130.
        Assert.Equal((RewardType.FortuneLevel, 30f, true), (panel._rewardType, panel._rewardValue, panel._isDouble));
        Assert.Equal((EAdsSourceType.LevelUp, ERVRewardGetType.levelUP, EAdsType.RV), (panel._sourceType, panel._eRVRewardGetType, panel._adsRequestType));
    }

    [Fact]
    public void A_level_up_reward_names_the_stars_it_paid_and_flies_them_into_the_star_counter()
    {
        using var run = new AdsRun();
        var panel = Open(run, () => BoardHooks.Of(run.Host).OpenLevelUpReward(new FortuneUpResData { rewardCoin = 50, coinSum = 150 }));
        Assert.Contains("50", panel.TxtTips.Text);
        Assert.Contains(CurrencyText.Stars, panel.TxtTips.Text);
        // The extra half second puts the close safely past the count-down, which is measured by
        // CloseSeconds.
        run.Host.RunSeconds(CommonPanel.CloseSeconds + 0.5f);
        panel.Close();
        // What flies is the 50 just paid, not the sum of 150.
        Assert.Equal((ShowType.Star, 50L), panel.Flown);
        // The flight is a panel of its own that opens after the close, so it has to be polled for.
        FortuneMerge.Game.UI.pkUIComeInPanel? fly = null;
        Assert.True(run.Host.RunUntil(() => (fly = run.Find<FortuneMerge.Game.UI.pkUIComeInPanel>()) != null, 30));
        Assert.Equal(ShowType.Star, fly!.NowShowType);
        // A coins page flies coins, and only once its video paid them; chips fly nowhere.
        Assert.Equal(ShowType.Coin, CommonPanel.CounterOf(RewardPagC.GetInfoByID(RewardType.GetFortune)));
        Assert.Null(CommonPanel.CounterOf(RewardPagC.GetInfoByID(RewardType.GetPhone)));
    }

    [Fact]
    public void Closing_a_level_up_reward_introduces_the_turn_table_once_it_is_unlocked()
    {
        using var run = new AdsRun();
        // No server is started in this test, so the connected state is set by hand.
        HttpNetController.SetStateForTest(EHttpNetState.Connection);
        // The highest level is set to exactly the unlock level, which pins that reaching it is
        // enough and passing it is not needed.
        GameDataCenter.Instance!.CurMaxMechaLevel = ConstConfigInfoC.mData.UNLOCK_SPIN_LEVEL;
        var panel = Open(run, () => BoardHooks.Of(run.Host).OpenLevelUpReward(new FortuneUpResData { rewardCoin = 50, coinSum = 150 }));
        run.Host.RunSeconds(CommonPanel.CloseSeconds + 0.5f);
        panel.Close();
        Assert.True(run.Host.RunUntil(() => run.Find<FortuneMerge.Game.Activities.TurnTable.Panels.pkUITurnTableGuidePanel>() != null, 60),
            "the turn-table introduction did not open");
    }

    [Fact]
    public async Task A_level_up_reward_is_doubled_once_by_the_real_server_even_when_the_button_is_pressed_twice()
    {
        // The server must exist first because the run needs its address. Disposal goes in reverse
        // order, so the run ends while the server is still up.
        await using var server = await LoopbackServer.StartAsync();
        using var run = new AdsRun(baseUrl: server.BaseUrl);
        Assert.Equal(0, run.Send<PlayerLogin_ResData>(ENetProType.auth, new PlayerLogin_ReqData { platform = 0, device_id = "ads-1" })!.error_code);
        HttpNetController.SetStateForTest(EHttpNetState.Connection);
        var paid = run.Send<FortuneUpResData>(ENetProType.fortune_levelup, new FortuneUpReqData { fortuneLevel = 3 })!;
        Assert.Equal(0, paid.error_code);
        // The level-up was requested directly and not through the board, so the test writes the
        // payment into the save itself. The balance checked after the doubling builds on this one.
        run.Save.SetPlayerDiamond(paid.rewardCoin, paid.coinSum, FortuneMerge.Game.Save.ECoinGetType.Get, 3, true, true);

        var panel = Open(run, () => CommonPanelManager.OpenPanel(run.Host, RewardType.FortuneLevel, paid.rewardCoin, true,
            EAdsSourceType.LevelUp, EAdsType.RV, ERVRewardGetType.levelUP));
        Assert.True(panel.BtRvObj.ActiveInHierarchy);
        // Kept so that the later check can show that doubling only appends its mark to this text.
        var text = panel.TxtTips.Text;

        Click(run, panel.BtRvObj);
        // While the server opens the video's session the spinner holds the screen: a second press may not even land.
        UITestDriver.Click(run.Host, panel.BtRvObj);
        run.ShownVideo();
        run.Frames(3);
        // An ad without a listener has been made but not shown to anyone, so the filter counts
        // videos really in use. A second one started by the double press would break the Single.
        Assert.Single(run.Network.Made, a => a.Kind == AdSlotKind.RewardedVideo && a.Listener != null);
        run.Network.Made.Single(a => a.Kind == AdSlotKind.RewardedVideo && a.Listener != null).Watch();
        Assert.True(run.Host.RunUntil(() => panel.Doubled, 2000), "the doubling was not paid");

        // coinSum already contains the reward once, so doubling adds it one more time: a reward of
        // 30 with a sum of 130 must end at 160.
        Assert.Equal(paid.coinSum + paid.rewardCoin, run.Save.mPlayerData.PlayerDiamond);
        Assert.Equal(text + CommonPanel.DoubleMark, panel.TxtTips.Text);
        if (panel.CoinTipsRoot.ActiveSelf) Assert.Equal(CommonPanel.CashLine(run.Save.mPlayerData.PlayerDiamond), panel.TxtCoinValue.Text);
        Assert.False(panel.BtRvObj.ActiveInHierarchy);
        Assert.True(panel._isClose);
        // The server pays it once only, whatever the client asks.
        var again = run.Send<RV_Double_ResData>(ENetProType.reward_double, new HttpReqDataBase())!;
        // Any code other than zero counts as a refusal; the test does not depend on which one is
        // sent.
        Assert.NotEqual(0, again.error_code);
        Assert.Contains("coin_double", run.EventNames("tga"));

        // Closing after a watched video shows no interstitial.
        var inters = run.Network.Made.Count(a => a.Kind == AdSlotKind.FullScreenVideo && a.Listener != null);
        // The number of shown interstitials was taken just before this close. The 40 frames give a
        // new one time to appear, so an equal count afterwards means that none was shown.
        panel.Close();
        run.Frames(40);
        Assert.Equal(inters, run.Network.Made.Count(a => a.Kind == AdSlotKind.FullScreenVideo && a.Listener != null));
        Assert.Null(run.Find<CommonPanel>());
    }

    [Fact]
    public async Task A_doubling_the_server_pays_after_the_panel_has_closed_still_reaches_the_balance()
    {
        await using var server = await LoopbackServer.StartAsync();
        using var run = new AdsRun(baseUrl: server.BaseUrl);
        run.Send<PlayerLogin_ResData>(ENetProType.auth, new PlayerLogin_ReqData { platform = 0, device_id = "ads-2" });
        HttpNetController.SetStateForTest(EHttpNetState.Connection);
        var paid = run.Send<FortuneUpResData>(ENetProType.fortune_levelup, new FortuneUpReqData { fortuneLevel = 4 })!;
        // Unlike the test above, this one does not write the level-up payment into the save
        // itself, yet the final balance must still be the server's sum plus the reward.
        var panel = Open(run, () => CommonPanelManager.OpenPanel(run.Host, RewardType.FortuneLevel, paid.rewardCoin, true,
            EAdsSourceType.LevelUp, EAdsType.RV, ERVRewardGetType.levelUP));

        Click(run, panel.BtRvObj);
        run.Frames(2);
        run.ShownVideo().Watch();
        // The close unlocks with the watched video (once the server has finished its session); the player leaves
        // before the server has answered the doubling.
        Assert.True(run.Host.RunUntil(() => panel._isClose, 2000));
        panel.Close();
        // The panel is already closed, so the wait is on the saved balance, the only place where
        // the late payment can be seen.
        Assert.True(run.Host.RunUntil(() => run.Save.mPlayerData.PlayerDiamond == paid.coinSum + paid.rewardCoin, 2000));
        // Doubled stays false because the answer came after the close. Waiting on that flag here
        // would time out although the stars were paid.
        Assert.False(panel.Doubled);
    }

    [Fact]
    public void The_close_button_counts_down_three_seconds_and_declining_the_offer_shows_an_interstitial()
    {
        using var run = new AdsRun();
        var panel = Open(run, () => CommonPanelManager.OpenPanel(run.Host, RewardType.GetCoin, 50f, true,
            EAdsSourceType.dailyTask, EAdsType.RV, ERVRewardGetType.dailyTask));
        // The label only shows the count; the object to press is its parent.
        var close = panel.TxtClose.GameObject.Parent!;
        // The first reading is taken before any waiting. Each pass then presses too early, checks
        // that the panel is still there and waits a second, which gives 3, then 2, 1 and X.
        var shown = new List<string> { panel.TxtClose.Text };
        for (var i = 0; i < 3; i++)
        {
            Click(run, close);
            Assert.NotNull(run.Find<CommonPanel>());
            run.Host.RunSeconds(1f);
            shown.Add(panel.TxtClose.Text);
        }
        Assert.Equal(["3", "2", "1", "X"], shown);

        Click(run, close);
        run.Frames(40);
        Assert.Null(run.Find<CommonPanel>());
        // The listener shows that the interstitial was really put on screen and not merely loaded.
        Assert.NotNull(run.Network.Made.LastOrDefault(a => a.Kind == AdSlotKind.FullScreenVideo && a.Listener != null));
        Assert.Contains("c_interstitial_request", run.EventNames("af"));
        // Closing must also destroy the feed ad shown with the panel. Single further demands that
        // just one such ad was ever in use.
        Assert.True(run.Network.Made.Single(a => a.Kind == AdSlotKind.ExpressFeed && a.Listener != null).Destroyed);
    }

    [Fact]
    public void Back_is_the_close_button_it_waits_out_the_count_down_and_never_closes_what_lies_under()
    {
        using var run = new AdsRun();
        var panel = Open(run, () => CommonPanelManager.OpenPanel(run.Host, RewardType.GetCoin, 50f, true,
            EAdsSourceType.dailyTask, EAdsType.RV, ERVRewardGetType.dailyTask));
        // Forty frames are enough for a close to run to its end, so a panel still present
        // afterwards has ignored the key.
        void Back()
        {
            run.Host.Input.KeyPressed(Engine.Input.Key.Escape);
            run.Frames(40);
        }

        // These two presses take 80 frames, on top of the 20 in Open. Together they must stay
        // inside the count-down, or the second press would rightly close the panel.
        Back();
        Back();
        Assert.NotNull(run.Find<CommonPanel>());
        // Longer than the whole three-second count-down, so the next press is accepted however
        // much time had passed before.
        run.Host.RunSeconds(3.2f);
        Back();
        Assert.Null(run.Find<CommonPanel>());
        Assert.NotNull(run.Network.Made.LastOrDefault(a => a.Kind == AdSlotKind.FullScreenVideo && a.Listener != null));
    }

    [Fact]
    public void A_coin_offer_pays_its_coins_after_the_video_and_a_failed_video_leaves_the_panel_as_it_was()
    {
        using var run = new AdsRun();
        // This reward goes to PlayerMoney, while the level-up rewards above go to PlayerDiamond.
        var before = run.Save.mPlayerData.PlayerMoney;
        var panel = Open(run, () => CommonPanelManager.OpenPanel(run.Host, RewardType.GetFortune, new BigInteger(22200), true,
            EAdsSourceType.luckyGasReward, EAdsType.RV, ERVRewardGetType.none));
        Assert.Contains(MechaTool.GetCurrencyStringBigInteger(22200), panel.TxtTips.Text);
        // The root holding the cash line, which values diamonds, stays hidden for a coin reward.
        Assert.False(panel.CoinTipsRoot.ActiveInHierarchy);

        Click(run, panel.BtRvObj);
        run.Frames(2);
        // Closing early must cost nothing and pay nothing: the panel and its button remain, and
        // the balance is unchanged.
        run.ShownVideo().CloseEarly();
        run.Frames(10);
        Assert.NotNull(run.Find<CommonPanel>());
        Assert.True(panel.BtRvObj.ActiveInHierarchy);
        Assert.Equal(before, run.Save.mPlayerData.PlayerMoney);

        // The same button must work again after the failed attempt. This time nobody calls Close,
        // so the panel has to pay and close by itself.
        Click(run, panel.BtRvObj);
        run.Frames(2);
        run.ShownVideo().Watch();
        run.Frames(40);
        Assert.Equal(before + 22200, run.Save.mPlayerData.PlayerMoney);
        Assert.Null(run.Find<CommonPanel>());
    }

    /// <summary>
    /// Ten thousand diamonds are worth one yuan. 12399 is 1.2399 and is cut to 1.23, and 125 is
    /// 0.0125 and becomes 0.01.
    /// </summary>
    [Theory]
    [InlineData(12345, "12345≈1.23元")]
    [InlineData(12399, "12399≈1.23元")]   // cut to two decimals as the profile shows it, never rounded up
    [InlineData(10000, "10000≈1.00元")]
    [InlineData(125, "125≈0.01元")]
    [InlineData(0, "0≈0.00元")]
    public void The_cash_line_shows_the_balance_and_its_value_in_yuan(int diamonds, string expected)
    {
        using var run = new AdsRun();
        Assert.Equal(expected, CommonPanel.CashLine(diamonds));
    }

    [Fact]
    public void The_rating_prompt_shows_once_from_rank_three_on_even_after_a_restart()
    {
        // Both runs share this store, which is how the test plays a restart: the first run is
        // disposed before the second begins.
        var prefs = new MemoryPreferenceStore();
        using (var run = new AdsRun(prefs: prefs))
        {
            // Rank two is below the threshold, and asking here must not use up the single showing,
            // since rank three still has to get it.
            GameDataCenter.Instance!.mCurRankLevel = 2;
            pkUIRateUsPanel.ShowRateUs(run.Host);
            run.Frames(3);
            Assert.Null(run.Find<pkUIRateUsPanel>());

            GameDataCenter.Instance.mCurRankLevel = 3;
            pkUIRateUsPanel.ShowRateUs(run.Host);
            run.Frames(20);
            var prompt = run.Find<pkUIRateUsPanel>()!;
            Assert.Equal(5, prompt.starLevel);
            // The argument counts from zero, so button 2 gives three stars.
            prompt.StarButtonClick(2);
            Assert.Equal(3, prompt.starLevel);
            // Four stars or fewer: the button only closes.
            Click(run, prompt.goRateUsButton.GameObject);
            run.Frames(30);
            Assert.Null(run.Find<pkUIRateUsPanel>());
            Assert.Empty(run.Device.OpenedUrls);

            // The rank still qualifies, so only the remembered first showing can keep the prompt
            // away.
            pkUIRateUsPanel.ShowRateUs(run.Host);
            run.Frames(5);
            Assert.Null(run.Find<pkUIRateUsPanel>());
        }
        using (var later = new AdsRun(prefs: prefs))
        {
            // A higher rank in a new run must not bring the prompt back; the memory has to come
            // from the shared preferences.
            GameDataCenter.Instance!.mCurRankLevel = 5;
            pkUIRateUsPanel.ShowRateUs(later.Host);
            later.Frames(5);
            Assert.Null(later.Find<pkUIRateUsPanel>());
        }
    }

    [Fact]
    public void Five_stars_open_the_store_address_when_one_is_set()
    {
        using var run = new AdsRun();
        run.Config.storeUrl = "https://store.example/app/fortunemerge";
        GameDataCenter.Instance!.mCurRankLevel = 3;
        pkUIRateUsPanel.ShowRateUs(run.Host);
        run.Frames(20);
        // No star is chosen here because the prompt starts at five, the rating that leads to the
        // store.
        run.Find<pkUIRateUsPanel>()!.GotoRate();
        Assert.Equal(["https://store.example/app/fortunemerge"], run.Device.OpenedUrls);
    }
}
