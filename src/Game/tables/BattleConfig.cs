/*
 * Collects fixed numbers for the economy and battle formulas, with no logic or state of its own.
 * Being compile-time constants, they are copied into the code that uses them, so any assembly
 * built against this one must be rebuilt after a change.
 */
namespace FortuneMerge.Game.Tables;

/// <summary>Build constants of the economy and the older battle design; no table changes them.</summary>
public static class BattleConfig
{
    public const int sCPBase = 40;
    /// <summary>
    /// A float factor next to an int base: their product is a float, 40 * 1.9614 being about
    /// 78.456, and a cast to int would cut it to 78.
    /// </summary>
    public const float sCPLevelCoefficient = 1.9614f;
    public const int mCPBase = 5;
    public const float mCPLevelCoefficient = 2.2f;
    public const int meshPrice_First = 100;
    public const float mPIncreaseCoefficient_First = 1.0625f;
    public const int meshPriceBase = 500;
    public const float mPIncreaseCoefficient = 1.1357f;
    public const int mPLevelBase = 7;
    public const float freeRewardCofficient = 20.0f;
    public const int RewardLevel = 10;
    public const int RewardLevelLimitLevel = 15;
    public const int RewardLevelUpTimes = 3;
    public const float freeRewardAutoOpen = 10.0f;
    public const float rvRewardCofficient = 60.0f;
    public const int rvRewardNumber = 4;
    public const float ufoCofficient = 120.0f;
    public const int luckyNumber = 10;
    public const int luckyStarNumber = 10;
    public const int luckyUpNumber = 3;
    public const int luckyUpStar = 5;
    public const int fortFreeLevel = 10;
    public const int speedBuff = 180;
    public const int speedStar = 10;
    public const int autoMergeStar = 10;
    public const int autoMergeBuff = 300;
    public const int stageWaitTime = 2;
    /// <summary>
    /// This and offlineRewardUlt are separate constants that both hold 10; changing one does not
    /// move the other.
    /// </summary>
    public const int offlineRewardLlt = 10;
    public const int offlineRewardUlt = 10;
    public const int offlineRewardRV = 3;
    public const int offlineRewardStar = 2;
    public const int offlineStarNumber = 10;
    public const int enemyWalkOverTime = 16;
    public const float levelDuanTime = 192.0f;
    public const int MainMechsLevel = 5;
    public const int starReward = 5;
    public const int starUln = 10;
    public const int starUpdateBase = 1000;
    public const int starMonsterProb = 5;
    public const int enemyMissLevel = 11;
    public const int lowerSegmentNumer = 3;
    public const int mBulletLiveTimer = 10;
    public const int buffIncreaseTimes = 6;
    public const int newMechaStarReward = 10;
    public const int rateUsTrigger = 3;
    public const int notificationAM = 12;
    public const int notificationPM = 20;
    public const float mEnemySpeed = 1.0f;
    public const int mTutorailIdelCount = 4;
    /// <summary>
    /// A short, but arithmetic on it gives an int, so storing a computed result back in a short
    /// needs a cast.
    /// </summary>
    public const short mWokeShopTimer = 120;
    public const int mWokeShopMechaValue = 4;
    public const int mAutoMergeLimitLevel = 5;
    public const int mHighCannonShowLimitLevel = 1;
    public const float mHpTimeBaseEffetLess = 0.8f;
    public const float mHpTimeIncreaseEffetLess = 0.4f;
    public const int mRankUpTimeEffect = 6;
    public const int CoinBankLimitNumber = 5;
    public const int mGuideSpeedBuffTimer = 60;
    public const short mWokeShopCannonLevelMin = 4;

    // Fortune production and prices (the economy's formulas).
    public const int BASE_GAS_PRODUCE = 16;
    public const int GAS_PRODUNCE_INCREASE = 2;
    public const int FORTUNE_BASE_PRICE_ONE = 100;
    /// <summary>
    /// The name ends in the digit zero, not the letter O, so a search for TWO misses it.
    /// </summary>
    public const int FORTUNE_BASE_PRICE_TW0 = 1500;
    /// <summary>
    /// Widening this float to double gives about 1.07000005, not 1.07, and repeated multiplication
    /// enlarges the difference; switching the type can therefore shift computed results.
    /// </summary>
    public const float FORTUNE_PRICE_INCREASE_LIMIT_10 = 1.07f;
    public const float FORTUNE_PRICE_INCREASE_LIMIT_50 = 1.12f;
    public const int FORTUNE_BASE_PRICE_LIMIT_10 = 17;
    public const int FORTUNE_BASE_PRICE_LIMIT_50 = 9;
}
