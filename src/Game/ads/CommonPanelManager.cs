using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Game.Tables;
using FortuneMerge.Game.UI;

namespace FortuneMerge.Game.Ads;

/// <summary>Opens the reward pop-up "pkCommonPanel" with a reward's description.</summary>
public static class CommonPanelManager
{
    /// <summary>The reward pop-up's template name (the panel takes its name from here).</summary>
    public const string PanelName = "pkCommonPanel";

    /// <summary>What the reward pop-up shows, as this manager hands it over (the panel implements it).</summary>
    public interface IRewardView
    {
        void Init(RewardType rewardType, float rewardValue, bool isDouble, EAdsSourceType sourceType, ERVRewardGetType eRVRewardGetType,
            AdsLogic.EAdsType adsReuestType);

        void Init(RewardType rewardType, BigInteger rewardValue, bool isDouble, EAdsSourceType sourceType, ERVRewardGetType eRVRewardGetType,
            AdsLogic.EAdsType adsReuestType);
    }

    /// <summary>A reward with a float amount (diamonds, chips).</summary>
    public static void OpenPanel(Host host, RewardType rewardType, float rewardCount, bool isDouble, EAdsSourceType eAdsSourceType,
        AdsLogic.EAdsType eAdsType, ERVRewardGetType eRVRewardGetType) =>
        Open(host, [rewardType, rewardCount, isDouble, eAdsSourceType, eAdsType, eRVRewardGetType]);

    /// <summary>A whole-number reward from the server (diamonds, chips): the float form.</summary>
    public static void OpenPanel(Host host, RewardType rewardType, int rewardCount, bool isDouble, EAdsSourceType eAdsSourceType,
        AdsLogic.EAdsType eAdsType, ERVRewardGetType eRVRewardGetType) =>
        OpenPanel(host, rewardType, (float)rewardCount, isDouble, eAdsSourceType, eAdsType, eRVRewardGetType);

    /// <summary>A reward with a coin amount.</summary>
    public static void OpenPanel(Host host, RewardType rewardType, BigInteger rewardCount, bool isDouble, EAdsSourceType eAdsSourceType,
        AdsLogic.EAdsType eAdsType, ERVRewardGetType eRVRewardGetType) =>
        Open(host, [rewardType, rewardCount, isDouble, eAdsSourceType, eAdsType, eRVRewardGetType]);

    // The six values travel as the panel's arguments; the amount's form picks the Init.
    private static void Open(Host host, object[] args) =>
        UIManager.Of(host)?.AddUI(PanelName, UIMatchType.Height, UiType.Top, static (go, a) =>
        {
            if (go.GetComponent<IRewardView>() is not { } panel ||
                a is not [RewardType type, var count, bool isDouble, EAdsSourceType source, AdsLogic.EAdsType adsType, ERVRewardGetType getType])
                return;
            if (count is BigInteger coins) panel.Init(type, coins, isDouble, source, getType, adsType);
            else if (count is float amount) panel.Init(type, amount, isDouble, source, getType, adsType);
        }, args);
}
