using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Engine.World;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Net;
using FortuneMerge.Game.Res;
using FortuneMerge.Game.Save;
using FortuneMerge.Protocol;

namespace FortuneMerge.Game.Board;

/// <summary>
/// One board cell: holds at most one entity and carries out the board's changes (create, move, swap, merge,
/// sell). A cell is empty, reserved (an entity is being made for it), taken, or merging.
/// </summary>
public sealed class MergePos : Component, ISavedCell
{
    public const string PadName = "Pad";

    public int _curIndex;
    private FortuneCard? _curFortuneCard;
    private MergePos? _originPos;
    public int _createLevel;
    public FortuneUpResData? _curResData;

    private Collider2D? _collider;
    private SpriteRenderer? _pad;
    private Action _mergeApproachDone = null!;
    private Action<GameObject, object[]?> _createdReady = null!;
    private Action<GameObject, object[]?> _mergedReady = null!;
    private static readonly Action<GameObject, object[]?> _burstReady = BurstReady;

    /// <summary>Taken: an entity is on it or is being made for it.</summary>
    public bool IsHold { get; set; }

    /// <summary>Part of a merge in progress: accepts no touch.</summary>
    public bool IsAnimation { get; set; }

    public int CellIndex => _curIndex;

    /// <summary>The level saved for this cell: its entity's, or the one being made for it; 0 when empty.</summary>
    public int FortuneLevel => _curFortuneCard != null ? _curFortuneCard.Level : IsHold ? _createLevel : 0;

    public Collider2D? Collider => _collider;

    /// <summary>The entity on the cell. Setting one puts it on this cell.</summary>
    public FortuneCard? CurFortuneCard
    {
        get => _curFortuneCard;
        set
        {
            _curFortuneCard = value;
            if (value == null) return;
            if (value.GameObject.Parent != GameObject) value.GameObject.SetParent(GameObject);
            value.GameObject.LocalPosition = Vector3.Zero;
        }
    }

    protected override void Awake()
    {
        _collider = GameObject.GetComponent<Collider2D>();
        _pad = GameObject.Find(PadName)?.GetComponent<SpriteRenderer>();
        _mergeApproachDone = MergeApproachDone;
        _createdReady = CreatedReady;
        _mergedReady = MergedReady;
    }

    /// <summary>Reserves the cell and makes an entity of that level on it; optionally the income is announced after.</summary>
    public void CreateFortune(int level, bool changeFortuneProfit)
    {
        if (!BoardTemplates.IsFortuneLevel(level))
        {
            Log.Error($"没有这个等级的福将：{level}");
            return;
        }
        _createLevel = level;
        IsHold = true;
        PoolManager.Instance.GetPrefab(BoardTemplates.FortuneName(level), GameObject, EPrefabType.Item, _createdReady,
            changeFortuneProfit ? BoardTemplates.WithProfit : BoardTemplates.WithoutProfit);
    }

    private void CreatedReady(GameObject go, object[]? args)
    {
        var card = go.GetComponent<FortuneCard>();
        if (card == null)
        {
            Log.Error("福将模板缺少 FortuneCard: " + go.Name);
            return;
        }
        CurFortuneCard = card;
        card.Init(_createLevel);
        PosManager.SaveData();
        if (args is [true]) PosManager.ChangeFortuneProfit();
    }

    /// <summary>The origin's entity moves onto this empty cell.</summary>
    public void Move(MergePos origin)
    {
        var card = origin._curFortuneCard;
        card?.ResetLayer();
        CurFortuneCard = card;
        origin.ResetPosInfo();
        IsHold = true;
        PosManager.SaveData();
    }

    /// <summary>This cell's entity and the origin's change places.</summary>
    public void SwapPos(MergePos origin)
    {
        var moving = origin._curFortuneCard;
        moving?.ResetLayer();
        var staying = _curFortuneCard;
        CurFortuneCard = moving;
        origin.CurFortuneCard = staying;
        PosManager.SaveData();
    }

    /// <summary>Merges the origin's entity into this cell's (same level): both approach, then one of the next level.</summary>
    public void Merge(MergePos origin)
    {
        var target = _curFortuneCard;
        var other = origin._curFortuneCard;
        if (target == null || other == null || origin == this) return;
        IsAnimation = true;
        origin.IsAnimation = true;
        _originPos = origin;
        _createLevel = target.Level + 1;
        other.ResetLayer();
        // Both play on this cell: the origin's entity is drawn here, though the origin still owns it until the end.
        other.GameObject.SetParent(GameObject);
        target.PlayAnimation(false, Vector3.Zero, _mergeApproachDone);
        other.PlayAnimation(true, Vector3.Zero, null);
    }

    private static void BurstReady(GameObject go, object[]? _) => go.GetComponent<MergeBurst>()?.Play();

    private void MergeApproachDone()
    {
        BoardHooks.PlaySound(BoardHooks.SoundMerge);
        PoolManager.Instance.GetPrefab(BoardTemplates.FortuneName(_createLevel), GameObject, EPrefabType.Item, _mergedReady);
    }

    private void MergedReady(GameObject go, object[]? _)
    {
        IsAnimation = false;
        var origin = _originPos;
        _originPos = null;
        if (origin != null)
        {
            var gone = origin._curFortuneCard;
            origin.ResetPosInfo();
            gone?.Remove();
        }
        _curFortuneCard?.Remove();
        var card = go.GetComponent<FortuneCard>();
        CurFortuneCard = card;
        card?.Init(_createLevel);
        card?.PopIn();
        PoolManager.Instance.GetPrefab(BoardTemplates.MergeBurstName, GameObject, EPrefabType.Item, _burstReady);
        IsHold = true;
        CheckLevel();
        PosManager.SaveData();
        PosManager.ChangeFortuneProfit();
    }

    private void CheckLevel()
    {
        var level = _createLevel;
        EventListenerManager.Trigger(EGameEvet.MergeFortune, this);
        var data = GameDataCenter.Instance;
        if (data == null || level <= data.CurMaxMechaLevel) return;
        data.CurMaxMechaLevel = level;
        EventListenerManager.Trigger(EGameEvet.MergeNewFortune, this, new EventInt(level));

        // The guide's merge asks for its own reward and shows it its own way.
        if (GameMain.Instance?.CurGameStateType == EGameFSM_Condition.GameGuide) return;
        var send = BoardHooks.SendFortuneLevelUp;
        if (send == null || level == 2) return;
        if (!GameDataCenter.FortuneLeverRewards.TryGetValue(level, out var claimed) || claimed) return;
        if (HttpNetController.CurHttpNetState != EHttpNetState.Connection) return;
        send(new FortuneUpReqData { fortuneLevel = level }, OnLevelUpReply);
    }

    private void OnLevelUpReply(FortuneUpResData? reply)
    {
        if (reply == null || reply.error_code != 0) return;
        _curResData = reply;
        var save = SaveManager.Instance;
        if (save == null) return;
        save.SetPlayerDiamond(reply.rewardCoin, reply.coinSum, ECoinGetType.Get, LevelUpRewardSource, true, true);
        BoardHooks.OpenLevelUpReward(reply);
    }

    /// <summary>Analytics kind of a level-up reward.</summary>
    public const int LevelUpRewardSource = 3;

    /// <summary>Sells this cell's entity: the cell is empty before the sale is announced, so listeners see the board after it.</summary>
    public void Sell()
    {
        var card = _curFortuneCard;
        if (card == null) return;
        var level = card.Level;
        ResetPosInfo();
        CurrentMode()?.SellFortune(level, null);
        EventListenerManager.Trigger(EGameEvet.SellFortune, this);
        card.Remove();
        PosManager.SaveData();
    }

    /// <summary>The entity goes back onto this cell at its resting layer.</summary>
    public void ResetPos()
    {
        var card = _curFortuneCard;
        if (card == null) return;
        CurFortuneCard = card;
        card.ResetLayer();
    }

    /// <summary>Makes the cell empty without touching its entity.</summary>
    public void ResetPosInfo()
    {
        _curFortuneCard = null;
        IsAnimation = false;
        IsHold = false;
    }

    /// <summary>True when the cell holds an entity of that level.</summary>
    public bool CheckShadow(int fortuneLevel) => _curFortuneCard != null && _curFortuneCard.Level == fortuneLevel;

    internal enum PadLight
    {
        Off,
        /// <summary>A dragged entity could merge here: a calm ring.</summary>
        Candidate,
        /// <summary>The cell under the dragged entity: fully lit, and its merge preview glows.</summary>
        Target,
    }

    private PadLight _light;

    internal PadLight Light => _light;

    internal void SetHighlight(PadLight light)
    {
        _light = light;
        if (_pad != null)
            _pad.SpriteName = light switch
            {
                PadLight.Candidate => UI.Art.SpriteNames.CellPadCandidate,
                PadLight.Target => UI.Art.SpriteNames.CellPadHighlight,
                _ => UI.Art.SpriteNames.CellPad,
            };
        for (var i = 0; i < GameObject.ChildCount; i++)
            if (GameObject.GetChild(i).GetComponent<FortuneCard>() is { } preview && preview != _curFortuneCard)
                preview.SetGlow(light == PadLight.Target);
    }

    private static GameModelBase? CurrentMode() => GameMain.Instance?.CurModelBase ?? GameDataCenter.Instance?.CurGamemodel;
}
