using FortuneMerge.Engine;

namespace FortuneMerge.Game.Net;

/// <summary>Online: drops to offline the first frame reachability is gone.</summary>
public sealed class HttpNetFsm_connection(GameObject owner) : HttpNetFsmBase(owner)
{
    protected override void Enter(HttpNetController net) => net.Log("网络连接中……");

    protected override void Tick(HttpNetController net)
    {
        if (!net.IsNet()) net.ChangeState(EHttpNetState.NoNetwork);
    }
}
