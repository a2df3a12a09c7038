using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Engine.World;
using FortuneMerge.Game.Res;

namespace FortuneMerge.Game.Board;

/// <summary>
/// One board cell on screen: shows the entity the board model puts there and plays its changes (an arrival, a
/// move, a swap, a merge's approach, a sale). The model has decided and saved each change before the cell hears
/// of it; the cell only brings its picture to the model's level, whatever happened to the animation on the way.
/// </summary>
public sealed class MergePos : Component
{
    public const string PadName = "Pad";

    /// <summary>Analytics kind of a level-up reward.</summary>
    public const int LevelUpRewardSource = BoardReactions.LevelUpRewardSource;

    public int _curIndex;
    private FortuneCard? _curFortuneCard;
    private BoardModel? _board;

    // A merge's approach on this cell: the partner's entity that flies in, and the end of the approach.
    private FortuneCard? _incoming;
    private TimerHandle? _approachEnd;

    // The picture asked for last; an older one that arrives late goes back to the pool.
    private int _request;
    private bool _waiting;
    private int _pendingLevel;

    private Collider2D? _collider;
    private SpriteRenderer? _pad;
    private Action _approachDone = null!;
    private Action<GameObject, object[]?> _pictureReady = null!;
    private static readonly Action<GameObject, object[]?> _burstReady = BurstReady;

    /// <summary>Taken in the board model: an entity stands here, though its picture may still be on its way.</summary>
    public bool IsHold => _board?.IsTaken(_curIndex) ?? _curFortuneCard != null;

    /// <summary>A merge's approach is playing here: the cell accepts no touch until the new entity shows.</summary>
    public bool IsAnimation { get; private set; }

    /// <summary>The picture of the model's entity is still on its way.</summary>
    public bool IsArriving => _waiting;

    public int CellIndex => _curIndex;

    /// <summary>The level the board model has on this cell; 0 when empty.</summary>
    public int FortuneLevel => _board?.LevelAt(_curIndex) ?? _curFortuneCard?.Level ?? 0;

    public Collider2D? Collider => _collider;

    /// <summary>The entity shown on the cell. Setting one puts it on this cell.</summary>
    public FortuneCard? CurFortuneCard
    {
        get => _curFortuneCard;
        private set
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
        _approachDone = ApproachDone;
        _pictureReady = PictureReady;
    }

    internal void Bind(BoardModel board) => _board = board;

    // ---- what a player or a feature asks of a cell: the board model decides ----

    /// <summary>
    /// Puts an entity of that level on this cell if it is free (the model saves it at once). The income is
    /// announced with every change of the model, so the second argument no longer chooses it.
    /// </summary>
    public void CreateFortune(int level, bool changeFortuneProfit)
    {
        if (!BoardTemplates.IsFortuneLevel(level))
        {
            Host.Logger<MergePos>().Error($"没有这个等级的福将：{level}");
            return;
        }
        _board?.PlaceAt(_curIndex, level);
    }

    /// <summary>Empties the cell in the model without a sale; the entity shown is left to the caller.</summary>
    public void ResetPosInfo()
    {
        CancelArrival();
        _curFortuneCard = null;
        _board?.Clear(_curIndex);
    }

    /// <summary>The entity goes back onto this cell at its resting layer.</summary>
    public void ResetPos()
    {
        var card = _curFortuneCard;
        if (card == null) return;
        CurFortuneCard = card;
        card.ResetLayer();
    }

    /// <summary>True when the cell shows an entity of that level.</summary>
    public bool CheckShadow(int fortuneLevel) => _curFortuneCard != null && _curFortuneCard.Level == fortuneLevel;

    // ---- what the board model reports: the pictures follow ----

    /// <summary>Shows the model's level here: the entity shown stays if it has it, else a new picture is asked for.</summary>
    internal void ShowModel()
    {
        var level = FortuneLevel;
        if (_waiting ? _pendingLevel == level : _curFortuneCard?.Level == level) return;
        if (level <= 0)
        {
            CancelArrival();
            RemoveShown();
            return;
        }
        _waiting = true;
        _pendingLevel = level;
        var request = ++_request;
        PoolManager.Of(Host).GetPrefab(BoardTemplates.FortuneName(level), GameObject, EPrefabType.Item, _pictureReady, [request, level]);
    }

    /// <summary>Takes another cell's entity (a move, or its half of a swap).</summary>
    internal void TakeFrom(FortuneCard? card)
    {
        card?.ResetLayer();
        CurFortuneCard = card;
    }

    /// <summary>Gives up the entity shown without returning it (the model moved it to another cell).</summary>
    internal FortuneCard? Release()
    {
        _request++;
        _waiting = false;
        var card = _curFortuneCard;
        _curFortuneCard = null;
        return card;
    }

    /// <summary>The entity was sold or taken away: back to the pool.</summary>
    internal void RemoveShown()
    {
        var card = _curFortuneCard;
        _curFortuneCard = null;
        card?.Remove();
    }

    /// <summary>
    /// A merge the model has made: this cell's entity and the origin's play the approach here, then the entity
    /// of the next level shows. The end of the approach is timed by the host, not by the tweens: an entity given
    /// back to the pool on the way cannot keep the new one from showing.
    /// </summary>
    internal void PlayMerge(MergePos origin)
    {
        var other = origin.Release();
        FinishApproach();
        // A picture still on its way is of the level before the merge.
        _request++;
        _waiting = false;
        IsAnimation = true;
        _incoming = other;
        if (other != null)
        {
            other.ResetLayer();
            // Both play on this cell: the origin's entity is drawn here.
            other.GameObject.SetParent(GameObject);
            other.PlayAnimation(true, Vector3.Zero, null);
        }
        _curFortuneCard?.PlayAnimation(false, Vector3.Zero, null);
        _approachEnd = Host.Scheduler.After(FortuneCard.ApproachSeconds, _approachDone);
    }

    private void ApproachDone()
    {
        if (IsDestroyed) return;
        BoardHooks.Of(Host).PlaySound(BoardHooks.SoundMerge);
        ShowModel();
        if (!_waiting) EndMerge();
    }

    // A new merge on a cell still approaching: the earlier one's pictures go at once.
    private void FinishApproach()
    {
        if (!IsAnimation) return;
        _approachEnd?.Cancel();
        var incoming = _incoming;
        _incoming = null;
        incoming?.Remove();
    }

    private void EndMerge()
    {
        IsAnimation = false;
        var incoming = _incoming;
        _incoming = null;
        incoming?.Remove();
    }

    private void PictureReady(GameObject go, object[]? args)
    {
        var card = go.GetComponent<FortuneCard>();
        if (args is not [int request, int level] || request != _request || card == null || IsDestroyed)
        {
            // Asked for a level the cell no longer shows.
            PoolManager.Of(Host).RetrunPrefab(go);
            return;
        }
        _waiting = false;
        var merged = IsAnimation;
        if (merged) EndMerge();
        var old = _curFortuneCard;
        _curFortuneCard = null;
        old?.Remove();
        CurFortuneCard = card;
        card.Init(level);
        if (!merged) return;
        card.PopIn();
        // Reduced motion: the new entity without the burst behind it.
        if (DisplaySettings.Of(Host).ReducedMotion) return;
        PoolManager.Of(Host).GetPrefab(BoardTemplates.MergeBurstName, GameObject, EPrefabType.Item, _burstReady);
    }

    private void CancelArrival()
    {
        _request++;
        _waiting = false;
        if (IsAnimation)
        {
            _approachEnd?.Cancel();
            EndMerge();
        }
    }

    private static void BurstReady(GameObject go, object[]? _) => go.GetComponent<MergeBurst>()?.Play();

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
}
