using FortuneMerge.Engine;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.UI;
using FortuneMerge.Protocol;

namespace FortuneMerge.Game.Net;

/// <summary>
/// Spending stars. The balance is the server's: a panel that shows a star cost asks the server to take it
/// and gives its goods only when the server says it has. Without network nothing is asked and nothing is
/// given. A request that got no answer keeps its id, so asking again cannot charge twice.
/// </summary>
public static class StarWallet
{
    /// <summary>A run's spends under way.</summary>
    public sealed class Ledger
    {
        /// <summary>Item → the id of a request whose answer never came.</summary>
        internal readonly Dictionary<string, string> Unanswered = new(StringComparer.Ordinal);
        internal readonly HashSet<string> InFlight = new(StringComparer.Ordinal);
    }

    /// <summary>True while a spend for the item waits for its answer (a second tap is ignored meanwhile).</summary>
    public static bool IsSpending(Host host, string item) => host.Get<Ledger>().InFlight.Contains(item);

    /// <summary>
    /// Takes cost stars for item; done(true) once the server has taken them, done(false) otherwise (no
    /// network or no answer: "TIPS_NET_ERROR"; too few stars: the star offer). done runs on the main thread.
    /// </summary>
    public static void Spend(Host host, string item, int cost, Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        Buy(host, item, cost, id => done(id != null));
    }

    /// <summary>As <see cref="Spend"/>; an accepted purchase answers its request id (what
    /// it bought is named by it, e.g. a wheel spin), a refused one null.</summary>
    public static void Buy(Host host, string item, int cost, Action<string?> bought)
    {
        Action<bool> done = _ => bought(null);
        var run = host.Get<Ledger>();
        var log = host.Logger(typeof(StarWallet));
        var save = SaveManager.Of(host);
        if (save == null || run.InFlight.Contains(item))
        {
            done(false);
            return;
        }
        if (HttpNetController.StateOf(host) != EHttpNetState.Connection)
        {
            NetUi.Tip(host, "TIPS_NET_ERROR");
            done(false);
            return;
        }
        if (save.mPlayerData.PlayerDiamond < cost)
        {
            pkUITipsManager.CreatTips(host, TipsState.NoStar);
            done(false);
            return;
        }
        if (!run.Unanswered.TryGetValue(item, out var id)) id = Guid.NewGuid().ToString("N");
        run.Unanswered[item] = id;
        run.InFlight.Add(item);
        NetHttpManager.Request<StarSpend_ResData>(host, ENetProType.star_spend, new StarSpend_ReqData { item = item, cost = cost, requestId = id }, reply =>
        {
            run.InFlight.Remove(item);
            if (reply == null)
            {
                log.Warning("星星消费没有回应：" + item);
                NetUi.Tip(host, "TIPS_NET_ERROR");
                done(false);
                return;
            }
            run.Unanswered.Remove(item);
            if (reply.error_code == (int)ENetCodeType.NoNetwork)
            {
                done(false);
                return;
            }
            // The server's balance is the truth whether it took the stars or not.
            SaveManager.Of(host)?.SetPlayerDiamond(-reply.cost, reply.coinSum, ECoinGetType.Get, 0, true, false);
            if (reply.error_code != 0)
            {
                log.Warning($"星星消费被拒绝：{item} {reply.error_code} {reply.msg}");
                if (reply.coinSum < cost) pkUITipsManager.CreatTips(host, TipsState.NoStar);
                else NetUi.Tip(host, "TIPS_NET_ERROR");
                done(false);
                return;
            }
            log.Info($"消费星星：{item} {reply.cost}，剩余 {reply.coinSum}");
            bought(id);
        });
    }
}
