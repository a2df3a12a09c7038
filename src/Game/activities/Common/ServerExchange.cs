using Microsoft.Extensions.Logging;

namespace FortuneMerge.Game.Activities.Common;

/// <summary>
/// One kind of request of an activity. It sends only while connected; the wait spinner blocks touches while
/// it is on its way; a good reply is applied to the feature's record and then every waiting continuation runs
/// once. A failed exchange (no reply, a time-out, an error code) leaves the record as it was, drops the
/// continuations, takes the spinner down and shows "TIPS_NET_ERROR", so nothing is paid or counted for it.
/// </summary>
public sealed class ServerExchange<TRes> where TRes : HttpResDataBase
{
    public const string NetErrorKey = "TIPS_NET_ERROR";

    /// <summary>Seconds before the spinner shows itself (it blocks touches from the start).</summary>
    public const float SpinnerDelay = 0.3f;

    private readonly ENetProType _type;
    private readonly bool _joinable;
    private readonly List<Action> _pending = new();
    private int _generation;
    private Spinner? _spinner;

    /// <param name="joinable">
    /// A read: a second ask while one is on its way waits for the same reply. Requests that spend or pay are
    /// never joined, so one press sends one request.
    /// </param>
    public ServerExchange(ENetProType type, bool joinable = false)
    {
        _type = type;
        _joinable = joinable;
    }

    public bool InFlight { get; private set; }

    /// <summary>
    /// Sends body; apply runs on a good reply, then continuation. Returns false (and calls nothing) without a
    /// connection, or while a request of this kind that may not be joined is on its way. A quiet request (a
    /// refresh the player did not ask for) puts up no spinner and a failure of it is only logged.
    /// </summary>
    public bool Send(Host host, HttpReqDataBase body, Action<TRes> apply, Action? continuation = null, bool quiet = false)
    {
        var log = host.Logger<ServerExchange<TRes>>();
        if (HttpNetController.StateOf(host) != EHttpNetState.Connection) return false;
        if (InFlight)
        {
            if (!_joinable)
            {
                log.Warning($"{_type} 请求进行中，忽略重复请求");
                return false;
            }
            if (continuation != null) _pending.Add(continuation);
            return true;
        }
        if (continuation != null) _pending.Add(continuation);
        InFlight = true;
        var generation = ++_generation;
        _spinner = quiet ? null : Spinner.Up(host);
        NetHttpManager.Request<TRes>(host, _type, body, reply => OnReply(host, generation, reply, apply, quiet));
        return true;
    }

    /// <summary>Forgets the request on its way: its reply, when it comes, is ignored.</summary>
    public void Abandon()
    {
        if (!InFlight) return;
        _generation++;
        Finish();
        _pending.Clear();
    }

    private void OnReply(Host host, int generation, TRes? reply, Action<TRes> apply, bool quiet)
    {
        var log = host.Logger<ServerExchange<TRes>>();
        if (generation != _generation)
        {
            log.Warning($"{_type} 迟到的回复已忽略");
            return;
        }
        Finish();
        if (!IsAnswer(reply))
        {
            _pending.Clear();
            log.Warning($"{_type} 请求失败：{(reply == null ? "无回复" : reply.error_code + " " + reply.msg)}");
            if (!quiet) pkUITipsManager.CreatTips(host, NetErrorKey);
            return;
        }
        try
        {
            apply(reply!);
        }
        catch (Exception e)
        {
            _pending.Clear();
            log.Error($"{_type} 回复处理出错 error_code={reply!.error_code}: {e}");
            return;
        }
        var waiting = _pending.ToArray();
        _pending.Clear();
        foreach (var action in waiting)
        {
            try { action(); }
            catch (Exception e) { log.Error($"{_type} 回调出错: {e}"); }
        }
    }

    /// <summary>A reply the feature acts on: granted, or refused by a rule (its state says so).</summary>
    public static bool IsAnswer(HttpResDataBase? reply) =>
        reply != null && (reply.error_code == (int)ENetCodeType.Succeed || reply.error_code == (int)ENetCodeType.Refused);

    private void Finish()
    {
        InFlight = false;
        _spinner?.Down();
        _spinner = null;
    }

    /// <summary>The shared wait spinner held by one exchange: touch-blocking at once, visible after a moment.</summary>
    private sealed class Spinner
    {
        private readonly pkUIWaittingPanel? _panel;
        private TimerHandle? _show;
        private bool _visible;
        private bool _down;

        private Spinner(pkUIWaittingPanel? panel) => _panel = panel;

        public static Spinner Up(Host host)
        {
            // The spinner stands in the run of the UI it covers.
            if (UIManager.Of(host) is not { } ui) return new Spinner(null);
            host = ui.Host;
            var panel = pkUIWaittingPanel.For(host);
            panel.Show(false);
            var spinner = new Spinner(panel);
            spinner._show = host.Scheduler.After(SpinnerDelay, spinner.ShowVisible, realTime: true);
            return spinner;
        }

        private void ShowVisible()
        {
            if (_down || _panel == null || _panel.IsDestroyed) return;
            _visible = true;
            _panel.Show(true);
        }

        public void Down()
        {
            if (_down) return;
            _down = true;
            _show?.Cancel();
            if (_panel == null || _panel.IsDestroyed) return;
            _panel.RetrunSelf();
            if (_visible) _panel.RetrunSelf();
        }
    }
}
