using FortuneMerge.Engine;

namespace FortuneMerge.Game.Net;

/// <summary>Entry state: decides between online and offline. The first login belongs to the Login flow.</summary>
public sealed class HttpNetFsm_init(GameObject owner) : HttpNetFsmBase(owner)
{
    protected override void Enter(HttpNetController net) =>
        net.ChangeState(net.IsNet() ? EHttpNetState.Connection : EHttpNetState.NoNetwork);
}
