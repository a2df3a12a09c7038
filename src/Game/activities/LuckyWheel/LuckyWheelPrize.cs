using FortuneMerge.Engine.Platform;
using System.Globalization;
using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Game.Board;
using FortuneMerge.Game.Net;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.Tables;
using FortuneMerge.Protocol;

namespace FortuneMerge.Game.Activities.LuckyWheel;

/// <summary>
/// Pays a lucky-wheel prize. Coins, mechas and boost minutes are the board's own; stars are the server's, paid by
/// the spin itself (the server draws it), so here they only fly.
/// </summary>
public static class LuckyWheelPrize
{
    /// <summary>Star prizes an earlier version saved to ask for later; the server now pays them with the spin.</summary>
    public const string PendingKey = "LuckyWheelPendingStars";

    /// <summary>What a payment did, for the panel's fly and the tests.</summary>
    public readonly record struct Paid(LuckyWheelRewardType Type, BigInteger Coins, int Count);

    /// <summary>Pays row at the wheel level; returns what it paid (stars: what was asked for).</summary>
    public static Paid Pay(Host host, LuckyWheelRewardData row, float level, int segment)
    {
        var log = host.Logger(typeof(LuckyWheelPrize));
        var (v, n) = LuckyWheelManager.Value(level, row.awardValue);
        log.Info("结果：" + row.id.ToString(CultureInfo.InvariantCulture) + " index:" + segment.ToString(CultureInfo.InvariantCulture));
        var data = GameDataCenter.Of(host);
        var save = SaveManager.Of(host);
        // A spin that pays is an activity done, for the statistics.
        PlayerStatistics.Of(host)?.CountActivity();
        switch ((LuckyWheelRewardType)row.type)
        {
            case LuckyWheelRewardType.Coin:
            {
                // v minutes of the board's income.
                var coins = new BigInteger(v) * 60 * (data?.CurAllBattleMechaAk ?? BigInteger.Zero);
                save?.SetPlayerMoney(coins, true, true, CoinSource.Activities);
                log.Info("获得金币奖励：" + new BigInteger(v).ToString(CultureInfo.InvariantCulture));
                return new Paid(LuckyWheelRewardType.Coin, coins, n);
            }
            case LuckyWheelRewardType.Star:
                log.Info("获得星星奖励：" + n.ToString(CultureInfo.InvariantCulture) + "颗");
                return new Paid(LuckyWheelRewardType.Star, BigInteger.Zero, n);
            case LuckyWheelRewardType.Machine:
                log.Info("获得机甲奖励：" + n.ToString(CultureInfo.InvariantCulture) + "个");
                data?.CurGamemodel?.MechaPresented(data.CurAirDropMechaLevel, n, null);
                return new Paid(LuckyWheelRewardType.Machine, BigInteger.Zero, n);
            case LuckyWheelRewardType.Income:
                if (data != null) data.CurIncomeTimer = Math.Max(0, data.CurIncomeTimer) + n * 60;
                log.Info("获得金币加倍奖励：" + n.ToString(CultureInfo.InvariantCulture) + "分钟");
                return new Paid(LuckyWheelRewardType.Income, BigInteger.Zero, n);
            case LuckyWheelRewardType.Speed:
                if (data != null)
                {
                    data.CurMechaSpeedTimer = Math.Max(0, data.CurMechaSpeedTimer) + n * 60;
                    data.AskSpeedUpEffect();
                }
                log.Info("获得攻击加倍奖励：" + n.ToString(CultureInfo.InvariantCulture) + "分钟");
                return new Paid(LuckyWheelRewardType.Speed, BigInteger.Zero, n);
            case LuckyWheelRewardType.Auto:
                if (data != null) data.CurMechaMergeTimer = Math.Max(0, data.CurMechaMergeTimer) + n * 60;
                log.Info("获得自动合成奖励：" + n.ToString(CultureInfo.InvariantCulture) + "分钟");
                return new Paid(LuckyWheelRewardType.Auto, BigInteger.Zero, n);
            default:
                log.Warning("幸运转盘奖励类型未知：" + row.type.ToString(CultureInfo.InvariantCulture));
                return new Paid((LuckyWheelRewardType)row.type, BigInteger.Zero, 0);
        }
    }

    /// <summary>Drops the star prizes an earlier version kept: a spin no longer leaves any owed.</summary>
    public static void SendPending(Host host)
    {
        var prefs = host.Prefs;
        if (prefs.GetString(PendingKey, "").Length == 0) return;
        host.Logger(typeof(LuckyWheelPrize)).Info("幸运转盘旧的待领星星已不再使用");
        prefs.SetString(PendingKey, "");
    }
}
