using FortuneMerge.Engine;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Game.Flow;
using FortuneMerge.Protocol;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Game.Net;

/// <summary>
/// Keeps the global network state current: watches reachability, polls while offline, and logs in again
/// with the device id when the network comes back. Lives on the "pkHttpNet" object.
/// </summary>
public sealed class HttpNetController : Singleton<HttpNetController>
{

    // Login retries: 2 s after the first refusal, doubling up to 2 minutes, or longer when the server asks.
    private const double FirstRetrySeconds = 2, LongestBackoffSeconds = 120, LongestRetryAfterSeconds = 3600;

    private IntStateMachine? _ani;
    private int _failedLogins;
    private NetworkState _state = null!;
    private ILogger _log = null!;

    /// <summary>The bound run's network state, for callers with no run to hand over.</summary>
    public static EHttpNetState CurHttpNetState => StateOf(RunContext.For(nameof(HttpNetController)));

    /// <summary>The run's network state. Changes only through <see cref="ChangeState"/>.</summary>
    public static EHttpNetState StateOf(Host host) => NetworkState.Of(host).Current;

    private EHttpNetState _curState { get => _state.Current; set => _state.Current = value; }

    /// <summary>The state machine (parameter "State").</summary>
    public IntStateMachine? Machine => _ani;

    protected override void Awake()
    {
        base.Awake();
        _state = NetworkState.Of(Host);
        _log = Host.Logger<HttpNetController>();
        _ani = GameObject.GetComponent<StateMachineRunner>()?.Machine;
        if (_ani == null) _log.Error("pkHttpNet 上没有网络状态机");
        var state = _state;
        Host.Disposing += () => state.Current = EHttpNetState.Non;
    }

    /// <summary>Sets the state now; the machine follows on its next update.</summary>
    public void ChangeState(EHttpNetState state)
    {
        _ani?.SetInteger((int)state);
        _curState = state;
    }

    public void Log(string info) =>
        _log.Info("《HttpNet》 当前网络状态：" + _curState + "------" + info);

    /// <summary>True unless the platform reports the internet unreachable.</summary>
    public bool IsNet() => Host.Device.Reachability != Reachability.NotReachable;

    public void Init() => _curState = EHttpNetState.NoNetwork;

    /// <summary>Seconds the offline state waits before it logs in again; 0 tries at once.</summary>
    public double LoginRetryDelay { get; private set; }

    /// <summary>A login was refused or failed (401, 429, a server error, no reply): it is no login. The game
    /// goes on offline and logs in again after a backoff (or the server's Retry-After); the player hears once.</summary>
    public void LoginFailed(HttpResDataBase? reply, TimeSpan? retryAfter)
    {
        _failedLogins++;
        var backoff = Math.Min(LongestBackoffSeconds, FirstRetrySeconds * Math.Pow(2, Math.Min(_failedLogins - 1, 16)));
        var asked = Math.Min(LongestRetryAfterSeconds, retryAfter?.TotalSeconds ?? 0);
        LoginRetryDelay = Math.Max(backoff, asked);
        if (_failedLogins == 1)
        {
            _log.Warning($"登录失败 ({reply?.error_code.ToString() ?? "无回复"})，稍后自动重试");
            NetUi.Tip(Host, "TIPS_NET_ERROR");
        }
        ChangeState(EHttpNetState.NoNetwork);
    }

    public void LoginSucceeded()
    {
        _failedLogins = 0;
        LoginRetryDelay = 0;
    }

    /// <summary>A request was refused for want of a session: the session is lost, so log in again.</summary>
    public void SessionLost()
    {
        if (_curState != EHttpNetState.Connection) return;
        Log("登录已失效，重新登录");
        ChangeState(EHttpNetState.ResetConnect);
    }

    /// <summary>For tests of code that reads the state without a controller.</summary>
    internal static void SetStateForTest(EHttpNetState state) => NetworkState.Of(RunContext.For(nameof(HttpNetController))).Current = state;
}

/// <summary>The run's network state: kept apart from the controller, so what asks before it exists (or after) reads Non.</summary>
public sealed class NetworkState
{
    public EHttpNetState Current { get; internal set; } = EHttpNetState.Non;

    public static NetworkState Of(Host host) => host.Get<NetworkState>();
}
