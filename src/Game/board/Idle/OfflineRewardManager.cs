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
public static class OfflineRewardManager
{
    /// <summary>The offline income panel's template name (the panel takes its name from here).</summary>
    public const string PanelName = "pkUIOfflineRewardPanel";

    private sealed class State
    {
        public BigInteger Fortune;
        // The board and the login come in either order; the panel is offered once both are in, once a run.
        public BigInteger? Restored;
        public double RestoredAt;
        public bool Settled, Offered;
        // Time played on the board before the login reported: the player was back, not away.
        public TimeSpan PlayedBeforeLogin;
    }

    private static readonly RunSlot<State> Slot = new(() => new State());

    /// <summary>The board's undivided production sum (what it pays once per production interval), as the restore handed it over.</summary>
    public static BigInteger mFortune
    {
        get => Slot.ValueOrInitial.Fortune;
        private set => Slot.ValueOrInitial.Fortune = value;
    }


    /// <summary>
    /// Login time less the last offline time; zero before any login, when the server never saw the player
    /// leave, and when the clocks say the player came back before leaving.
    /// </summary>
    public static TimeSpan GetOffLineTimer()
    {
        var save = SaveManager.Instance;
        if (save == null) return TimeSpan.Zero;
        var data = save.mSaveOfflineData;
        var epoch = TimeTool.LocalEpoch(save.Host.Device.TimeZone);
        if (data.offline_time <= epoch || data.login_time <= epoch) return TimeSpan.Zero;
        var away = data.login_time - data.offline_time - Slot.ValueOrInitial.PlayedBeforeLogin;
        return away > TimeSpan.Zero ? away : TimeSpan.Zero;
    }

    /// <summary>The board restore reports its production (the board as the player left it).</summary>
    public static void BoardRestored(Engine.Host host, BigInteger fortune)
    {
        var s = Slot.Get(host);
        if (s.Restored != null) return;
        s.Restored = fortune;
        s.RestoredAt = host.Time.RealTime;
        TryOffer(s);
    }

    /// <summary>A login reply has just set the login time: what was played since the board came up is not absence.</summary>
    public static void LoginArrived(Engine.Host host)
    {
        var s = Slot.Get(host);
        if (s.Settled || s.Restored == null) return;
        var played = host.Time.RealTime - s.RestoredAt;
        s.PlayedBeforeLogin = TimeSpan.FromSeconds(Math.Max(0, played));
    }

    /// <summary>The run's first login is through (and the cloud copy chosen or not needed): its absence counts now.
    /// Later logins of the run report a later login time for the same absence and offer nothing.</summary>
    public static void LoginSettled()
    {
        var s = Slot.ValueOrInitial;
        if (s.Settled) return;
        s.Settled = true;
        TryOffer(s);
    }

    private static void TryOffer(State s)
    {
        if (s.Offered || !s.Settled || s.Restored is not { } fortune) return;
        s.Offered = true;
        CheckTimer(fortune);
    }

    /// <summary>Called when the board restore reports its production: opens the panel after a long enough absence.</summary>
    public static void CheckTimer(BigInteger fortune)
    {
        var minutes = GetOffLineTimer().TotalMinutes;
        Log.Info("离线分钟 ： " + minutes.ToString(CultureInfo.InvariantCulture));
        if (minutes < ConstConfigInfoC.mData.OFFLINE_REWARD_MIN_TIME) return;
        mFortune = fortune;
        UIManager.Instance?.AddUI(PanelName, UIMatchType.Height, UiType.Top,
            static (go, _) => go.GetComponent<IPanelInit>()?.Init(), []);
    }

    /// <summary>The absence counted: at most the cap.</summary>
    public static TimeSpan CountedTime()
    {
        var cap = TimeSpan.FromMinutes(Math.Max(0, ConstConfigInfoC.mData.OFFLINE_REWARD_MAX_TIME));
        var away = GetOffLineTimer();
        return away > cap ? cap : away;
    }

    /// <summary>Whole seconds away (up to the cap) times the production sum.</summary>
    public static BigInteger GetRewardCount() => new BigInteger((long)CountedTime().TotalSeconds) * mFortune;

    /// <summary>Tells the server the player leaves (the program is paused or quits); nothing without network.</summary>
    public static void player_offline()
    {
        if (HttpNetController.CurHttpNetState != EHttpNetState.Connection) return;
        NetHttpManager.Request<PlayerOffline_resData>(ENetProType.player_offline, new PlayerOffline_ReqData(), reply =>
        {
            if (reply is { error_code: 0 }) Log.Info("服务器记录离线");
        });
    }

    /// <summary>Hours, minutes and seconds of a span ("26:05:09"), hours not wrapped at a day.</summary>
    public static string DurationText(TimeSpan span) =>
        string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}:{2:00}", (int)span.TotalHours, span.Minutes, span.Seconds);
}
