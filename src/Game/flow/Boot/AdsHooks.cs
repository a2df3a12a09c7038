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
/// Plugs the adverts and analytics into one run: the not-enough-coins video reward, the level-up reward's
/// doubling panel, the star bank (its opener and its button on the board screen) and the save store's reports.
/// One per run, made with its host; its handlers open their panels in that run.
/// </summary>
public sealed class AdsHooks(Host host)
{
    /// <summary>Plugs the run's adverts in (once is enough; again changes nothing).</summary>
    public static void Install(Host host) => host.Get<AdsHooks>().Plug();

    private void Plug()
    {
        var board = BoardHooks.Of(host);
        board.NotEnoughCoinsOffered -= OpenNotEnoughCoins;
        board.NotEnoughCoinsOffered += OpenNotEnoughCoins;
        board.LevelUpRewardPaid -= OpenLevelUpReward;
        board.LevelUpRewardPaid += OpenLevelUpReward;
        board.StarBankWanted -= OpenStarBank;
        board.StarBankWanted += OpenStarBank;
        FightPanelSlots.Of(host).Fill(FightPanelSlots.StarBank, slot => pkUIBtnStarBank.Build(slot));
        SaveManager.SetReports(host, new AnalyticsSaveReports(host));
    }

    /// <summary>
    /// The diamonds the server paid for a new highest level (already in the balance), offered doubled for a
    /// rewarded video: source LevelUp, reward-get kind levelUP.
    /// </summary>
    private void OpenLevelUpReward(FortuneUpResData reply) =>
        CommonPanelManager.OpenPanel(host, RewardType.FortuneLevel, reply.rewardCoin, true, EAdsSourceType.LevelUp, AdsLogic.EAdsType.RV,
            ERVRewardGetType.levelUP);

    /// <summary>Reward page 3's kind, doubling allowed, source luckyGasReward, a rewarded video, no reward-get kind.</summary>
    private void OpenNotEnoughCoins(System.Numerics.BigInteger amount)
    {
        var kind = (RewardType)(RewardPagC.GetInfoByID(3)?.type ?? (byte)RewardType.GetFortune);
        CommonPanelManager.OpenPanel(host, kind, amount, true, EAdsSourceType.luckyGasReward, AdsLogic.EAdsType.RV, ERVRewardGetType.none);
    }

    private void OpenStarBank(PanelOpenType openType, GameObject? target) => StarBank.Open(host, openType, target);
}
