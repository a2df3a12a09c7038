/*
 * Checks what a player is offered after an absence, from the login reply's two timestamps to the
 * coins paid out. Tests first load those times into the save data, then call CheckTimer with a
 * production per second, and run frames until the reward panel can be found among the host's
 * objects. From there they close the panel or watch its video, and compare the exact coins. One
 * test takes the other direction, counting the requests sent when the app is paused.
 */
using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Game.Board.Idle;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Net;
using FortuneMerge.Game.Tables;
using FortuneMerge.Game.Tests.Boost;
using FortuneMerge.Game.Tests.Screen;
using FortuneMerge.Game.Flow.Core;
using FortuneMerge.Game.Board.Idle.Panels;

namespace FortuneMerge.Game.Tests.Idle;

/// <summary>Income while away: the server's times, the minimum, the cap, the panel, and telling the server the player leaves.</summary>
public class OfflineTests
{
    /// <summary>The login reply's times: left at a fixed moment, back some seconds later.</summary>
    private static void Away(ScreenFixture f, double seconds)
    {
        // Only the difference between the two times matters to the callers. The cast drops
        // fractions of a second.
        const long left = 1_700_000_000;
        f.Save.mSaveOfflineData.LoadDataOnWWWSignIn(
            ((long)(left + seconds)).ToString(System.Globalization.CultureInfo.InvariantCulture), left.ToString(System.Globalization.CultureInfo.InvariantCulture), f.Host.Device.TimeZone);
    }

    /// <summary>
    /// Looks at active panels alone, so a closed one whose object still exists counts as no panel
    /// and gives null.
    /// </summary>
    private static pkUIOfflineRewardPanel? Panel(ScreenFixture f) =>
        f.Host.AllObjects().Select(o => o.GetComponent<pkUIOfflineRewardPanel>()).FirstOrDefault(p => p is { GameObject.ActiveInHierarchy: true });

    /// <summary>
    /// For callers that expect a panel: the result is null if none opened, and their first use of
    /// it then fails. The times have to be loaded before CheckTimer, which works from them.
    /// </summary>
    private static pkUIOfflineRewardPanel Check(ScreenFixture f, double secondsAway, BigInteger production)
    {
        Away(f, secondsAway);
        OfflineRewardManager.Of(f.Host).CheckTimer(production);
        f.Frames(20);
        return Panel(f)!;
    }

    /// <summary>
    /// The minimum is set in minutes, hence the * 60. The limit is inclusive: exactly the minimum
    /// opens the panel, one second less does not.
    /// </summary>
    [Theory]
    // seconds away beyond the minimum, panel expected
    [InlineData(0, true)]
    [InlineData(-1, false)]
    [InlineData(-300, false)]
    public void The_panel_opens_from_exactly_the_minimum(int beyond, bool opens)
    {
        using var f = new ScreenFixture(board: [(0, 1)]);
        Away(f, ConstConfigInfoC.mData.OFFLINE_REWARD_MIN_TIME * 60 + beyond);
        OfflineRewardManager.Of(f.Host).CheckTimer(16);
        f.Frames(20);
        Assert.Equal(opens, Panel(f) != null);
    }

    /// <summary>
    /// 600 seconds at 16 a second make 9,600, and with the 5 coins already held, 9,605.
    /// </summary>
    [Fact]
    public void Ten_minutes_away_with_one_level_1_entity_offers_9600_and_closing_takes_them_once()
    {
        using var f = new ScreenFixture(coins: 5, board: [(0, 1)]);
        var panel = Check(f, 600, 16);
        Assert.Equal(new BigInteger(9600), panel.reward);
        Assert.Equal(string.Format(StrUtil.GetText("OFFLINE_REWARDE_INFO2"), "9600"), panel.numberText.Text);
        Assert.Contains("0:10:00", panel.mAwayText.Text);
        Assert.Equal(1, f.Board.Data.UiStopBattleCount);

        // Closing twice must neither pay twice nor release the battle stop twice: the count goes
        // from 1 to 0, and a second release would take it below zero.
        panel.BtnClickClose();
        panel.BtnClickClose();
        f.Frames(3);
        Assert.Equal(new BigInteger(9605), f.Coins);
        Assert.Null(Panel(f));
        Assert.Equal(0, f.Board.Data.UiStopBattleCount);
    }

    [Fact]
    public void A_longer_absence_pays_exactly_the_cap_and_says_so()
    {
        using var f = new ScreenFixture(board: [(0, 3)]);
        var cap = ConstConfigInfoC.mData.OFFLINE_REWARD_MAX_TIME;
        // Three times the cap plus 17 seconds, so a reward or a duration taken from the real
        // absence would differ from the capped one.
        var panel = Check(f, cap * 60 * 3 + 17, 64);
        Assert.Equal(new BigInteger(cap) * 60 * 64, panel.reward);
        Assert.Contains(OfflineRewardManager.DurationText(TimeSpan.FromMinutes(cap)), panel.mAwayText.Text);
    }

    /// <summary>
    /// Each row must give an absence of zero, including the last, where the leave time is 9,999
    /// seconds after the login and a plain subtraction would be negative.
    /// </summary>
    [Theory]
    // login time, offline time: no login reply, a first login, a clock that went back
    [InlineData(null, null)]
    [InlineData("1700000000", "0")]
    [InlineData("1700000000", "1700009999")]
    public void Without_a_login_reply_or_a_known_leave_no_panel_opens(string? login, string? offline)
    {
        using var f = new ScreenFixture(board: [(0, 1)]);
        if (login != null) f.Save.mSaveOfflineData.LoadDataOnWWWSignIn(login, offline, f.Host.Device.TimeZone);
        Assert.Equal(TimeSpan.Zero, OfflineRewardManager.Of(f.Host).GetOffLineTimer());
        OfflineRewardManager.Of(f.Host).CheckTimer(16);
        f.Frames(20);
        Assert.Null(Panel(f));
    }

    [Fact]
    public void Leaving_tells_the_server_each_time_when_connected_and_never_without_network()
    {
        using var r = new BoostRun();
        r.Reply = "{\"error_code\":0}";
        // Waits for exactly n requests, not at least n, and returns false if that count is not met
        // within the limits.
        bool Sent(int n) => r.Host.RunUntil(() => r.Wire.Seen.Count(s => s.Target.EndsWith("player/offline", StringComparison.Ordinal)) == n,
            600, realTimeout: TimeSpan.FromSeconds(10));

        // Two pauses with a resume between them must send two requests, so the notice is not
        // limited to once per run.
        r.Host.NotifyPause(true);
        r.Host.NotifyPause(false);
        r.Host.NotifyPause(true);
        Assert.True(Sent(2));
        HttpNetController.SetStateForTest(EHttpNetState.NoNetwork);
        r.Host.NotifyPause(false);
        r.Host.NotifyPause(true);
        // Gives a wrongly sent request time to show up. Without these frames the count would still
        // be 2 from before, and the check would pass at once.
        r.F.Frames(30);
        Assert.True(Sent(2));
    }
}

/// <summary>The offline panel's video, on the stand-in ad network.</summary>
public class OfflineVideoTests
{
    /// <summary>
    /// 600 seconds at 16 a second are 9,600 coins, and the video doubles them to 19,200.
    /// </summary>
    [Fact]
    public void A_watched_video_pays_the_offline_coins_twice_and_a_missing_network_pays_nothing()
    {
        using var f = new ScreenFixture(board: [(0, 1)]);
        var network = WithAds.Install(f);
        f.Save.mSaveOfflineData.LoadDataOnWWWSignIn("1700000600", "1700000000", f.Host.Device.TimeZone);
        OfflineRewardManager.Of(f.Host).CheckTimer(16);
        f.Frames(20);
        var panel = f.Host.AllObjects().Select(o => o.GetComponent<pkUIOfflineRewardPanel>()).First(p => p is { GameObject.ActiveInHierarchy: true })!;
        Assert.True(panel.mVideoButton.ActiveInHierarchy);

        // The failed attempt shows a tip and pays nothing, but must leave the panel usable, since
        // the same one is clicked again after reconnecting.
        HttpNetController.SetStateForTest(EHttpNetState.NoNetwork);
        panel.BtnClickVideo();
        f.Frames(5);
        Assert.Contains(StrUtil.GetText("TIPS_NET_ERROR"), f.Tips());
        Assert.Equal(BigInteger.Zero, f.Coins);

        HttpNetController.SetStateForTest(EHttpNetState.Connection);
        panel.BtnClickVideo();
        // Waiting ends at the first coins to arrive, so the exact amount is checked separately
        // afterwards.
        WithAds.WatchVideo(f, network, () => f.Coins > 0);
        Assert.Equal(new BigInteger(19200), f.Coins);
        Assert.False(panel.GameObject.ActiveInHierarchy);
    }
}
