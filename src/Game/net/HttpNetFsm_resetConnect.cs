using FortuneMerge.Engine;
using FortuneMerge.Game.Board;
using FortuneMerge.Game.Board.Idle;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Save;
using FortuneMerge.Protocol;

namespace FortuneMerge.Game.Net;

/// <summary>
/// The network came back: log in again by device id (also for a WeChat player), reload the server's
/// player data and tell the open panels. A failed re-login goes back to offline, which tries again after a backoff.
/// </summary>
public sealed class HttpNetFsm_resetConnect(GameObject owner) : HttpNetFsmBase(owner)
{
    protected override void Enter(HttpNetController net)
    {
        var body = new PlayerLogin_ReqData
        {
            platform = 0,
            device_id = SaveManager.Instance?.mPlayerData?.AfId ?? "",
            openid = null,
            token = null,
        };
        NetHttpManager.Request<PlayerLogin_ResData>(ENetProType.auth, body, reply => OnReply(net, reply));
        net.Log("尝试断线重连……");
    }

    private void OnReply(HttpNetController net, PlayerLogin_ResData? reply)
    {
        if (net.IsDestroyed) return;
        if (reply == null || reply.error_code != (int)ENetCodeType.Succeed)
        {
            net.LoginFailed(reply, NetHttpManager.Transport?.LastRetryAfter);
            return;
        }
        net.LoginSucceeded();
        SaveManager.Instance?.LoadDataOnWWWSignIn(reply);
        GameDataCenter.FortuneLeverRewards = reply.fortuneLeverRewards ?? new Dictionary<int, bool>();
        FindBubbles()?.Init();
        Engine.Log.Info(string.Format("用户ID:{0}", reply.user_id));
        net.ChangeState(EHttpNetState.Connection);
        Activities.Common.ActivityServices.Get<Activities.Tasks.TaskDataManager>()?.GetTasksState(null);
        EventListenerManager.Trigger(EGameEvet.ResetConnect, this);
    }

    private BubbleManager? FindBubbles()
    {
        foreach (var o in Owner.Host.AllObjects())
            if (o.ActiveInHierarchy && o.GetComponent<BubbleManager>() is { } b) return b;
        return null;
    }
}
