using System.Globalization;
using FortuneMerge.Engine;
using FortuneMerge.Game.Analytics;
using FortuneMerge.Game.Board;
using FortuneMerge.Game.Res;
using FortuneMerge.Game.Tables;
using FortuneMerge.Game.UI;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Game.Flow;

/// <summary>The root object of the game: the flow state machine, the text language, the game mode.</summary>
public sealed class GameMain : Singleton<GameMain>, IGameFlow, IGameModeHolder
{
    private int _language = GameLanguage.Chinese;

    /// <summary>The run's flow changes, raised by every <see cref="ChangeState"/>.</summary>
    public event Action<EGameFSM_Condition>? ChangeGameStateEvent;

    public IntStateMachine Machine { get; } = new("Condition", (int)EGameFSM_Condition.Login);

    public EGameFSM_Condition CurGameStateType { get; private set; } = EGameFSM_Condition.Login;

    /// <summary>The loaded game mode; empty until BattleLoadBegin has loaded it.</summary>
    public GameModelBase? CurModelBase { get; set; }

    public GameFSM_Login LoginState { get; private set; } = null!;

    /// <summary>The text language (Chinese 6, English 10, …, see <see cref="GameLanguage"/>); the language table follows it.</summary>
    public int CurLanguage
    {
        get => _language;
        set
        {
            _language = value;
            GameTables.Of(Host).CurrentLanguage = value;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        if (!IsInstance) return;
        // The folders below the flow find the root object by what it tells them.
        Host.State.Set(typeof(IGameFlow), this);
        CurLanguage = GameLanguage.ForSystem(Host.Device.Language);

        LoginState = new GameFSM_Login(this);
        Machine.Add((int)EGameFSM_Condition.Login, LoginState)
            .Add((int)EGameFSM_Condition.BattleLoadBegin, new GameFSM_BattleLoadBegin(this))
            .Add((int)EGameFSM_Condition.BattleLoadEnd, new GameFSM_BattleLoadEnd(this))
            .Add((int)EGameFSM_Condition.Gaming, new GameFSM_Gameing(this))
            .Add((int)EGameFSM_Condition.GameOver, new GameFSM_GameOver(Host))
            .Add((int)EGameFSM_Condition.GameExit, new GameFSM_GameExit())
            .Add((int)EGameFSM_Condition.GameGuide, new GameFSM_GameGuide(Host));
        // The start scene puts the flow's runner on the root object; without one (a test fixture) the flow stays put.
        var runner = GameObject.GetComponent<StateMachineRunner>();
        if (runner != null) runner.Machine = Machine;
    }

    protected override void Start()
    {
        if (!IsInstance) return;
        if (UIManager.Of(Host) != null) pkUIWaittingPanel.For(Host).Show(true);
    }

    /// <summary>Lets the wait spinner go for one user (nothing when the game runs without its UI).</summary>
    public static void ReleaseWaiting(Host host) => pkUIWaittingPanel.ReleaseWaiting(host);

    protected override void OnDestroy()
    {
        Host.State.Remove(typeof(IGameFlow), this);
        base.OnDestroy();
    }

    public void ChangeState(EGameFSM_Condition type)
    {
        CurGameStateType = type;
        ChangeGameStateEvent?.Invoke(type);
        Machine.SetInteger((int)type);
    }

    /// <summary>Frees idle pooled objects whose life has run out, then asks the runtime to collect.</summary>
    public void ClearMemory()
    {
        PoolManager.Of(Host).TyrDestoryPrefab();
        GC.Collect();
    }

    internal void OnLowMemory()
    {
        var config = Config.Of(Host);
        var timer = config?.PrefabLifeTimer ?? 0f;
        var dotting = GameDotting.Of(Host);
        var info = dotting?.GetSystemInfo() ?? "";
        Host.Logger<GameMain>().Error(string.Format("low memory-clearTimer:{0},uid{1} systemInfoL:{2}", timer, "-", info));
        dotting?.SetAfDotting(EAfDottingType.low_memory, new Dictionary<string, string>
        {
            ["-"] = info,
            ["clearTimer"] = timer.ToString(CultureInfo.InvariantCulture),
        });
        if (config != null) config.PrefabLifeTimer = 0.3f;
    }
}
