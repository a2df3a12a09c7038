/*
 * Plays six ways of getting coins through one theory. The case text picks the starting board and
 * stored values, Credit then plays the case and returns the source it belongs to and the amount
 * paid. The theory holds that pair against the balance, the total of each charted source, the
 * total earned and the income series. Offline income is the exception: it counts as earned but
 * stays out of the series.
 */
using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Game.Activities.LuckyWheel;
using FortuneMerge.Game.Ads;
using FortuneMerge.Game.Board.Idle;
using FortuneMerge.Game.Board.Idle.Panels;
using FortuneMerge.Game.Ads.Panels;
using FortuneMerge.Game.Net;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.Tables;
using FortuneMerge.Game.Tests.Idle;
using FortuneMerge.Game.Tests.Screen;
using EAdsType = FortuneMerge.Game.Ads.AdsLogic.EAdsType;

namespace FortuneMerge.Game.Tests.Save;

/// <summary>Every coin the player gets is counted once, under the source that credited it.</summary>
public sealed class CoinSourceTests
{
    /// <summary>
    /// These texts are keys as well as test names: the prefs setup, the board switch and Credit
    /// match them literally, so a changed text must be changed in each place. One that Credit does
    /// not know throws.
    /// </summary>
    public static TheoryData<string> Credits => new()
    {
        "production ticks", "a sale", "offline income doubled by a video", "the coin bank emptied by a video",
        "coins offered for a video, the first closed early", "a lucky wheel coin prize",
    };

    [Theory]
    [MemberData(nameof(Credits))]
    public void A_credit_is_counted_once_under_its_source_and_in_the_income_unless_it_is_offline(string credit)
    {
        var prefs = new MemoryPreferenceStore();
        // Must be stored before the fixture is built, so that the game starts with 5000 in the
        // bank.
        if (credit.StartsWith("the coin bank", StringComparison.Ordinal)) prefs.SetString(CoinBankData.CoinBankNumberKey, "5000");
        (int, int)[] board = credit switch
        {
            "production ticks" or "offline income doubled by a video" => [(0, 1)],
            "a sale" or "a lucky wheel coin prize" => [(0, 4)],
            _ => [],
        };
        // Each pair is a place on the board and a level. Cases that need no entity start with an
        // empty board.
        using var f = new ScreenFixture(board: board, prefs: prefs);
        var stats = PlayerStatistics.Of(f.Host)!;
        var before = f.Coins;
        var (source, paid) = Credit(f, credit);
        // Guards the checks below, which would hold just as well if nothing had been paid.
        Assert.True(paid > 0, credit);
        Assert.Equal(before + paid, f.Coins);

        // The other sources must hold exactly 0, so a credit booked twice or under the wrong
        // source fails here.
        foreach (var s in PlayerStatistics.ChartedSources)
            Assert.True((s == source ? paid : 0) == stats.CoinsFrom(s), $"{credit}: {s} holds {stats.CoinsFrom(s)}");
        Assert.Equal(paid, stats.CoinsEarned);
        // Summed over the whole series, so it does not matter in which minute a payment fell.
        var income = stats.Series.Minutes.Aggregate(BigInteger.Zero, (a, b) => a + b);
        Assert.Equal(source == CoinSource.Offline ? 0 : paid, income);
        Assert.Equal(income, stats.Series.Days.Aggregate(BigInteger.Zero, (a, d) => a + d.Coins));
    }

    /// <summary>
    /// Plays one case and returns what it should have been booked as. Some amounts are measured or
    /// returned by the game, others are fixed figures; either way the caller compares them with the
    /// change in the balance.
    /// </summary>
    private static (CoinSource Source, BigInteger Paid) Credit(ScreenFixture f, string credit)
    {
        var before = f.Coins;
        switch (credit)
        {
            case "production ticks":
                f.Board.Seconds(7);
                return (CoinSource.Production, f.Coins - before);
            case "a sale":
                return (CoinSource.Sales, f.Board.Data.Board.Sell(0)!.Value);
            case "offline income doubled by a video":
            {
                var network = WithAds.Install(f);
                // The two sign-in times lie 600 seconds apart, which is the absence the reward is
                // worked out from.
                f.Save.mSaveOfflineData.LoadDataOnWWWSignIn("1700000600", "1700000000", f.Host.Device.TimeZone);
                OfflineRewardManager.Of(f.Host).CheckTimer(16);
                f.Frames(20);
                var panel = Find<pkUIOfflineRewardPanel>(f);
                // Refused without network: nothing paid, nothing counted.
                HttpNetController.SetStateForTest(EHttpNetState.NoNetwork);
                panel.BtnClickVideo();
                f.Frames(5);
                Assert.Equal(before, f.Coins);
                // The state is static, so it has to be set back to connected before the second
                // click can lead to a video.
                HttpNetController.SetStateForTest(EHttpNetState.Connection);
                panel.BtnClickVideo();
                WithAds.WatchVideo(f, network, () => f.Coins > before);
                // A fixed figure and not a measured one, so the caller's balance check also proves
                // the amount.
                return (CoinSource.Offline, 19200);
            }
            case "the coin bank emptied by a video":
            {
                var network = WithAds.Install(f);
                f.Click(f.Screen.GameObject.FindDeep(BtnCoinBank.ObjectName)!);
                f.Frames(50);
                HttpNetController.SetStateForTest(EHttpNetState.Connection);
                f.Click(Find<CoinBankPanel>(f).mVideoButton);
                WithAds.WatchVideo(f, network, () => f.Coins > before);
                // The whole stored content of the bank, paid out once and not multiplied.
                return (CoinSource.Videos, 5000);
            }
            case "coins offered for a video, the first closed early":
            {
                var network = WithAds.Install(f);
                CommonPanelManager.OpenPanel(f.Host, RewardType.GetFortune, new BigInteger(22200), true, EAdsSourceType.luckyGasReward, EAdsType.RV,
                    ERVRewardGetType.none);
                f.Frames(30);
                var panel = Find<CommonPanel>(f);
                f.Click(panel.BtRvObj);
                // The ad can only be closed once the game listens to it, so wait for the listener,
                // with a limit in case it never comes.
                Assert.True(f.Host.RunUntil(() => network.Last(AdSlotKind.RewardedVideo)?.Listener != null, 600));
                // A video closed early pays nothing but must leave the panel usable: the same
                // button is clicked again and this time the video is watched.
                network.Last(AdSlotKind.RewardedVideo)!.CloseEarly();
                f.Frames(10);
                Assert.Equal(before, f.Coins);
                f.Click(panel.BtRvObj);
                WithAds.WatchVideo(f, network, () => f.Coins > before);
                return (CoinSource.Videos, 22200);
            }
            case "a lucky wheel coin prize":
                return (CoinSource.Activities,
                    LuckyWheelPrize.Pay(f.Host, new LuckyWheelRewardData { id = 1, type = (int)LuckyWheelRewardType.Coin, awardValue = 2 }, 1f, 0).Coins);
            default:
                throw new ArgumentException(credit);
        }
    }

    /// <summary>
    /// The pattern rejects objects without the component as well as inactive ones. First throws
    /// when none is left, so a panel that failed to open ends the test here.
    /// </summary>
    private static T Find<T>(ScreenFixture f) where T : Component =>
        f.Host.AllObjects().Select(o => o.GetComponent<T>()).First(p => p is { GameObject.ActiveInHierarchy: true })!;
}
