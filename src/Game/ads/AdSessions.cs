using FortuneMerge.Engine;
using FortuneMerge.Game.Net;
using FortuneMerge.Protocol;

namespace FortuneMerge.Game.Ads;

/// <summary>
/// The server's side of a rewarded video: a session opened on the server before the video shows, finished when the
/// video has played to the end of its count-down, and the signed completion it gives, which the next reward the
/// server pays for a video carries. Offline, or refused, a video has no completion: what it pays locally still pays,
/// what the server pays is refused there.
/// </summary>
public sealed class AdSessions(Host host)
{
    private string? _session;
    private DateTime _due;
    private string? _completion;
    private bool _finishing;
    private readonly List<Action> _settled = new();

    /// <summary>Opens a session when the server is reachable, then shows (<paramref name="then"/>) either way.</summary>
    public void Open(Action then)
    {
        _session = null;
        if (HttpNetController.StateOf(host) != EHttpNetState.Connection)
        {
            then();
            return;
        }
        NetHttpManager.Request<AdStart_ResData>(host, ENetProType.ad_start, new AdStart_ReqData { slot = AdSlots.Rewarded }, reply =>
        {
            if (reply is { error_code: 0, session: { } s })
            {
                _session = s;
                // The server counts the advert's length from its start, in real time, whatever the run's clock does.
                _due = host.Device.Now.AddSeconds(Math.Max(0f, reply.seconds));
            }
            else host.Logger<AdSessions>().Warning("广告未能开始: " + (reply?.msg ?? "no reply"));
            then();
        });
    }

    /// <summary>The video played to its end: the session is finished on the server.</summary>
    public void Finish()
    {
        var session = _session;
        _session = null;
        if (session == null) return;
        _finishing = true;
        if (host.Device.Now >= _due)
        {
            Send(session);
            return;
        }
        // A run whose frames outpace the wall clock (a headless script) finishes when the advert's real time is up.
        TimerHandle? poll = null;
        poll = host.Scheduler.Every(0.1f, () =>
        {
            if (host.Device.Now < _due) return;
            poll?.Cancel();
            Send(session);
        }, 0f, realTime: true);
    }

    private void Send(string session)
    {
        NetHttpManager.Request<AdFinish_ResData>(host, ENetProType.ad_finish, new AdFinish_ReqData { session = session }, reply =>
        {
            if (reply is { error_code: 0, completion: { } c }) _completion = c;
            else host.Logger<AdSessions>().Warning("广告未能完成: " + (reply?.msg ?? "no reply"));
            _finishing = false;
            var waiting = _settled.ToArray();
            _settled.Clear();
            foreach (var a in waiting) a();
        });
    }

    /// <summary>Runs <paramref name="then"/> once no finish is on its way (at once when none is).</summary>
    public void WhenSettled(Action then)
    {
        if (_finishing) _settled.Add(then);
        else then();
    }

    /// <summary>A video closed before its end: its session gives nothing.</summary>
    public void Drop() => _session = null;

    /// <summary>The completion of the video last watched, for one reward; null when there is none.</summary>
    public string? Take()
    {
        var c = _completion;
        _completion = null;
        return c;
    }

    /// <summary>The run's completion for a reward the server pays for a video.</summary>
    public static string? TakeCompletion(Host host) => AdsLogic.Of(host)?.Sessions.Take();
}
