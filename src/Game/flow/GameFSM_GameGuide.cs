using FortuneMerge.Engine;
using FortuneMerge.Game.Flow.Core;

namespace FortuneMerge.Game.Flow;

/// <summary>The first-run guide; the guide manager asks for Gaming after its last step.</summary>
public sealed class GameFSM_GameGuide(Host host) : IMachineState
{
    public void OnEnter() => host.Get<IFirstRunGuide>().StartGuide();
    public void OnUpdate() { }
    public void OnExit() { }
}
