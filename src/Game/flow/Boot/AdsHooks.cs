using FortuneMerge.Game.Ads;
using FortuneMerge.Engine;
using FortuneMerge.Game.Analytics;
using FortuneMerge.Game.Board;
using FortuneMerge.Game.Board.Screen;
using FortuneMerge.Game.Board.Shop;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.Tables;
using FortuneMerge.Protocol;

namespace FortuneMerge.Game.Flow.Boot;

/// <summary>
/// Plugs the adverts and analytics into the run: the not-enough-coins video reward, the level-up reward's
/// doubling panel, the star bank (its opener and its button on the board screen) and the save store's reports
/// (each a value of the run, dropped with it).
/// </summary>
public static class AdsHooks
{
    public static void Install(Host host)
    {
        NotEnoughCoinsReward.OpenRewardPanel = OpenNotEnoughCoins;
        BoardHooks.OpenLevelUpReward = OpenLevelUpReward;
        StarBuyManager.OpenStarBank = StarBank.Open;
        FightPanelSlots.Fill(FightPanelSlots.StarBank, slot => pkUIBtnStarBank.Build(slot));
        SaveManager.Reports = new AnalyticsSaveReports();
    }

    /// <summary>
    /// The diamonds the server paid for a new highest level (already in the balance), offered doubled for a
    /// rewarded video: source LevelUp, reward-get kind levelUP.
    /// </summary>
    private static void OpenLevelUpReward(FortuneUpResData reply) =>
        CommonPanelManager.OpenPanel(RewardType.FortuneLevel, reply.rewardCoin, true, EAdsSourceType.LevelUp, AdsLogic.EAdsType.RV,
            ERVRewardGetType.levelUP);

    /// <summary>Reward page 3's kind, doubling allowed, source luckyGasReward, a rewarded video, no reward-get kind.</summary>
    private static void OpenNotEnoughCoins(System.Numerics.BigInteger amount)
    {
        var kind = (RewardType)(RewardPagC.GetInfoByID(3)?.type ?? (byte)RewardType.GetFortune);
        CommonPanelManager.OpenPanel(kind, amount, true, EAdsSourceType.luckyGasReward, AdsLogic.EAdsType.RV, ERVRewardGetType.none);
    }
}
