using System.Globalization;
using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Net;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.Tables;
using FortuneMerge.Game.UI;
using FortuneMerge.Protocol;
using FortuneMerge.Game.Board.Idle.Panels;

namespace FortuneMerge.Game.Board.Idle;

/// <summary>
/// Income earned while away. The server records when the player leaves and reports it with the next login;
/// after the board is restored, an absence of at least the minimum opens the panel that offers what the
/// board produced meanwhile, counted up to the cap.
/// </summary>
public sealed class OfflineRewardManager
{
    /// <summary>The offline income panel's template name (the panel takes its name from here).</summary>
    public const string PanelName = "pkUIOfflineRewardPanel";

    private readonly Engine.Host _host;
    private readonly Microsoft.Extensions.Logging.ILogger _log;
    private BigInteger _fortune;
    // The board and the login come in either order; the panel is offered once both are in, once a run.
    private BigInteger? _restored;
    private double _restoredAt;
    private bool _settled, _offered;
    // Time played on the board before the login reported: the player was back, not away.
    private TimeSpan _playedBeforeLogin;

    /// <summary>Made once per run by the run's container.</summary>
    public OfflineRewardManager(Engine.Host host)
    {
        _host = host;
        _log = host.Logger<OfflineRewardManager>();
    }

    public static OfflineRewardManager Of(Engine.Host host) => host.Get<OfflineRewardManager>();

    /// <summary>The board's undivided production sum (what it pays once per production interval), as the restore handed it over.</summary>
    public BigInteger mFortune
    {
        get => _fortune;
        private set => _fortune = value;
    }


    /// <summary>
    /// Login time less the last offline time; zero before any login, when the server never saw the player
    /// leave, and when the clocks say the player came back before leaving.
    /// </summary>
    public TimeSpan GetOffLineTimer()
    {
        var save = SaveManager.Of(_host);
        if (save == null) return TimeSpan.Zero;
        var data = save.mSaveOfflineData;
        var epoch = TimeTool.LocalEpoch(save.Host.Device.TimeZone);
        if (data.offline_time <= epoch || data.login_time <= epoch) return TimeSpan.Zero;
        var away = data.login_time - data.offline_time - _playedBeforeLogin;
        return away > TimeSpan.Zero ? away : TimeSpan.Zero;
    }

    /// <summary>The board restore reports its production (the board as the player left it).</summary>
    public void BoardRestored(BigInteger fortune)
    {
        if (_restored != null) return;
        _restored = fortune;
        _restoredAt = _host.Time.RealTime;
        TryOffer();
    }

    /// <summary>A login reply has just set the login time: what was played since the board came up is not absence.</summary>
    public void LoginArrived()
    {
        if (_settled || _restored == null) return;
        var played = _host.Time.RealTime - _restoredAt;
        _playedBeforeLogin = TimeSpan.FromSeconds(Math.Max(0, played));
    }

    /// <summary>The run's first login is through (and the cloud copy chosen or not needed): its absence counts now.
    /// Later logins of the run report a later login time for the same absence and offer nothing.</summary>
    public void LoginSettled()
    {
        if (_settled) return;
        _settled = true;
        TryOffer();
    }

    private void TryOffer()
    {
        if (_offered || !_settled || _restored is not { } fortune) return;
        _offered = true;
        CheckTimer(fortune);
    }

    /// <summary>Called when the board restore reports its production: opens the panel after a long enough absence.</summary>
    public void CheckTimer(BigInteger fortune)
    {
        var minutes = GetOffLineTimer().TotalMinutes;
        _log.Info("离线分钟 ： " + minutes.ToString(CultureInfo.InvariantCulture));
        if (minutes < ConstConfigInfoC.mData.OFFLINE_REWARD_MIN_TIME) return;
        mFortune = fortune;
        UIManager.Of(_host)?.AddUI(PanelName, UIMatchType.Height, UiType.Top,
            static (go, _) => go.GetComponent<IPanelInit>()?.Init(), []);
    }

    /// <summary>The absence counted: at most the cap.</summary>
    public TimeSpan CountedTime()
    {
        var cap = TimeSpan.FromMinutes(Math.Max(0, ConstConfigInfoC.mData.OFFLINE_REWARD_MAX_TIME));
        var away = GetOffLineTimer();
        return away > cap ? cap : away;
    }

    /// <summary>Whole seconds away (up to the cap) times the production sum.</summary>
    public BigInteger GetRewardCount() => new BigInteger((long)CountedTime().TotalSeconds) * mFortune;

    /// <summary>Tells the server the player leaves (the program is paused or quits); nothing without network.</summary>
    public void player_offline()
    {
        if (HttpNetController.StateOf(_host) != EHttpNetState.Connection) return;
        NetHttpManager.Request<PlayerOffline_resData>(_host, ENetProType.player_offline, new PlayerOffline_ReqData(), reply =>
        {
            if (reply is { error_code: 0 }) _log.Info("服务器记录离线");
        });
    }

    /// <summary>Hours, minutes and seconds of a span ("26:05:09"), hours not wrapped at a day.</summary>
    public static string DurationText(TimeSpan span) =>
        string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}:{2:00}", (int)span.TotalHours, span.Minutes, span.Seconds);
}
