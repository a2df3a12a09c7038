using System.Globalization;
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
/// The board: owns the cells, finds free ones, counts and saves the board, pays its production into the coins
/// every production interval, shows the merge previews during a drag, and announces the income per second.
/// </summary>
public sealed class PosManager : Component
{
    private static readonly RunSlot<List<MergePos>> AllPosSlot = new(() => new());
    private static List<MergePos> _allPos => AllPosSlot.ValueOrInitial;
    private static readonly RunSlot<BigInteger> AllFortuneProfitSlot = new(() => BigInteger.Zero);
    private static BigInteger _allFortuneProfit { get => AllFortuneProfitSlot.ValueOrInitial; set => AllFortuneProfitSlot.Value = value; }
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
    public static BigInteger AllFortuneProfit => _allFortuneProfit;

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
        _allFortuneProfit = BigInteger.Zero;
        _allPos.AddRange(GameObject.GetComponentsInChildren<MergePos>(includeInactive: true));
        for (var i = 0; i < _allPos.Count; i++) _allPos[i]._curIndex = i;
    }

    protected override void Start()
    {
        if (SaveManager.GameGuideData.IsGuide) BoardHooks.RegisterGuideHandlers?.Invoke(this);
    }

    protected override void OnDestroy()
    {
        if (_current != this) return;
        _current = null;
        _allPos.Clear();
        _showShadows.Clear();
    }

    // ---- production ----

    protected override void Update()
    {
        if (GameMain.Instance?.CurGameStateType != EGameFSM_Condition.Gaming) return;
        _curProfitTimer += Host.Time.DeltaTime;
        if (_curProfitTimer < ProductionInterval) return;

        _curProfid = BigInteger.Zero;
        var gap = ConstConfigInfoC.mData.FORTUNE_PRODUCE_GAS_FRE;
        var rank = 0;
        for (var i = 0; i < _allPos.Count; i++)
        {
            var card = _allPos[i].CurFortuneCard;
            if (card == null) continue;
            _curProfid += MechaTool.GetFortune(card.Level);
            card.Profit(gap * rank);
            rank++;
        }
        _curProfid = GameDataCenter.RankOutput(_curProfid);
        var data = GameDataCenter.Instance;
        // The speed-up doubles the payment itself; the bank gets a tenth of it on top.
        if (data != null) _curProfid *= data.ProductionMultiplier;
        SaveManager.Instance?.SetPlayerMoney(_curProfid, true, true);
        if (data != null && _curProfid > 0) data.ClearEnemyCoinNumber = _curProfid / CoinBankShare;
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
    public static MergePos? GetUsablePos()
    {
        if (GameMain.Instance?.CurGameStateType == EGameFSM_Condition.GameGuide)
        {
            if (_allPos.Count > 1 && !_allPos[1].IsHold) return _allPos[1];
            if (_allPos.Count > 2 && !_allPos[2].IsHold) return _allPos[2];
        }
        for (var i = 0; i < _allPos.Count; i++)
            if (!_allPos[i].IsHold) return _allPos[i];
        return null;
    }

    public static int GetUsableCount()
    {
        var n = 0;
        for (var i = 0; i < _allPos.Count; i++)
            if (!_allPos[i].IsHold) n++;
        return n;
    }

    /// <summary>The cell of a board index; none for an index outside the board.</summary>
    public static MergePos? GetPosByIndex(int index) => index >= 0 && index < _allPos.Count ? _allPos[index] : null;

    public static int GetFortuneCount(int level)
    {
        var n = 0;
        for (var i = 0; i < _allPos.Count; i++)
            if (_allPos[i].CheckShadow(level)) n++;
        return n;
    }

    public static void SetColliderState(bool state)
    {
        for (var i = 0; i < _allPos.Count; i++)
            if (_allPos[i].Collider is { } c) c.Enabled = state;
    }

    /// <summary>Rebuilds the saved board from the cells and saves it.</summary>
    public static void SaveData() => SaveManager.Instance?.mSaveMechaData.ChangeData(_allPos);

    // ---- income ----

    /// <summary>Recomputes the income per second and announces it to the board screen.</summary>
    public static void ChangeFortuneProfit()
    {
        var profit = GetFortuneProfit();
        GameModelBase.RaiseBattleEvent(EPlayerEventType.AllFortuneProfit, null, [profit]);
        Log.Info("当前福币树每秒产出：" + profit.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The production of every entity on the board divided by the production interval.</summary>
    public static BigInteger GetFortuneProfit()
    {
        _allFortuneProfit = GameDataCenter.RankOutput(BoardPayment()) / ProductionInterval;
        return _allFortuneProfit;
    }

    /// <summary>One payment of every entity on the board, before any bonus.</summary>
    public static BigInteger BoardPayment()
    {
        var sum = BigInteger.Zero;
        for (var i = 0; i < _allPos.Count; i++)
            if (_allPos[i].CurFortuneCard is { } card) sum += MechaTool.GetFortune(card.Level);
        return sum;
    }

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
