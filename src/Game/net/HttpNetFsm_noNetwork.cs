using FortuneMerge.Engine;

namespace FortuneMerge.Game.Net;

/// <summary>Offline: checks reachability on entry and then every five seconds of frame time; after a failed
/// login it first waits the controller's retry delay.</summary>
public sealed class HttpNetFsm_noNetwork(GameObject owner) : HttpNetFsmBase(owner)
{
    private const float _checkTimer = 5.0f;
    // Summed in double: fifty float frames of 0.1 s must make the 5 s they mean.
    private double _curTimer;
    private double _wait;

    protected override void Enter(HttpNetController net)
    {
        _curTimer = 0;
        _wait = net.LoginRetryDelay;
        if (_wait <= 0) Check(net);
        net.Log(string.Format("进入无网状态。每{0}秒检测一次网络状态。", _checkTimer));
    }

    protected override void Tick(HttpNetController net)
    {
        _curTimer += Owner.Host.Time.DeltaTime;
        if (_curTimer < (_wait > 0 ? _wait : _checkTimer)) return;
        _wait = 0;
        Check(net);
        _curTimer = 0;
    }

    private static void Check(HttpNetController net)
    {
        net.Log("检测网络状态。");
        if (net.IsNet()) net.ChangeState(EHttpNetState.ResetConnect);
    }
}
