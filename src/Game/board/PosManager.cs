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

namespace FortuneMerge.Game.Board;

/// <summary>
/// The board on screen: its cells show what the board model holds and play what it reports; every production
/// interval it has the model pay and pulses the entities; it shows the merge previews during a drag. The
/// statics are fronts over the run's board model for the features that ask about the board.
/// </summary>
public sealed class PosManager : Component
{
    private static readonly RunSlot<List<MergePos>> AllPosSlot = new(() => new());
    private static List<MergePos> _allPos => AllPosSlot.ValueOrInitial;
    private static readonly RunSlot<Queue<GameObject>> ShowShadowsSlot = new(() => new());
    private static Queue<GameObject> _showShadows => ShowShadowsSlot.ValueOrInitial;
    private static readonly RunSlot<PosManager?> CurrentSlot = new(() => default!);
    private static PosManager? _current { get => CurrentSlot.ValueOrInitial; set => CurrentSlot.Value = value; }

    // Previews that arrive after the drag has ended are given back at once.
    private static readonly RunSlot<int> ShadowGenerationSlot = new(() => default!);
    private static int _shadowGeneration { get => ShadowGenerationSlot.ValueOrInitial; set => ShadowGenerationSlot.Value = value; }

    // Summed in double: 180 float frames of 1/60 s fall short of 3 s and would take a frame more.
    private double _curProfitTimer;
    private BigInteger _curProfid = BigInteger.Zero;
    private Action<GameObject, object[]?> _smallShadowReady = null!;
    private Action<GameObject, object[]?> _bigShadowReady = null!;
    private readonly Action<BoardChange> _onChanged;
    private BoardModel? _board;

    public PosManager() => _onChanged = OnChanged;

    /// <summary>The board model this board shows, once the game mode has handed it over.</summary>
    public BoardModel? Model => _board;

    // The run's board model: the one shown, else the economy centre's (the board may not be loaded yet).
    private static BoardModel? RunBoard => _current?._board ?? GameDataCenter.Instance?.Board;

    // ---- guide objects (the first-run guide fills and clears them) ----
    private static readonly RunSlot<GameObject?> GuideShadowSlot = new(() => default!);
    public static GameObject? _guideShadow { get => GuideShadowSlot.ValueOrInitial; set => GuideShadowSlot.Value = value; }
    private static readonly RunSlot<GameObject?> FingerSlot = new(() => default!);
    public static GameObject? _finger { get => FingerSlot.ValueOrInitial; set => FingerSlot.Value = value; }
    public MergePos? _guideSellPos;
    public readonly List<MergePos> _guidePos = new();
    public MergePos? _guideFirstPos;
    public MergePos? _guideLastPos;

    /// <summary>The board that is playing, if any.</summary>
    public static PosManager? Current => _current;

    /// <summary>Every cell, in board index order.</summary>
    public static IReadOnlyList<MergePos> AllPos => _allPos;

    /// <summary>The last income per second computed.</summary>
    public static BigInteger AllFortuneProfit => GetFortuneProfit();

    /// <summary>The previews on show.</summary>
    public static int ShadowCount => _showShadows.Count;

    /// <summary>Time since the last payment, seconds.</summary>
    public double CurProfitTimer => _curProfitTimer;

    /// <summary>The amount of the last payment.</summary>
    public BigInteger CurProfid => _curProfid;

    protected override void Awake()
    {
        _current = this;
        _smallShadowReady = (go, args) => ShadowReady(go, args, EEntityShowType.small);
        _bigShadowReady = (go, args) => ShadowReady(go, args, EEntityShowType.big);
        _allPos.Clear();
        _showShadows.Clear();
        _allPos.AddRange(GameObject.GetComponentsInChildren<MergePos>(includeInactive: true));
        for (var i = 0; i < _allPos.Count; i++) _allPos[i]._curIndex = i;
    }

    protected override void Start()
    {
        if (SaveManager.GameGuideData.IsGuide) BoardHooks.RegisterGuideHandlers?.Invoke(this);
    }

    /// <summary>Shows that board model: the cells follow its changes from now on.</summary>
    public void Bind(BoardModel board)
    {
        if (_board != null) _board.Changed -= _onChanged;
        _board = board;
        if (board.CellCount != _allPos.Count) Log.Error($"棋盘格子数不符：模型 {board.CellCount}，场景 {_allPos.Count}");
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
        if (_current != this) return;
        _current = null;
        _allPos.Clear();
        _showShadows.Clear();
    }

    // ---- production ----

    protected override void Update()
    {
        if (GameFlow.Instance?.CurGameStateType != EGameFSM_Condition.Gaming) return;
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
        if (GameDataCenter.Instance is { } data && _curProfid > 0) data.ClearEnemyCoinNumber = _curProfid / CoinBankShare;
        BoardHooks.PlaySound(BoardHooks.SoundProduce);
        // Restarts from 0: time beyond the interval is dropped, so two payments never fall in one frame.
        _curProfitTimer = 0;
    }

    /// <summary>The coin bank receives one part in this many of every payment.</summary>
    public const int CoinBankShare = 10;

    /// <summary>Seconds between two payments; a table without a positive value pays once a second.</summary>
    public static int ProductionInterval => Math.Max(1, ConstConfigInfoC.mData.GAS_DURATION);

    // ---- cells ----

    /// <summary>A free cell: in the guide cell 1, then cell 2; otherwise the first free cell in index order.</summary>
    public static MergePos? GetUsablePos() => RunBoard is { } board ? GetPosByIndex(board.FreeCell()) : null;

    public static int GetUsableCount() => RunBoard?.FreeCount ?? 0;

    /// <summary>The cell of a board index; none for an index outside the board.</summary>
    public static MergePos? GetPosByIndex(int index) => index >= 0 && index < _allPos.Count ? _allPos[index] : null;

    public static int GetFortuneCount(int level) => RunBoard?.CountOf(level) ?? 0;

    public static void SetColliderState(bool state)
    {
        for (var i = 0; i < _allPos.Count; i++)
            if (_allPos[i].Collider is { } c) c.Enabled = state;
    }

    /// <summary>Writes the board model into the saved record.</summary>
    public static void SaveData() => RunBoard?.Write();

    // ---- income ----

    /// <summary>Recomputes the income per second and announces it to the board screen.</summary>
    public static void ChangeFortuneProfit() => RunBoard?.RefreshIncome();

    /// <summary>The income per second: every entity's production with the rank's bonus, over the interval.</summary>
    public static BigInteger GetFortuneProfit() => RunBoard?.Income ?? BigInteger.Zero;

    /// <summary>One payment of every entity on the board, before any bonus.</summary>
    public static BigInteger BoardPayment() => RunBoard?.Payment ?? BigInteger.Zero;

    // ---- merge previews ----

    /// <summary>Faint previews on every cell whose entity has the dragged entity's level (its own cell small).</summary>
    public static void ShowShadow(MergePos fortune)
    {
        var level = fortune.CurFortuneCard?.Level ?? 0;
        if (level <= 0) return;
        var pool = PoolManager.Instance;
        var name = BoardTemplates.FortuneName(level);
        // The drag a preview was asked for rides with the request.
        object[] stamp = [_shadowGeneration];
        for (var i = 0; i < _allPos.Count; i++)
        {
            var cell = _allPos[i];
            if (!cell.CheckShadow(level)) continue;
            var own = cell == fortune;
            if (!own && cell.Light == MergePos.PadLight.Off) cell.SetHighlight(MergePos.PadLight.Candidate);
            var board = _current;
            if (board == null) continue;
            pool.GetPrefab(name, cell.GameObject, EPrefabType.Item, own ? board._smallShadowReady : board._bigShadowReady, stamp);
        }
    }

    public static void ClearShadow()
    {
        _shadowGeneration++;
        var pool = PoolManager.Instance;
        while (_showShadows.Count > 0) pool.RetrunPrefab(_showShadows.Dequeue());
        for (var i = 0; i < _allPos.Count; i++) _allPos[i].SetHighlight(MergePos.PadLight.Off);
    }

    private static void ShadowReady(GameObject go, object[]? args, EEntityShowType type)
    {
        if (args is not [int generation] || generation != _shadowGeneration)
        {
            // The drag ended while this preview was on its way.
            PoolManager.Instance.RetrunPrefab(go);
            return;
        }
        go.GetComponent<FortuneCard>()?.Init(type);
        _showShadows.Enqueue(go);
    }

    // ---- guide ----

    /// <summary>Takes the guide's shade and finger away.</summary>
    public static void CleareGuideMerge()
    {
        if (_guideShadow != null)
        {
            var shade = _guideShadow;
            _guideShadow = null;
            if (shade.GetComponent<UiObject>() != null) UIManager.Instance?.RemoveUI(shade);
            else PoolManager.Instance.RetrunPrefab(shade);
        }
        if (_finger != null)
        {
            var finger = _finger;
            _finger = null;
            PoolManager.Instance.RetrunPrefab(finger);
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
