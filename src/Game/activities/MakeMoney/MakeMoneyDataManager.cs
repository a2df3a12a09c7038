/*
 * Runs the one work shift a player can have, from start through countdown to pay. Two saved flags
 * carry its state: isUser means the time is running, isNotHad means the pay is still owed.
 * StartJob sets both, TimeOver or Collect drops isUser, and Collect drops isNotHad once the pay is
 * settled. Jobs with a low id do this on the device; the others go through three server exchanges
 * whose replies rewrite the same saved record. Panels read goData and pass a callback that redraws
 * them after a change.
 */
using System.Numerics;
using FortuneMerge.Game.Analytics;
using FortuneMerge.Game.Activities.Common;
using FortuneMerge.Game.Ads;
using FortuneMerge.Game.Board;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Game.Activities.MakeMoney;

/// <summary>
/// Work shifts: one at a time. Jobs 1 and 2 run on the device and pay minutes of the board's income; the
/// others run on the server, which fixes their end and pays diamonds. The going job is saved.
/// </summary>
public sealed class MakeMoneyDataManager : Singleton<MakeMoneyDataManager>
{
    /// <summary>Jobs up to this id run on the device alone.</summary>
    public const int LastLocalJob = 2;
    public const string BusyKey = "PRAY_BUTTON_DOING";

    private readonly ServerExchange<MakeMoneyGetTaskInfo_ResData> _state = new(ENetProType.makemoney_openpanel, joinable: true);
    private readonly ServerExchange<MakeMoneyBeginWork_ResData> _begin = new(ENetProType.makemoney_beginwork);
    private readonly ServerExchange<MakeMoneyGetReward_ResData> _collect = new(ENetProType.makemoney_getreward);
    private MakeMoneyGoingData? _fallback;

    private ILogger Logger => Host.Logger<MakeMoneyDataManager>();

    public IDictionary<int, MakeMoneyRewardData> mMakeMoneyTaskLists => MakeMoneyRewardC.mMakeMoneyRewards;
    /// <summary>
    /// Without a save manager one fallback record is created and kept, so flags set by one call are
    /// still there for the next.
    /// </summary>
    public MakeMoneyGoingData goData => SaveManager.Of(Host)?.mMakeMoneyGoingData ?? (_fallback ??= new(Host.Prefs));

    /// <summary>The saved job is read with the other records; nothing more to load.</summary>
    public void LoadData() { }

    public static bool IsLocal(int id) => id <= LastLocalJob;

    /// <summary>
    /// A finished job whose pay is not collected still counts as busy, so it blocks a new start
    /// until Collect clears it.
    /// </summary>
    public bool IsBusy => goData.isUser || goData.isNotHad;

    /// <summary>The job's pay shown: coins (minutes of income) or diamonds scaled by the proportion.</summary>
    public static BigInteger CoinPay(int minutes, BigInteger profit) => profit * minutes * 60;

    public static float Proportion(Host host) => SaveManager.Of(host)?.mPlayerData.Proportion ?? 1f;

    public void SetGoingData() => goData.SaveData();

    /// <summary>Re-times a server job from the server's clock; ac runs after (at once offline, with the tip).</summary>
    public void GetTaskState(Action? ac)
    {
        if (HttpNetController.StateOf(Host) != EHttpNetState.Connection)
        {
            pkUITipsManager.CreatTips(Host, ServerExchange<MakeMoneyGetTaskInfo_ResData>.NetErrorKey);
            ac?.Invoke();
            return;
        }
        _state.Send(Host, new MakeMoneyGetTaskInfo_ReqData(), ApplyState, ac);
    }

    private void ApplyState(MakeMoneyGetTaskInfo_ResData r)
    {
        // Takes the lowest job id whose end time is neither empty nor "0": from 1="0",
        // 3="1700000000" it picks job 3. With no match the default pair has a null Value, and the
        // saved job stays as it is.
        var going = (r.tasksState ?? new()).OrderBy(p => p.Key).FirstOrDefault(p => p.Value != "0" && !string.IsNullOrEmpty(p.Value));
        if (going.Value == null) return;
        var end = TimeTool.Unix2DateTime(going.Value, Host.Device.TimeZone);
        var serverNow = TimeTool.Unix2DateTime(r.current_time ?? "0", Host.Device.TimeZone);
        var data = goData;
        data.isUser = serverNow < end;
        // Stays true even when the time is over, because a job the server still lists has pay to
        // collect.
        data.isNotHad = true;
        data.id = going.Key;
        // Only the time left is taken from the server, so a wrong device clock does no harm. With
        // an end of 12:30, a server time of 12:10 and a device at 15:00, the job ends at 15:20
        // device time.
        data.endTime = Host.Device.Now + (end - serverNow);
        if (mMakeMoneyTaskLists.TryGetValue(going.Key, out var row))
        {
            data.rewardNumber = row.ptNum;
            data.rewardType = row.rewardType;
        }
        data.SaveData();
    }

    /// <summary>Starts a job; done runs when the job's state is known (at once for a local job).</summary>
    public void StartJob(int id, Action done)
    {
        Logger.Info("点击了" + id);
        if (IsBusy)
        {
            pkUITipsManager.CreatTips(Host, BusyKey);
            return;
        }
        if (!mMakeMoneyTaskLists.TryGetValue(id, out var row)) return;
        var data = goData;
        Take(data, row, Host.Device.Now.AddMinutes(row.workTime));
        // The board's income is fixed at the start, so later changes to the board do not alter the
        // pay of a job under way.
        data.FortuneProfit = PosManager.GetFortuneProfit(Host);
        if (IsLocal(id))
        {
            data.SaveData();
            done();
            return;
        }
        if (HttpNetController.StateOf(Host) != EHttpNetState.Connection)
        {
            data.isUser = data.isNotHad = false;
            pkUITipsManager.CreatTips(Host, ServerExchange<MakeMoneyBeginWork_ResData>.NetErrorKey);
            done();
            return;
        }
        // Until the server has said yes the job is not going: a lost reply leaves no job behind.
        data.isUser = data.isNotHad = false;
        // The reply's own taskIndex decides which job starts, and its length is counted from the
        // moment the reply arrives. A refusal, or an id missing from the table, leaves the job
        // idle.
        var sent = _begin.Send(Host, new MakeMoneyBeginWork_ReqData { taskIndex = id }, reply =>
        {
            if (reply.state && mMakeMoneyTaskLists.TryGetValue(reply.taskIndex, out var started))
            {
                Take(data, started, Host.Device.Now.AddMinutes(started.workTime));
            }
            else
            {
                data.isUser = data.isNotHad = false;
                Logger.Info("不能开始任务");
                pkUITipsManager.CreatTips(Host, BusyKey);
            }
            data.SaveData();
        }, done);
        // A request that was not sent gets no reply, so done is called here to let the panel
        // redraw.
        if (!sent) done();
    }

    private static void Take(MakeMoneyGoingData data, MakeMoneyRewardData row, DateTime end)
    {
        data.isUser = data.isNotHad = true;
        data.id = row.id;
        data.rewardNumber = row.ptNum;
        data.rewardType = row.rewardType;
        data.endTime = end;
    }

    /// <summary>The running countdown found the time over.</summary>
    public void TimeOver()
    {
        // Leaves isNotHad set, which turns the running job into one waiting for Collect. A
        // repeated call does nothing.
        if (!goData.isUser) return;
        goData.isUser = false;
        goData.SaveData();
    }

    /// <summary>Collects the pay of the job whose time is over; done runs after (the panel redraws).</summary>
    public void Collect(Action done)
    {
        var data = goData;
        // Time may have run out with no countdown on screen to call TimeOver, so the end is
        // checked here too.
        if (data.isUser && data.endTime <= Host.Device.Now) data.isUser = false;
        if (data.isUser)
        {
            pkUITipsManager.CreatTips(Host, BusyKey);
            return;
        }
        if (!data.isNotHad) return;
        mMakeMoneyTaskLists.TryGetValue(data.id, out var row);
        if (IsLocal(data.id))
        {
            // The flag is cleared and saved before the coins are paid, so a second tap stops at
            // the isNotHad test and is not paid again.
            data.isNotHad = false;
            data.SaveData();
            // For a local job rewardNumber is minutes: 30 minutes at an income of 100 a second pay
            // 100 * 30 * 60 = 180000.
            var pay = CoinPay(data.rewardNumber, data.FortuneProfit);
            SaveManager.Of(Host)?.SetPlayerMoney(pay, true, true, CoinSource.Activities);
            done();
            if (HttpNetController.StateOf(Host) == EHttpNetState.Connection)
                ActivityRewards.OfferCoins(Host, (RewardType)(row?.rewardPageId ?? (int)RewardType.GetFortune), pay, true, EAdsSourceType.Pray, ERVRewardGetType.none);
            return;
        }
        if (HttpNetController.StateOf(Host) != EHttpNetState.Connection)
        {
            pkUITipsManager.CreatTips(Host, ServerExchange<MakeMoneyGetReward_ResData>.NetErrorKey);
            return;
        }
        // Set by the reply handler only when the server paid, and read by the closing callback to
        // decide whether to make the offer.
        MakeMoneyGetReward_ResData? paid = null;
        var sent = _collect.Send(Host, new MakeMoneyGetReward_ReqData { taskIndex = data.id }, reply =>
        {
            var save = SaveManager.Of(Host);
            if (reply.state)
            {
                data.isUser = data.isNotHad = false;
                paid = reply;
            }
            else
            {
                // On a refusal the server's times replace the saved ones. An end 600 seconds after
                // its current time keeps the job running for ten more device minutes; an end
                // already reached, or a missing one, clears the job.
                var end = TimeTool.Unix2DateTime(reply.endTime ?? "0", Host.Device.TimeZone);
                var now = TimeTool.Unix2DateTime(reply.currentTime ?? "0", Host.Device.TimeZone);
                data.id = reply.taskIndex;
                if (end <= now) data.isUser = data.isNotHad = false;
                else
                {
                    data.isUser = data.isNotHad = true;
                    data.endTime = Host.Device.Now + (end - now);
                }
                if (mMakeMoneyTaskLists.TryGetValue(reply.taskIndex, out var again))
                {
                    data.rewardNumber = again.ptNum;
                    data.rewardType = again.rewardType;
                }
                data.FortuneProfit = PosManager.GetFortuneProfit(Host);
            }
            data.SaveData();
            // reply.coin is the new balance, so the change is worked out from it: holding 50 with
            // a reply of 80 gives a change of 30 and a total of 80. This also runs on a refusal.
            if (save != null) save.SetPlayerDiamond(reply.coin - save.mPlayerData.PlayerDiamond, reply.coin, ECoinGetType.Get, (int)EPropGetType.pray, true, true);
        }, () =>
        {
            done();
            if (paid != null && row != null)
                ActivityRewards.Offer(Host, (RewardType)row.rewardPageId, Proportion(Host) * row.ptNum, false, EAdsSourceType.Pray, ERVRewardGetType.none);
        });
        if (!sent) done();
    }
}
