using FortuneMerge.Engine;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Game.Flow;

namespace FortuneMerge.Game.Net;

/// <summary>
/// Keeps the global network state current: watches reachability, polls while offline, and logs in again
/// with the device id when the network comes back. Lives on the "pkHttpNet" object.
/// </summary>
public sealed class HttpNetController : Singleton<HttpNetController>
{
    private static readonly RunSlot<EHttpNetState> CurStateSlot = new(() => EHttpNetState.Non);
    private static EHttpNetState _curState { get => CurStateSlot.ValueOrInitial; set => CurStateSlot.Value = value; }

    private IntStateMachine? _ani;

    /// <summary>The global network state. Changes only through <see cref="ChangeState"/>.</summary>
    public static EHttpNetState CurHttpNetState => _curState;

    /// <summary>The state machine (parameter "State").</summary>
    public IntStateMachine? Machine => _ani;

    protected override void Awake()
    {
        base.Awake();
        _ani = GameObject.GetComponent<StateMachineRunner>()?.Machine;
        if (_ani == null) Engine.Log.Error("pkHttpNet 上没有网络状态机");
        var host = Host;
        host.Disposing += () => _curState = EHttpNetState.Non;
    }

    /// <summary>Sets the state now; the machine follows on its next update.</summary>
    public void ChangeState(EHttpNetState state)
    {
        _ani?.SetInteger((int)state);
        _curState = state;
    }

    public void Log(string info) =>
        Engine.Log.Info("《HttpNet》 当前网络状态：" + _curState + "------" + info);

    /// <summary>True unless the platform reports the internet unreachable.</summary>
    public bool IsNet() => Host.Device.Reachability != Reachability.NotReachable;

    public void Init() => _curState = EHttpNetState.NoNetwork;

    /// <summary>For tests of code that reads the state without a controller.</summary>
    internal static void SetStateForTest(EHttpNetState state) => _curState = state;
}
