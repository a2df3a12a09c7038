namespace FortuneMerge.Game.Ads;

/// <summary>Where an advert request comes from (passed through to analytics).</summary>
public enum EAdsSourceType
{
    Non = 0,
    startGAame = 1,
    offlineReardDouble = 2,
    luckyGasReward = 3,
    coinBubble = 4,
    lottery = 5,
    login = 6,
    luckySpin = 7,
    luckySpinTimesGet = 8,
    Pray = 9,
    LevelUp = 10,
    Invite = 11,
    ownPage = 12,
    dailyTask = 13,
    achievement = 14,
    luckyWheel = 15,
    rankUp = 16,
}

/// <summary>The advert kind in analytics ("ad_type").</summary>
public enum ETGAADType
{
    inter = 1,
    rv = 2,
    native = 3,
}

/// <summary>What a doubled reward was for (analytics kind of the doubling).</summary>
public enum ERVRewardGetType
{
    none = 0,
    login = 1,
    bubble = 2,
    levelUP = 3,
    dailyTask = 4,
    luckySpin = 5,
    achievementTask = 6,
}

/// <summary>Declared with the advert kinds; nothing reads it.</summary>
public enum EAdsResultType
{
    Failed = 0,
    Succeed = 1,
}
