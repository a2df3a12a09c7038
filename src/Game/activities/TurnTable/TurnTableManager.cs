using FortuneMerge.Game.Activities.Common;
using FortuneMerge.Game.Board;
using FortuneMerge.Game.Activities.TurnTable.Panels;

namespace FortuneMerge.Game.Activities.TurnTable;

/// <summary>The turn table's exchanges, its chance count and its introduction.</summary>
public sealed class TurnTableManager : Singleton<TurnTableManager>
{
    public const int OpenDays = 30;

    /// <summary>The panels this manager opens, by template name (the panels take their names from here).</summary>
    public const string PanelName = "pkUITurnTablePanel", GuidePanelName = "pkUITurnTableGuidePanel";

    private readonly ServerExchange<TurnTableOpenPanel_esData> _open = new(ENetProType.turntable_openpanel, joinable: true);
    private readonly ServerExchange<TurnTablePlay_esData> _play = new(ENetProType.turntable_play);
    private SaveTurnTableData? _fallback;

    /// <summary>Chances a task paid, and the count shown after them.</summary>
    public readonly record struct ChancesAdded(int Count, int Chances);

    /// <summary>Raised when a task pays chances (the open turn table redraws its count).</summary>
    public event Action<ChancesAdded>? ChanceAdded;

    public SaveTurnTableData mSaveTurnTableData => SaveManager.Of(Host)?.mSaveTurnTableData ?? (_fallback ??= new(Host.Prefs));

    public void turntable_openpanel(Action? action) => _open.Send(Host, new TurnTableOpenPanel_ReqData(), r =>
    {
        mSaveTurnTableData.LoadData(r);
        TurnTableTaskManager.Record(Host)?.LoadDataOnOpenPanel(new Dictionary<int, int>(r.taskCanFinishCount ?? new()),
            new Dictionary<int, bool>(r.taskCanFinishState ?? new()));
    }, action);

    public bool turntable_play(Action? action) => _play.Send(Host, new TurnTablePlay_ReqData(), r => mSaveTurnTableData.LoadData(r), action);

    /// <summary>One more chance shown (a task paid one); the next server reply replaces the count anyway.</summary>
    public void AddChance(int count = 1)
    {
        mSaveTurnTableData.AddChange(count);
        ChanceAdded?.Invoke(new ChancesAdded(count, mSaveTurnTableData.TurnTableChance));
    }

    public void SetPassGuide() => mSaveTurnTableData.SetPassGuide();

    public static void OpenTurnTablePanel(Host host) =>
        UIManager.Of(host)?.AddUI(PanelName, UIMatchType.Height, UiType.Top,
            static (go, _) => go.GetComponent<IPanelInit>()?.Init(), []);

    /// <summary>True while the account is in its first 30 days (login time − creation time), or offline.</summary>
    public static bool ShowState(Host host, TimeZoneInfo zone)
    {
        if (HttpNetController.StateOf(host) != EHttpNetState.Connection) return true;
        var login = SaveManager.Of(host)?.mPlayerData.loginData;
        if (login == null) return false;
        try
        {
            var span = TimeTool.Unix2DateTime(login.login_time ?? "", zone) - TimeTool.Unix2DateTime(login.create_time ?? "", zone);
            return span <= TimeSpan.FromDays(OpenDays);
        }
        catch (Exception e) when (e is FormatException or ArgumentOutOfRangeException)
        {
            return false;
        }
    }

    /// <summary>The board button shows from the unlock level on, while <see cref="ShowState"/> holds.</summary>
    public static bool ButtonVisible(Host host, TimeZoneInfo zone) =>
        (GameDataCenter.Of(host)?.CurMaxMechaLevel ?? 0) >= ConstConfigInfoC.mData.UNLOCK_SPIN_LEVEL && ShowState(host, zone);

    /// <summary>After a fortune-level reward: the introduction, once, when the turn table is open to the player.</summary>
    public void CheckTurnTableGuide()
    {
        if (HttpNetController.StateOf(Host) != EHttpNetState.Connection || mSaveTurnTableData.mPassGuide) return;
        if ((GameDataCenter.Of(Host)?.CurMaxMechaLevel ?? 0) < ConstConfigInfoC.mData.UNLOCK_SPIN_LEVEL) return;
        UIManager.Of(Host)?.AddUI(GuidePanelName, UIMatchType.Height, UiType.Top,
            static (go, _) => go.GetComponent<IPanelInit>()?.Init(), []);
    }
}
