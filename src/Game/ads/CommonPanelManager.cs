using System.Numerics;
using FortuneMerge.Game.Tables;
using FortuneMerge.Game.UI;
using FortuneMerge.Game.Ads.Panels;

namespace FortuneMerge.Game.Ads;

/// <summary>Opens the reward pop-up "pkCommonPanel" with a reward's description.</summary>
public static class CommonPanelManager
{
    /// <summary>A reward with a float amount (diamonds, chips).</summary>
    public static void OpenPanel(RewardType rewardType, float rewardCount, bool isDouble, EAdsSourceType eAdsSourceType,
        AdsLogic.EAdsType eAdsType, ERVRewardGetType eRVRewardGetType) =>
        Open([rewardType, rewardCount, isDouble, eAdsSourceType, eAdsType, eRVRewardGetType]);

    /// <summary>A whole-number reward from the server (diamonds, chips): the float form.</summary>
    public static void OpenPanel(RewardType rewardType, int rewardCount, bool isDouble, EAdsSourceType eAdsSourceType,
        AdsLogic.EAdsType eAdsType, ERVRewardGetType eRVRewardGetType) =>
        OpenPanel(rewardType, (float)rewardCount, isDouble, eAdsSourceType, eAdsType, eRVRewardGetType);

    /// <summary>A reward with a coin amount.</summary>
    public static void OpenPanel(RewardType rewardType, BigInteger rewardCount, bool isDouble, EAdsSourceType eAdsSourceType,
        AdsLogic.EAdsType eAdsType, ERVRewardGetType eRVRewardGetType) =>
        Open([rewardType, rewardCount, isDouble, eAdsSourceType, eAdsType, eRVRewardGetType]);

    // The six values travel as the panel's arguments; the amount's form picks the Init.
    private static void Open(object[] args) =>
        UIManager.Instance?.AddUI(CommonPanel.TemplateName, UIMatchType.Height, UiType.Top, static (go, a) =>
        {
            if (go.GetComponent<CommonPanel>() is not { } panel ||
                a is not [RewardType type, var count, bool isDouble, EAdsSourceType source, AdsLogic.EAdsType adsType, ERVRewardGetType getType])
                return;
            if (count is BigInteger coins) panel.Init(type, coins, isDouble, source, getType, adsType);
            else if (count is float amount) panel.Init(type, amount, isDouble, source, getType, adsType);
        }, args);
}
