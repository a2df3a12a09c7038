namespace FortuneMerge.Game.Analytics;

/// <summary>Analytics event names, sent under the name exactly as written.</summary>
public enum ETGAEvent
{
    Setting_click = 0,
    pay_suc = 1,
    coin_get = 2,
    coin_double = 3,
    cost = 4,
    Clear = 5,
    Rank_up = 6,
    login = 7,
    reg = 8,
    sync = 9,
    page = 10,
    click = 11,
    eevent = 12,
    ad_start = 13,
    ad_impression = 14,
    ad_inter_loadrequest = 15,
    ad_inter_loaded = 16,
    ad_inter_loadfailed = 17,
    ad_video_loadrequest = 18,
    ad_video_loaded = 19,
    ad_video_loadfailed = 20,
    ad_native_loadrequest = 21,
    ad_native_loaded = 22,
    ad_native_loadfailed = 23,
    start_battle = 24,
    end_battle = 25,
    prematch_reward = 26,
    daily_task = 27,
}

/// <summary>Where a server-coin gain came from ("coin_type").</summary>
public enum EPropGetType
{
    newLoginReward = 0,
    login = 1,
    bubble = 2,
    levelUp = 3,
    dailyTask = 4,
    achievement = 5,
    lottery = 6,
    luckySpin = 7,
    pray = 8,
    invite = 9,
    invited = 10,
    cashBoxEnchange = 11,
    initialize = 12,
}

/// <summary>Kinds of the cost report, which nothing sends.</summary>
public enum EPropCostType
{
    buy_mecha = 1,
    rv_luckywheel = 2,
    luckywheel_up = 3,
}
