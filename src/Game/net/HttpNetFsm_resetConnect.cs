using FortuneMerge.Engine;
using FortuneMerge.Game.Save;
using FortuneMerge.Protocol;

namespace FortuneMerge.Game.Net;

/// <summary>
/// Logs in by device id (also for a WeChat player) while the game plays on: a returning player's first login
/// beside the board, the network come back, a session lost. A failed login goes back to offline, which tries
/// again after a backoff.
/// </summary>
public sealed class HttpNetFsm_resetConnect(GameObject owner) : HttpNetFsmBase(owner)
{
    private bool _inFlight;

    protected override void Enter(HttpNetController net)
    {
        _inFlight = true;
        var body = new PlayerLogin_ReqData
        {
            platform = 0,
            device_id = SaveManager.Of(Owner.Host)?.mPlayerData?.AfId ?? "",
            openid = null,
            token = null,
        };
        NetHttpManager.Request<PlayerLogin_ResData>(Owner.Host, ENetProType.auth, body, reply => OnReply(net, reply));
        net.Log("尝试断线重连……");
    }

    /// <summary>
    /// A login asked for again before the machine left this state (a request refused for want of a session,
    /// answered just after this login's reply set the state online) is sent again: the machine sees no change
    /// of state, so it would not enter again, and the run would stay without a session.
    /// </summary>
    protected override void Tick(HttpNetController net)
    {
        if (!_inFlight && HttpNetController.StateOf(Owner.Host) == EHttpNetState.ResetConnect) Enter(net);
    }

    private void OnReply(HttpNetController net, PlayerLogin_ResData? reply)
    {
        _inFlight = false;
        if (net.IsDestroyed) return;
        if (reply == null || reply.error_code != (int)ENetCodeType.Succeed)
        {
            net.LoginFailed(reply, NetHttpManager.TransportOf(Owner.Host)?.LastRetryAfter);
            return;
        }
        net.LoginSucceeded();
        // Online before anything is applied: what the login sets off (the cloud check, the bubbles) goes out at once.
        net.ChangeState(EHttpNetState.Connection);
        Owner.Host.Get<ILoginRules>().Apply(reply, this);
    }
}
