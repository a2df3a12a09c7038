using System.Numerics;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Engine.Rendering;
using FortuneMerge.Engine.UI;
using FortuneMerge.Engine;
using FortuneMerge.Game.Board;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Res;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.Tables;
using FortuneMerge.Game.Tests.Tables;
using FortuneMerge.Game.Flow.Core;

namespace FortuneMerge.Game.Tests.Board;

/// <summary>
/// Boots enough of the game on a headless host to play the board: the shipped tables, the root object with
/// the flow root, the economy centre and the save manager, a UI event system with a sell button on the sell
/// layer, the board templates, and the endless mode loaded up to its ready report; then the flow is set to
/// play (or to the guide). Saved state can be seeded before the save manager loads it.
/// </summary>
internal sealed class BoardFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    public readonly Host Host;
    public readonly IPreferenceStore Prefs;
    public readonly MemoryLogSink Log = new();
    public readonly GameObject Root;
    public readonly GameMain Main;
    public readonly GameDataCenter Data;
    public readonly SaveManager Save;
    public readonly GameModelEndless Mode;
    public readonly UIImage SellButton;
    public readonly List<EGameEvet> BusEvents = new();
    public readonly List<EPlayerEventType> BattleEvents = new();

    /// <summary>The production the board restore handed to the offline check, if it did.</summary>
    public BigInteger? OfflineSum;

    /// <param name="prefs">The store (shared by two fixtures for a restart).</param>
    /// <param name="guide">Leave the first-run guide to run instead of marking it done.</param>
    /// <param name="board">Saved board to seed: (cell index, level) pairs, unless the store already has one.</param>
    /// <param name="coins">Coins to seed, unless the store already has them.</param>
    /// <param name="guideHandlers">The guide's board hook, set before the board starts.</param>
    public BoardFixture(IPreferenceStore? prefs = null, bool guide = false, (int Cell, int Level)[]? board = null, long? coins = null,
        Action<PosManager>? guideHandlers = null)
    {
        Prefs = prefs ?? new MemoryPreferenceStore();
        Engine.Log.AddLocalSink(Log);
        Host = HeadlessHost.Create(Prefs);
        FormManager.ReadFroms(Host, ShippedContent.Assets);
        if (guideHandlers != null) BoardHooks.Of(Host).BoardStartedInGuide += guideHandlers;
        Seed(guide, board, coins);

        Root = Host.CreateObject("GameMain");
        Main = Root.AddComponent<GameMain>();
        Root.AddComponent<Config>();
        Data = Root.AddComponent<GameDataCenter>();
        Save = Root.AddComponent<SaveManager>();
        Root.AddComponent<FortuneMerge.Game.Save.Cloud.SaveNotice>();
        Data.Init();

        UIEventSystem.Install(Host);
        var canvas = Canvas.CreateRoot(Host, "TestCanvas", CanvasScaleMode.MatchWidth);
        SellButton = canvas.GameObject.AddImage("BtnSell", color: Color.Hex("#e8453c"));
        SellButton.Rect.SetAnchored(Anchor.Bottom, new Vector2(180, 160), new Vector2(0, -40));
        SellButton.GameObject.Layer = BoardLayers.SellButton;

        foreach (var e in Enum.GetValues<EGameEvet>())
        {
            var kind = e;
            EventListenerManager.Register(kind, (_, arg) =>
            {
                BusEvents.Add(kind);
                if (arg is EventBigInter sum) OfflineSum = sum.Value;
            });
        }
        FightCallManager.Of(Host).EGameBattleEvent += (type, _, _) => BattleEvents.Add(type);

        BoardTemplates.RegisterAll(Host);
        Main.ChangeState(EGameFSM_Condition.BattleLoadBegin);
        GameModelEndless? mode = null;
        PoolManager.Instance.GetPrefab(BoardTemplates.GameModelEndlessName, Root, EPrefabType.Logic, (go, _) =>
        {
            mode = go.GetComponent<GameModelEndless>()!;
            Main.CurModelBase = mode;
            mode.Init();
        });
        if (!Host.RunUntil(() => Main.CurGameStateType == EGameFSM_Condition.BattleLoadEnd, 60))
            throw new InvalidOperationException("The board did not report ready.");
        Mode = mode!;
        Main.ChangeState(guide ? EGameFSM_Condition.GameGuide : EGameFSM_Condition.Gaming);
        // Restored entities that had to wait for the template queue arrive.
        Host.RunFrames(3, Frame);
    }

    public BigInteger Coins
    {
        get => Save.mPlayerData.PlayerMoney;
        set => Save.mPlayerData.PlayerMoney = value;
    }

    public static IReadOnlyList<MergePos> Cells => PosManager.AllPos(RunContext.For("the board fixture"));

    /// <summary>The level on each cell (0 when empty), in board order.</summary>
    public static int[] Levels() => PosManager.AllPos(RunContext.For("the board fixture")).Select(c => c.CurFortuneCard?.Level ?? 0).ToArray();

    /// <summary>The saved board as (cell, level) pairs.</summary>
    public (int Cell, int Level)[] SavedBoard() =>
        PrefsListTool.Decode<SaveMechaInfo>(Prefs.GetString(nameof(ESavePrefsType.IdelMecha))).Select(e => (e.mIndexPos, e.mLevel)).ToArray();

    public void Frames(int n) => Host.RunFrames(n, Frame);

    public void Seconds(float s) => Host.RunSeconds(s, Frame);

    /// <summary>Buys one entity of level with coins; the result of the purchase.</summary>
    public EBuyReturnType Buy(int level)
    {
        EBuyReturnType? result = null;
        Mode.BuyMecha(level, level, EMoneyType.Coin, r => result = r);
        Frames(2);
        return result ?? throw new InvalidOperationException("The purchase gave no answer.");
    }

    /// <summary>Drags through the real pointer from one cell to another and lets any merge finish.</summary>
    public void Drag(int from, int to)
    {
        Frames(BoardScript.Drag(Host, from, to));
        Seconds(0.7f);
    }

    /// <summary>Drags from a cell to a screen point.</summary>
    public void DragTo(int from, Vector2 screen)
    {
        Frames(BoardScript.DragTo(Host, from, screen));
        Seconds(0.7f);
    }

    public Vector2 SellButtonCenter => SellButton.Rect.ScreenCenter;

    /// <summary>Ends this run as a quit does and starts the next one on the same store.</summary>
    public BoardFixture Restart()
    {
        Dispose();
        return new BoardFixture(Prefs);
    }

    private void Seed(bool guide, (int Cell, int Level)[]? board, long? coins)
    {
        var guideKey = nameof(ESavePrefsType.GameGuide);
        if (!Prefs.HasKey(guideKey))
        {
            var steps = Enumerable.Range(0, SaveGameGuideData.GuideStepCount).Select(i => new SaveGameGuideInfo((byte)i, !guide));
            Prefs.SetString(guideKey, PrefsListTool.EnCode(steps));
        }
        var boardKey = nameof(ESavePrefsType.IdelMecha);
        if (board != null && !Prefs.HasKey(boardKey))
            Prefs.SetString(boardKey, PrefsListTool.EnCode(board.Select(b => new SaveMechaInfo(EBirthPosType.Idel, b.Cell, b.Level))));
        var coinKey = nameof(ESavePrefsType.PlayerMoney);
        if (coins != null && !Prefs.HasKey(coinKey)) Prefs.SetString(coinKey, coins.Value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void Dispose()
    {
        if (Host.IsDisposed) return;
        Host.NotifyQuitting();
        Host.Dispose();
        Engine.Log.RemoveLocalSink(Log);
    }
}
