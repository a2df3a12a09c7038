using FortuneMerge.Engine;
using FortuneMerge.Game.Activities.Tasks;
using FortuneMerge.Game.Analytics;
using FortuneMerge.Game.Board;
using FortuneMerge.Game.Net;
using FortuneMerge.Game.Res.Audio;
using FortuneMerge.Game.Res;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.Tables;
using FortuneMerge.Game.UI;
using FortuneMerge.Protocol;
using FortuneMerge.Game.Net.Panels;
using FortuneMerge.Game.Save.Cloud;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Game.Flow;

/// <summary>
/// Start-up: four queued steps, one a frame (network controller; tables, transport and services; scripts;
/// the SDK object and the login decision), then the login.
/// </summary>
public sealed class GameFSM_Login : IMachineState
{
    private readonly Queue<Action> mActions = new();
    private readonly GameMain _main;
    private readonly ILogger _log;
    private GameObject mGameMainObj = null!;
    private bool _lowMemoryRegistered;

    public GameFSM_Login(GameMain main)
    {
        _main = main;
        _log = main.Host.Logger<GameFSM_Login>();
    }

    public int PendingSteps => mActions.Count;

    public void OnEnter()
    {
        mGameMainObj = _main.GameObject;
        var config = Config.Of(_main.Host);
        if (config != null)
        {
            config.PrefabLifeTimer = 0.3f;
            _log.Info("Clear timer: " + config.PrefabLifeTimer);
        }

        mActions.Enqueue(CreateHttpNet);
        mActions.Enqueue(GameInitData);
        mActions.Enqueue(InitScript);
        mActions.Enqueue(LoadLogicObject);

        // Frame rate, background running and screen sleep are the window's business on the desktop.
        if (!_lowMemoryRegistered)
        {
            _main.Host.Device.LowMemory += _main.OnLowMemory;
            _lowMemoryRegistered = true;
        }
    }

    public void OnUpdate()
    {
        if (mActions.Count == 0) return;
        var step = mActions.Dequeue();
        try { step(); }
        catch (Exception e) { _log.Error("启动步骤失败: " + e); }
    }

    public void OnExit() { }

    private void CreateHttpNet() =>
        PoolManager.Of(_main.Host).GetPrefab("pkHttpNet", null, EPrefabType.Logic, null, null);

    private void GameInitData()
    {
        FormManager.ReadFroms(_main.Host, _main.Host.Assets);
        NetHttpManager.AddManager(_main.Host);
        mGameMainObj.GetOrAddComponent<GameDotting>();
        mGameMainObj.GetOrAddComponent<GameDataCenter>();
        // A cloud copy the player chose in the run before replaces the store before anything reads it.
        mGameMainObj.GetOrAddComponent<CloudSave>().ApplyStaged();
        mGameMainObj.GetOrAddComponent<SaveManager>();
        // Beside the store: tells the player when the save is in trouble.
        mGameMainObj.GetOrAddComponent<SaveNotice>();
        mGameMainObj.GetOrAddComponent<VibratorManager>();
        GameDataCenter.Of(_main.Host)!.Init();
        // The lucky wheel's day check belongs to start-up: a new day resets it before anything reads it.
        Activities.LuckyWheel.LuckyWheelManager.InitData(_main.Host);
    }

    private void InitScript()
    {
        mGameMainObj.GetOrAddComponent<MainTaskProcessor>();
        mGameMainObj.GetOrAddComponent<AudioManager>();
        mGameMainObj.GetOrAddComponent<GameCenterLogic>();
        Activities.Common.ActivityServices.Install(mGameMainObj);
    }

    private void LoadLogicObject()
    {
        var sdk = ResourceManager.Of(_main.Host).GetPrefab("Prefabs/Logic/pkSoloGameSdk");
        if (sdk != null) sdk.SetParent(null);
        PoolManager.Of(_main.Host).GetPrefab("pkAdsLogic", null, EPrefabType.Logic, null, null);
        UseLogin();
    }

    /// <summary>
    /// The login decision. A first run opens the login panel and the board waits for the login. A returning
    /// player's board comes from the local save at once; the device-id login runs beside it as the offline game's
    /// does when the network comes back, and what it brings applies when it arrives.
    /// </summary>
    private void UseLogin()
    {
        var host = _main.Host;
        var player = SaveManager.Of(host)!.mPlayerData;
        if (string.IsNullOrEmpty(player.AfId))
        {
            _log.Info("创建 - deviceUniqueIdentifier");
            var id = _main.Host.Device.UniqueId;
            _log.Info(id);
            player.SetAfId(id);
            UIManager.Of(host)!.AddUI("pkUILoginPanel", UIMatchType.Width, UiType.FullTop, (go, _) =>
            {
                _log.Info("创建 - 登录界面");
                GameMain.ReleaseWaiting(host);
                go.GetComponent<IPanelInit>()?.Init();
            }, null);
            return;
        }

        if (HttpNetController.StateOf(host) == EHttpNetState.NoNetwork)
        {
            _log.Info("无网，直接进入游戏。");
            EnterGame(host);
            return;
        }

        _log.Info("有网 - UID登录");
        EnterGame(host);
        if (HttpNetController.Of(host) is { } net) net.ChangeState(EHttpNetState.ResetConnect);
        else LoginToServerPost(host, 0, player.AfId, null, null);
    }

    /// <summary>Sends the login: IdType 0 by device id, 1 with WeChat.</summary>
    public static void LoginToServerPost(Host host, int IdType, string device_id, string? openid, string? token)
    {
        var req = new PlayerLogin_ReqData { platform = IdType, device_id = device_id, openid = openid, token = token };
        NetHttpManager.Request<PlayerLogin_ResData>(host, ENetProType.auth, req, reply => PlayerLoginCallBack(host, reply));
    }

    /// <summary>The login panel's reply (or its absence); every case enters the game. A refused or failed login is
    /// no login: the game plays on offline and the network side tries again with a backoff.</summary>
    public static void PlayerLoginCallBack(Host host, PlayerLogin_ResData? reply)
    {
        var log = host.Logger<GameFSM_Login>();
        if (reply?.error_code is not (int)ENetCodeType.Succeed and not (int)ENetCodeType.NoNetwork)
            HttpNetController.Of(host)?.LoginFailed(reply, NetHttpManager.TransportOf(host)?.LastRetryAfter);
        switch (reply?.error_code)
        {
            case (int)ENetCodeType.Succeed:
                HttpNetController.Of(host)?.LoginSucceeded();
                // The board waits while the player chooses between this save and a newer cloud copy.
                // The reply lands in the run of the game it logs in (the login state lives on GameMain).
                if (GameMain.Of(host) is { } main) ServerLogin.Apply(main.Host, reply, main, () => EnterGame(main.Host));
                else log.Warning("登录回复到达时游戏已不在");
                return;
            case 405:
            case (int)ENetCodeType.NoNetwork:
                log.Error("无网链接");
                Activities.Common.ActivityServices.Get<TaskDataManager>(host)?.AlterData(Handler.CheckSign);
                break;
        }
        EnterGame(host);
    }

    private static void EnterGame(Host host)
    {
        var main = GameMain.Of(host);
        if (main == null) return;
        // A second login (start pressed again while the first was on its way) must not load the board twice.
        if (main.CurGameStateType != EGameFSM_Condition.Login)
        {
            host.Logger<GameFSM_Login>().Warning("已进入游戏，忽略重复的登录回复");
            return;
        }
        main.ChangeState(EGameFSM_Condition.BattleLoadBegin);
    }
}
