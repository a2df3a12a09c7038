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
/// Pays a lucky-wheel prize. Coins, mechas and boost minutes are the board's own; stars are the server's, asked
/// for with the spin's id. A star prize that cannot reach the server yet is kept (saved) and asked for again
/// later, so a spin never loses its stars; the server pays each spin id once.
/// </summary>
public static class LuckyWheelPrize
{
    /// <summary>Saved star prizes not yet paid: "spinId|rowId|level" joined by ';'.</summary>
    public const string PendingKey = "LuckyWheelPendingStars";

    /// <summary>What a payment did, for the panel's fly and the tests.</summary>
    public readonly record struct Paid(LuckyWheelRewardType Type, BigInteger Coins, int Count);

    /// <summary>Pays row at the wheel level; returns what it paid (stars: what was asked for).</summary>
    public static Paid Pay(LuckyWheelRewardData row, float level, int segment)
    {
        var (v, n) = LuckyWheelManager.Value(level, row.awardValue);
        Log.Info("结果：" + row.id.ToString(CultureInfo.InvariantCulture) + " index:" + segment.ToString(CultureInfo.InvariantCulture));
        var data = GameDataCenter.Instance;
        var save = SaveManager.Instance;
        // A spin that pays is an activity done, for the statistics.
        PlayerStatistics.Instance?.CountActivity();
        switch ((LuckyWheelRewardType)row.type)
        {
            case LuckyWheelRewardType.Coin:
            {
                // v minutes of the board's income.
                var coins = new BigInteger(v) * 60 * (data?.CurAllBattleMechaAk ?? BigInteger.Zero);
                save?.SetPlayerMoney(coins, true, true);
                Log.Info("获得金币奖励：" + new BigInteger(v).ToString(CultureInfo.InvariantCulture));
                return new Paid(LuckyWheelRewardType.Coin, coins, n);
            }
            case LuckyWheelRewardType.Star:
                Log.Info("获得星星奖励：" + n.ToString(CultureInfo.InvariantCulture) + "颗");
                AddPending(Guid.NewGuid().ToString("N"), row.id, level);
                SendPending();
                return new Paid(LuckyWheelRewardType.Star, BigInteger.Zero, n);
            case LuckyWheelRewardType.Machine:
                Log.Info("获得机甲奖励：" + n.ToString(CultureInfo.InvariantCulture) + "个");
                data?.CurGamemodel?.MechaPresented(data.CurAirDropMechaLevel, n, null);
                return new Paid(LuckyWheelRewardType.Machine, BigInteger.Zero, n);
            case LuckyWheelRewardType.Income:
                if (data != null) data.CurIncomeTimer = Math.Max(0, data.CurIncomeTimer) + n * 60;
                Log.Info("获得金币加倍奖励：" + n.ToString(CultureInfo.InvariantCulture) + "分钟");
                return new Paid(LuckyWheelRewardType.Income, BigInteger.Zero, n);
            case LuckyWheelRewardType.Speed:
                if (data != null)
                {
                    data.CurMechaSpeedTimer = Math.Max(0, data.CurMechaSpeedTimer) + n * 60;
                    data.ShowSpeedUpEffect = true;
                }
                Log.Info("获得攻击加倍奖励：" + n.ToString(CultureInfo.InvariantCulture) + "分钟");
                return new Paid(LuckyWheelRewardType.Speed, BigInteger.Zero, n);
            case LuckyWheelRewardType.Auto:
                if (data != null) data.CurMechaMergeTimer = Math.Max(0, data.CurMechaMergeTimer) + n * 60;
                Log.Info("获得自动合成奖励：" + n.ToString(CultureInfo.InvariantCulture) + "分钟");
                return new Paid(LuckyWheelRewardType.Auto, BigInteger.Zero, n);
            default:
                Log.Warning("幸运转盘奖励类型未知：" + row.type.ToString(CultureInfo.InvariantCulture));
                return new Paid((LuckyWheelRewardType)row.type, BigInteger.Zero, 0);
        }
    }

    /// <summary>The star prizes still owed.</summary>
    public static List<(string SpinId, int RowId, float Level)> Pending()
    {
        var text = Host.Current?.Prefs.GetString(PendingKey, "") ?? "";
        var list = new List<(string, int, float)>();
        foreach (var entry in text.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = entry.Split('|');
            if (parts.Length == 3 && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var row)
                && float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var level))
                list.Add((parts[0], row, level));
        }
        return list;
    }

    private static void WritePending(List<(string SpinId, int RowId, float Level)> list) =>
        Host.Current?.Prefs.SetString(PendingKey, string.Join(";", list.Select(p =>
            p.SpinId + "|" + p.RowId.ToString(CultureInfo.InvariantCulture) + "|" + p.Level.ToString(CultureInfo.InvariantCulture))));

    private static void AddPending(string spinId, int rowId, float level)
    {
        var list = Pending();
        list.Add((spinId, rowId, level));
        WritePending(list);
    }

    private static void Settled(string spinId)
    {
        var list = Pending();
        if (list.RemoveAll(p => p.SpinId == spinId) > 0) WritePending(list);
    }

    /// <summary>Asks the server for every star prize owed; offline it waits for the next try.</summary>
    public static void SendPending()
    {
        if (HttpNetController.CurHttpNetState != EHttpNetState.Connection) return;
        foreach (var (spinId, rowId, level) in Pending())
        {
            NetHttpManager.Request<LuckyWheelStar_ResData>(ENetProType.luckywheel_star,
                new LuckyWheelStar_ReqData { rowId = rowId, level = level, spinId = spinId }, reply =>
                {
                    // No reply, a lost session or a busy server: kept for the next try. A refusal is final.
                    if (reply == null || reply.error_code is not ((int)ENetCodeType.Succeed or (int)ENetCodeType.Refused
                            or (int)ENetCodeType.BadRequest)) return;
                    Settled(spinId);
                    if (reply.error_code != (int)ENetCodeType.Succeed)
                    {
                        Log.Warning("幸运转盘星星奖励被拒绝：" + reply.msg);
                        return;
                    }
                    var gain = reply.rewardCount;
                    SaveManager.Instance?.SetPlayerDiamond(gain, reply.coinSum, ECoinGetType.Get, 0, true, true);
                });
        }
    }
}
