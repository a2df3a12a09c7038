namespace FortuneMerge.Protocol;

/// <summary>The server endpoints. The URL path is the name with every "_" replaced by "/".</summary>
public enum ENetProType
{
    shop_buy = 0,
    shop_sell = 1,
    auth = 2,
    lottery_openpanel = 3,
    lottery_play = 4,
    turntable_openpanel = 5,
    turntable_play = 6,
    turntable_taskfinish = 7,
    turntable_getreward = 8,
    player_offline = 9,
    player_signin = 10,
    player_signinopenpanel = 11,
    coinbubble_openpanel = 12,
    coinbubble_getreward = 13,
    dailytask_openpanel = 14,
    dailytask_getreward = 15,
    dailytask_resettask = 16,
    achievementtask_getreward = 17,
    makemoney_openpanel = 18,
    makemoney_beginwork = 19,
    makemoney_getreward = 20,
    withdrawal_beinvited = 21,
    reward_double = 22,
    fortune_levelup = 23,
    withdrawal_inviteopen = 24,
    /// <summary>Stars for a rewarded video in the star bank (a few a day).</summary>
    starbank_video = 25,
    /// <summary>A lucky-wheel spin the server draws.</summary>
    luckywheel_spin = 40,
    /// <summary>Stars for reaching a rank.</summary>
    rank_reward = 41,
    /// <summary>Spends stars on an item (boosts, the lucky wheel).</summary>
    star_spend = 26,
    save_put = 42,
    save_get = 43,
    /// <summary>Opens the ad session of a rewarded video.</summary>
    ad_start = 44,
    /// <summary>Finishes an ad session at the end of its advert's count-down: the signed completion.</summary>
    ad_finish = 45,
}

public static class NetPaths
{
    /// <summary>The endpoint's path relative to the base URL, e.g. "achievementtask/getreward".</summary>
    public static string PathOf(ENetProType type) => type.ToString().Replace('_', '/');

    /// <summary>The full URL: the base text followed directly by the path, nothing added or normalised.</summary>
    public static string UrlOf(string urlBase, ENetProType type) => urlBase + PathOf(type);
}
