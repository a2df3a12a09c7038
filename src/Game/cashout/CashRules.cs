using FortuneMerge.Engine;
using System.Globalization;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Net;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.Tables;

namespace FortuneMerge.Game.Cashout;

/// <summary>The cash-out side's small rules: the cash value of a star balance, the invitation-code entry's rule, the online test.</summary>
public static class CashRules
{
    public const long NewPlayerSeconds = 86400;

    public static bool Online(Host host) => HttpNetController.StateOf(host) == EHttpNetState.Connection;

    public static int Ratio => Math.Max(1, ConstConfigInfoC.mData.DEFAULT_CURRENCY_RATIO);

    /// <summary>The cash value of a balance, cut (not rounded) to two decimals: 12345 at 10000 is "1.23".</summary>
    public static string CashValue(int diamonds, int ratio) => CurrencyText.CashValue(diamonds, ratio);

    /// <summary>The invitation-code entry shows for an account at most a day old (server times of the login
    /// reply) that has not entered a code; without a login reply it stays hidden.</summary>
    public static bool ShowGetMoney(PlayerData player)
    {
        var login = player.loginData;
        if (login == null || player.be_invited == 1) return false;
        if (!long.TryParse(login.current_time, NumberStyles.Integer, CultureInfo.InvariantCulture, out var now)) return false;
        if (!long.TryParse(login.create_time, NumberStyles.Integer, CultureInfo.InvariantCulture, out var created)) return false;
        return now - created <= NewPlayerSeconds;
    }

    /// <summary>The stored name before any login made one.</summary>
    public const string UnsetPlayerName = "PlayerName";

    /// <summary>
    /// The name line: the WeChat nickname when bound, else "用户 " / "Player " and the display name. A display
    /// name never made (the stored default) is made from the invite code; without a code the line reads "Guest".
    /// </summary>
    public static string UserName(Host host, PlayerData player, bool online)
    {
        if (online && !string.IsNullOrEmpty(player.WechatName)) return player.WechatName;
        var name = player.PlayerName;
        if (string.IsNullOrWhiteSpace(name) || name == UnsetPlayerName) name = host.Get<RandomName>().CreateName(player.invite_code ?? "");
        return string.IsNullOrEmpty(name)
            ? StrUtil.GetText("PROFILE_GUEST")
            : string.Format(CultureInfo.InvariantCulture, StrUtil.GetText("PROFILE_USER_NAME"), name);
    }
}
