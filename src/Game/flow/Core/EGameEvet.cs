namespace FortuneMerge.Game.Flow.Core;

/// <summary>What the global event bus announces.</summary>
public enum EGameEvet
{
    BuyFortune = 0,
    MergeFortune = 1,
    SellFortune = 2,
    /// <summary>Carries <see cref="EventInt"/>: the new highest level.</summary>
    MergeNewFortune = 3,
    GuideBuyBegin = 4,
    GuideBuyEnd = 5,
    GuideMergeBegin = 6,
    GuideMergeEnd = 7,
    GuideSell = 8,
    /// <summary>Carries <see cref="EventBigInter"/>: the production of the restored board.</summary>
    OfflineReward = 9,
    ResetConnect = 10,
}
