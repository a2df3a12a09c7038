using FortuneMerge.Engine;
using FortuneMerge.Game.Net;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.UI;
using FortuneMerge.Protocol;

namespace FortuneMerge.Game.Activities;

/// <summary>
/// Spends stars on an item through the server (the client never takes stars itself): offline or short, nothing
/// changes and the player is told; accepted, the balance becomes the server's. Each spending has its own
/// request id, so a repeat of the same request is charged once.
/// </summary>
public static class StarSpending
{
    public const string WheelSpin = StarSpendItems.WheelSpin;
    public const string WheelLevelUp = StarSpendItems.WheelLevelUp;

    /// <summary>A spending is on its way (a second press waits for it).</summary>
    private static readonly RunSlot<bool> BusySlot = new(() => false);

    public static void Spend(string item, int cost, Action<bool> done)
    {
        var save = SaveManager.Instance;
        if (HttpNetController.CurHttpNetState != EHttpNetState.Connection || save == null)
        {
            pkUITipsManager.CreatTips("TIPS_NET_ERROR");
            done(false);
            return;
        }
        if (save.mPlayerData.playerDiamond < cost)
        {
            pkUITipsManager.CreatTips(TipsState.NoStar);
            done(false);
            return;
        }
        if (BusySlot.ValueOrInitial)
        {
            done(false);
            return;
        }
        BusySlot.Value = true;
        var request = new StarSpend_ReqData { item = item, cost = cost, requestId = Guid.NewGuid().ToString("N") };
        NetHttpManager.Request<StarSpend_ResData>(ENetProType.star_spend, request, reply =>
        {
            BusySlot.Value = false;
            if (reply == null)
            {
                pkUITipsManager.CreatTips("TIPS_NET_ERROR");
                done(false);
                return;
            }
            if (reply.error_code != (int)ENetCodeType.Succeed)
            {
                Log.Warning("星星花费被拒绝：" + item + " " + reply.msg);
                // A rule's refusal carries the server's balance, the true one.
                if (reply.error_code == (int)ENetCodeType.Refused)
                    SaveManager.Instance?.SetPlayerDiamond(0, reply.coinSum, ECoinGetType.Get, 0, true, false);
                pkUITipsManager.CreatTips(TipsState.NoStar);
                done(false);
                return;
            }
            SaveManager.Instance?.SetPlayerDiamond(-reply.cost, reply.coinSum, ECoinGetType.Get, 0, true, false);
            done(true);
        });
    }
}
