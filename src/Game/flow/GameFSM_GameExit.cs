using FortuneMerge.Engine;

namespace FortuneMerge.Game.Flow;

/// <summary>Defined for completeness; does nothing.</summary>
public sealed class GameFSM_GameExit : IMachineState
{
    public void OnEnter() { }
    public void OnUpdate() { }
    public void OnExit() { }
}
