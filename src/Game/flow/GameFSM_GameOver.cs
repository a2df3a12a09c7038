/*
 * Counts mWairtTimer down in frame time after each entry, then raises mIsSettlement and idles.
 */
using FortuneMerge.Engine;

namespace FortuneMerge.Game.Flow;

/// <summary>Defined for completeness; nothing in the game asks for it.</summary>
public sealed class GameFSM_GameOver : IMachineState
{
    private readonly Host _host;
    public float mWairtTimer = 0.8f;
    public float mCurTimer;
    public bool mIsSettlement;

    public GameFSM_GameOver(Host host) => _host = host;

    public void OnEnter()
    {
        mCurTimer = mWairtTimer;
        mIsSettlement = false;
    }

    public void OnUpdate()
    {
        if (mIsSettlement) return;
        // With frames of 0.5 s, 0.8 falls to 0.3, then to -0.2, so the second update sets the
        // flag.
        mCurTimer -= _host.Time.DeltaTime;
        if (mCurTimer <= 0) mIsSettlement = true;
    }

    public void OnExit() { }
}
