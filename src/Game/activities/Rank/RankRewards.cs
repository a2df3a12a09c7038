using FortuneMerge.Engine.Platform;
using System.Globalization;
using FortuneMerge.Engine;
using FortuneMerge.Game.Net;
using FortuneMerge.Game.Save;
using FortuneMerge.Protocol;

namespace FortuneMerge.Game.Activities.Rank;

/// <summary>
/// The stars of the ranks reached, asked of the server (which pays each rank once per account). A rank reached
/// while offline is kept (saved) and asked for again later, so its stars are never lost.
/// </summary>
public static class RankRewards
{
    public const string PendingKey = "RankPendingStars";

    /// <summary>Ranks whose stars are still owed.</summary>
    public static List<int> Pending(IPreferenceStore prefs)
    {
        var text = prefs.GetString(PendingKey, "");
        return text.Split(',', StringSplitOptions.RemoveEmptyEntries)
            .Select(s => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0)
            .Where(v => v > 0).Distinct().ToList();
    }

    private static void Write(IPreferenceStore prefs, List<int> ranks) =>
        prefs.SetString(PendingKey, string.Join(",", ranks.Select(r => r.ToString(CultureInfo.InvariantCulture))));

    /// <summary>Owes the stars of a rank and asks for them now when online; paid tells the balance gained.</summary>
    public static void Claim(Host host, int rank, Action<int>? paid = null)
    {
        var prefs = host.Prefs;
        var list = Pending(prefs);
        if (!list.Contains(rank))
        {
            list.Add(rank);
            Write(prefs, list);
        }
        Send(host, rank, paid);
    }

    /// <summary>Asks for every rank's stars still owed.</summary>
    public static void SendPending(Host host)
    {
        foreach (var rank in Pending(host.Prefs)) Send(host, rank, null);
    }

    private static void Send(Host host, int rank, Action<int>? paid)
    {
        var prefs = host.Prefs;
        if (HttpNetController.StateOf(host) != EHttpNetState.Connection) return;
        NetHttpManager.Request<RankReward_ResData>(host, ENetProType.rank_reward, new RankReward_ReqData { rankLevel = rank }, reply =>
        {
            // No reply, a lost session or a busy server: kept for the next try. A refusal is final.
            if (reply == null || reply.error_code is not ((int)ENetCodeType.Succeed or (int)ENetCodeType.Refused
                    or (int)ENetCodeType.BadRequest)) return;
            var list = Pending(prefs);
            if (list.Remove(rank)) Write(prefs, list);
            if (reply.error_code != (int)ENetCodeType.Succeed)
            {
                host.Logger(typeof(RankRewards)).Info("段位星星奖励未发放：" + reply.msg);
                return;
            }
            SaveManager.Of(host)?.SetPlayerDiamond(reply.rewardCount, reply.coinSum, ECoinGetType.Get, 0, true, true);
            paid?.Invoke(reply.rewardCount);
        });
    }
}
