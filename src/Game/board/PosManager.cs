using System.Numerics;
using FortuneMerge.Engine.UI;
using FortuneMerge.Engine.World;
using FortuneMerge.Engine;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Res;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.Tables;
using FortuneMerge.Game.UI;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Game.Board;

/// <summary>
/// The board on screen: its cells show what the board model holds and play what it reports; every production
/// interval it has the model pay and pulses the entities; it shows the merge previews during a drag. The
/// statics are fronts over the run's board model for the features that ask about the board.
/// </summary>
public sealed class PosManager : Component
{
    // Summed in double: 180 float frames of 1/60 s fall short of 3 s and would take a frame more.
    private double _curProfitTimer;
    private BigInteger _curProfid = BigInteger.Zero;
    private Action<GameObject, object[]?> _smallShadowReady = null!;
    private Action<GameObject, object[]?> _bigShadowReady = null!;
    private readonly Action<BoardChange> _onChanged;
    private BoardModel? _board;
    private BoardCells _cells = null!;
    private ILogger _log = null!;

    public PosManager() => _onChanged = OnChanged;

    /// <summary>The board model this board shows, once the game mode has handed it over.</summary>
    public BoardModel? Model => _board;

    // The run's board model: the one shown, else the economy centre's (the board may not be loaded yet).
    private static BoardModel? RunBoard(Host host) => BoardCells.Of(host).Current?._board ?? GameDataCenter.Of(host)?.Board;

    // ---- guide objects (the first-run guide fills and clears them, in BoardCells) ----
    public MergePos? _guideSellPos;
    public readonly List<MergePos> _guidePos = new();
    public MergePos? _guideFirstPos;
    public MergePos? _guideLastPos;

    /// <summary>The board that is playing, if any.</summary>
    public static PosManager? Of(Host host) => BoardCells.Of(host).Current;

    /// <summary>Every cell, in board index order.</summary>
    public static IReadOnlyList<MergePos> AllPos(Host host) => BoardCells.Of(host).All;

    /// <summary>The last income per second computed.</summary>
    public static BigInteger AllFortuneProfit(Host host) => GetFortuneProfit(host);

    /// <summary>The previews on show.</summary>
    public static int ShadowCount(Host host) => BoardCells.Of(host).Shadows.Count;

    /// <summary>Time since the last payment, seconds.</summary>
    public double CurProfitTimer => _curProfitTimer;

    /// <summary>The amount of the last payment.</summary>
    public BigInteger CurProfid => _curProfid;

    private List<MergePos> _allPos => _cells.All;
    private Queue<GameObject> _showShadows => _cells.Shadows;

    protected override void Awake()
    {
        _cells = BoardCells.Of(Host);
        _log = Host.Logger<PosManager>();
        _cells.Current = this;
        _smallShadowReady = (go, args) => ShadowReady(go, args, EEntityShowType.small);
        _bigShadowReady = (go, args) => ShadowReady(go, args, EEntityShowType.big);
        _allPos.Clear();
        _showShadows.Clear();
        _allPos.AddRange(GameObject.GetComponentsInChildren<MergePos>(includeInactive: true));
        for (var i = 0; i < _allPos.Count; i++) _allPos[i]._curIndex = i;
    }

    protected override void Start()
    {
        if (SaveManager.GuideDataOf(Host).IsGuide) BoardHooks.Of(Host).StartBoardInGuide(this);
    }

    /// <summary>Shows that board model: the cells follow its changes from now on.</summary>
    public void Bind(BoardModel board)
    {
        if (_board != null) _board.Changed -= _onChanged;
        _board = board;
        if (board.CellCount != _allPos.Count) _log.Error($"棋盘格子数不符：模型 {board.CellCount}，场景 {_allPos.Count}");
        foreach (var cell in _allPos) cell.Bind(board);
        board.Changed += _onChanged;
        foreach (var cell in _allPos) cell.ShowModel();
    }

    private void OnChanged(BoardChange change)
    {
        switch (change)
        {
            case BoardLoaded loaded:
                foreach (var index in loaded.Cells) Cell(index)?.ShowModel();
                break;
            case EntityPlaced placed:
                Cell(placed.Cell)?.ShowModel();
                break;
            case CellCleared cleared:
                Cell(cleared.Cell)?.ShowModel();
                break;
            case EntityMoved m when Cell(m.From) is { } from && Cell(m.To) is { } to:
                to.TakeFrom(from.Release());
                to.ShowModel();
                break;
            case EntitiesSwapped s when Cell(s.Target) is { } a && Cell(s.Origin) is { } b:
            {
                var staying = a.Release();
                a.TakeFrom(b.Release());
                b.TakeFrom(staying);
                a.ShowModel();
                b.ShowModel();
                break;
            }
            case EntitiesMerged m when Cell(m.Target) is { } target && Cell(m.Origin) is { } origin:
                target.PlayMerge(origin);
                break;
            case EntitySold s when Cell(s.Cell) is { } sold:
                sold.Release()?.Remove();
                break;
        }
    }

    private MergePos? Cell(int index) => index >= 0 && index < _allPos.Count ? _allPos[index] : null;

    protected override void OnDestroy()
    {
        if (_board != null) _board.Changed -= _onChanged;
        if (_cells.Current != this) return;
        _cells.Current = null;
        _allPos.Clear();
        _showShadows.Clear();
    }

    // ---- production ----

    protected override void Update()
    {
        if (GameFlow.Of(Host)?.CurGameStateType != EGameFSM_Condition.Gaming) return;
        _curProfitTimer += Host.Time.DeltaTime;
        if (_curProfitTimer < ProductionInterval) return;

        var gap = ConstConfigInfoC.mData.FORTUNE_PRODUCE_GAS_FRE;
        var rank = 0;
        for (var i = 0; i < _allPos.Count; i++)
        {
            var card = _allPos[i].CurFortuneCard;
            if (card == null) continue;
            card.Profit(gap * rank);
            rank++;
        }
        // The model pays every entity it holds, with the rank's bonus and the running boosts, and saves the coins.
        _curProfid = _board?.Produce() ?? BigInteger.Zero;
        // The bank gets a tenth of the payment on top.
        if (GameDataCenter.Of(Host) is { } data && _curProfid > 0) data.ClearEnemyCoinNumber = _curProfid / CoinBankShare;
        BoardHooks.Of(Host).PlaySound(BoardHooks.SoundProduce);
        // Restarts from 0: time beyond the interval is dropped, so two payments never fall in one frame.
        _curProfitTimer = 0;
    }

    /// <summary>The coin bank receives one part in this many of every payment.</summary>
    public const int CoinBankShare = 10;

    /// <summary>Seconds between two payments; a table without a positive value pays once a second.</summary>
    public static int ProductionInterval => Math.Max(1, ConstConfigInfoC.mData.GAS_DURATION);

    // ---- cells ----

    /// <summary>A free cell: in the guide cell 1, then cell 2; otherwise the first free cell in index order.</summary>
    public static MergePos? GetUsablePos(Host host) => RunBoard(host) is { } board ? GetPosByIndex(host, board.FreeCell()) : null;

    public static int GetUsableCount(Host host) => RunBoard(host)?.FreeCount ?? 0;

    /// <summary>The cell of a board index; none for an index outside the board.</summary>
    public static MergePos? GetPosByIndex(Host host, int index) => BoardCells.Of(host).All is var all && index >= 0 && index < all.Count ? all[index] : null;

    public static int GetFortuneCount(Host host, int level) => RunBoard(host)?.CountOf(level) ?? 0;

    public static void SetColliderState(Host host, bool state)
    {
        var all = BoardCells.Of(host).All;
        for (var i = 0; i < all.Count; i++)
            if (all[i].Collider is { } c) c.Enabled = state;
    }

    /// <summary>Writes the board model into the saved record.</summary>
    public static void SaveData(Host host) => RunBoard(host)?.Write();

    // ---- income ----

    /// <summary>Recomputes the income per second and announces it to the board screen.</summary>
    public static void ChangeFortuneProfit(Host host) => RunBoard(host)?.RefreshIncome();

    /// <summary>The income per second: every entity's production with the rank's bonus, over the interval.</summary>
    public static BigInteger GetFortuneProfit(Host host) => RunBoard(host)?.Income ?? BigInteger.Zero;

    /// <summary>One payment of every entity on the board, before any bonus.</summary>
    public static BigInteger BoardPayment(Host host) => RunBoard(host)?.Payment ?? BigInteger.Zero;

    // ---- merge previews ----

    /// <summary>Faint previews on every cell whose entity has the dragged entity's level (its own cell small).</summary>
    public static void ShowShadow(MergePos fortune)
    {
        var level = fortune.CurFortuneCard?.Level ?? 0;
        if (level <= 0) return;
        var host = fortune.Host;
        var cells = BoardCells.Of(host);
        var pool = PoolManager.Of(host);
        var name = BoardTemplates.FortuneName(level);
        // The drag a preview was asked for rides with the request.
        object[] stamp = [cells.ShadowGeneration];
        for (var i = 0; i < cells.All.Count; i++)
        {
            var cell = cells.All[i];
            if (!cell.CheckShadow(level)) continue;
            var own = cell == fortune;
            if (!own && cell.Light == MergePos.PadLight.Off) cell.SetHighlight(MergePos.PadLight.Candidate);
            var board = cells.Current;
            if (board == null) continue;
            pool.GetPrefab(name, cell.GameObject, EPrefabType.Item, own ? board._smallShadowReady : board._bigShadowReady, stamp);
        }
    }

    public static void ClearShadow(Host host)
    {
        var cells = BoardCells.Of(host);
        cells.ShadowGeneration++;
        var pool = PoolManager.Of(host);
        while (cells.Shadows.Count > 0) pool.RetrunPrefab(cells.Shadows.Dequeue());
        for (var i = 0; i < cells.All.Count; i++) cells.All[i].SetHighlight(MergePos.PadLight.Off);
    }

    private void ShadowReady(GameObject go, object[]? args, EEntityShowType type)
    {
        if (args is not [int generation] || generation != _cells.ShadowGeneration)
        {
            // The drag ended while this preview was on its way.
            PoolManager.Of(Host).RetrunPrefab(go);
            return;
        }
        go.GetComponent<FortuneCard>()?.Init(type);
        _showShadows.Enqueue(go);
    }

    // ---- guide ----

    /// <summary>Takes the guide's shade and finger away.</summary>
    public static void CleareGuideMerge(Host host)
    {
        var cells = BoardCells.Of(host);
        if (cells.GuideShadow != null)
        {
            var shade = cells.GuideShadow;
            cells.GuideShadow = null;
            if (shade.GetComponent<UiObject>() != null) UIManager.Of(host)?.RemoveUI(shade);
            else PoolManager.Of(host).RetrunPrefab(shade);
        }
        if (cells.Finger != null)
        {
            var finger = cells.Finger;
            cells.Finger = null;
            PoolManager.Of(host).RetrunPrefab(finger);
        }
    }

    /// <summary>A world point as a position on a canvas: its place in the camera's view, from the canvas centre.</summary>
    public static Vector2 WorldToUIPosition(UIRect canvas, Camera2D camera, Vector3 worldPosition)
    {
        var screen = camera.WorldToScreen(new Vector2(worldPosition.X, worldPosition.Y));
        var vp = camera.ScreenViewport;
        var v = new Vector2((screen.X - vp.X) / vp.Width, (screen.Y - vp.Y) / vp.Height);
        var size = canvas.Size;
        return new Vector2((v.X - 0.5f) * size.X, (v.Y - 0.5f) * size.Y);
    }
}
