using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Engine.Rendering;
using FortuneMerge.Engine.Tweening;
using FortuneMerge.Engine.World;
using FortuneMerge.Game.Res;
using FortuneMerge.Game.Tables;

namespace FortuneMerge.Game.Board;

/// <summary>
/// An entity on a board cell (or, translucent, a merge preview): its level row, its picture and badge, the
/// production pulse with its coin label, and the merge approach.
/// </summary>
public sealed class FortuneCard : Component
{
    public const string IconName = "Icon";
    public const string GlowName = "Glow";
    public const string BadgeName = "Badge";
    public const string BadgeTextName = "Text";

    private static readonly Vector3 _leftOffest = new(0.5f, 0f, 0f);
    private static readonly Vector3 _rightOffset = new(-0.5f, 0f, 0f);
    private static readonly Vector3 _big = new(1.2f, 1.2f, 1.2f);
    private static readonly Vector3 _pulse = new(1.2f, 1.2f, 1f);
    private static readonly Color _hideColor = Color.White.WithAlpha(0.6f);
    private static readonly Color _normalColor = Color.White;
    private static readonly Vector3 _shodowPos = new(0f, 0f, 0.1f);

    private const float PulseSeconds = 0.2f;
    private const float ApproachOutSeconds = 0.2f;
    private const float ApproachInSeconds = 0.3f;

    /// <summary>The whole merge approach: out and back in.</summary>
    public const float ApproachSeconds = ApproachOutSeconds + ApproachInSeconds;
    private const float PopSeconds = 0.22f;
    private static readonly Vector3 BadgePop = new(1.4f, 1.4f, 1f);

    public FortuneInfo? Data;

    private SpriteRenderer? _icon;
    private SpriteRenderer? _glow;
    private GameObject? _badge;
    private SpriteRenderer? _badgeSprite;
    private TextLabel? _badgeText;
    private int _defaultLayer = BoardLayers.Entity;
    private Vector3 _endPos;
    private Vector3 _temptPos;
    private Action? _animationFinish;

    // Made once, so a pulse or an approach allocates nothing.
    private Action _pulseTop = null!;
    private Action _approachOut = null!;
    private Action _approachIn = null!;
    private Action _badgeSettle = null!;
    private Action<GameObject, object[]?> _labelReady = null!;

    /// <summary>The resting layer (13, or 14 while the guide lifts it above its shade).</summary>
    public int DefaultLayer => _defaultLayer;

    public int Level => Data?.level ?? 0;

    public Color Tint => _icon?.Tint ?? _normalColor;

    protected override void Awake()
    {
        _icon = GameObject.Find(IconName)?.GetComponent<SpriteRenderer>();
        _glow = GameObject.Find(GlowName)?.GetComponent<SpriteRenderer>();
        _badge = GameObject.Find(BadgeName);
        _badgeSprite = _badge?.GetComponent<SpriteRenderer>();
        _badgeText = _badge?.Find(BadgeTextName)?.GetComponent<TextLabel>();
        _pulseTop = PulseTop;
        _approachOut = ApproachOut;
        _approachIn = ApproachIn;
        _badgeSettle = BadgeSettle;
        _labelReady = LabelReady;
    }

    /// <summary>A real entity of that level: resting layer, full colour, unit scale.</summary>
    public void Init(int level)
    {
        _defaultLayer = BoardLayers.Entity;
        SetTint(_normalColor);
        GameObject.LocalScale = Vector3.One;
        ApplyLayer(BoardLayers.Entity);
        Data = FortuneC.GetInfoByLevel(level);
        if (_icon != null && Data != null && Data.icon.Length > 0 && Data.level == level) _icon.SpriteName = Data.icon;
        _glow?.GameObject.SetActive(false);
        if (_badge != null)
        {
            _badge.KillTweens();
            _badge.LocalScale = Vector3.One;
            _badge.SetActive(true);
        }
    }

    /// <summary>A merge preview: under the cell's entity, translucent; a partner's preview is larger and glows.</summary>
    public void Init(EEntityShowType type)
    {
        GameObject.LocalPosition = _shodowPos;
        switch (type)
        {
            case EEntityShowType.small:
                GameObject.LocalScale = Vector3.One;
                SetTint(_hideColor);
                break;
            case EEntityShowType.big:
                GameObject.LocalScale = _big;
                SetTint(_hideColor);
                break;
            default:
                return;
        }
        // Depth puts a preview behind the cell's own entity; here that is the drawing order.
        SetOrders(BoardLayers.PreviewOrder);
        _badge?.SetActive(false);
        // A partner's preview glows only while the dragged entity is over its cell.
        SetGlow(type == EEntityShowType.big && GameObject.Parent?.GetComponent<MergePos>() is { Light: MergePos.PadLight.Target });
    }

    internal void SetGlow(bool on) => _glow?.GameObject.SetActive(on);

    /// <summary>Picked up: drawn above every resting entity.</summary>
    public void SelectCard() => ApplyLayer(BoardLayers.Lifted);

    public void ResetLayer() => ApplyLayer(_defaultLayer);

    public void SetDefaultLayer(int layer)
    {
        _defaultLayer = layer;
        ApplyLayer(layer);
    }

    /// <summary>The production pulse after delay seconds: up to 1.2 and back, raising a coin label at the top.</summary>
    public void Profit(float delayTimer)
    {
        GameObject.ScaleTo(_pulse, PulseSeconds).SetDelay(Math.Max(0f, delayTimer)).OnComplete(_pulseTop);
    }

    private void PulseTop()
    {
        if (IsDestroyed) return;
        GameObject.ScaleTo(Vector3.One, PulseSeconds);
        PoolManager.Of(Host).GetPrefab(BoardTemplates.CoinCellName, GameObject, EPrefabType.Item, _labelReady);
    }

    private void LabelReady(GameObject label, object[]? _)
    {
        var cell = label.GetComponent<CoinCell>();
        if (cell == null || Data == null) return;
        cell.Init(Data.level, GameDataCenter.Of(Host)?.ProductionMultiplier ?? 1);
    }

    /// <summary>
    /// The merge approach onto mergePos (in the entity's parent space): there at once, 0.5 aside in 0.2 s,
    /// back in 0.3 s, then animationFinish.
    /// </summary>
    public void PlayAnimation(bool isLeft, Vector3 mergePos, Action? animationFinish)
    {
        // Two badges on one spot would read as one number ("11"): the merged entity brings its own.
        _badge?.SetActive(false);
        _endPos = mergePos;
        _animationFinish = animationFinish;
        GameObject.LocalPosition = mergePos;
        _temptPos = mergePos + (isLeft ? _leftOffest : _rightOffset);
        GameObject.MoveTo(_temptPos, ApproachOutSeconds).OnComplete(_approachOut);
    }

    private void ApproachOut()
    {
        if (IsDestroyed) return;
        GameObject.MoveTo(_endPos, ApproachInSeconds).OnComplete(_approachIn);
    }

    private void ApproachIn()
    {
        var finish = _animationFinish;
        _animationFinish = null;
        finish?.Invoke();
    }

    /// <summary>A merge's result arrives: the entity swells in and its badge pops a moment later.</summary>
    public void PopIn()
    {
        GameObject.KillTweens();
        GameObject.LocalScale = new Vector3(0.7f, 0.7f, 1f);
        GameObject.ScaleTo(Vector3.One, PopSeconds, Ease.OutBack);
        if (_badge == null) return;
        _badge.KillTweens();
        _badge.LocalScale = new Vector3(0.2f, 0.2f, 1f);
        _badge.ScaleTo(BadgePop, PopSeconds, Ease.OutQuad).SetDelay(0.08f).OnComplete(_badgeSettle);
    }

    private void BadgeSettle()
    {
        if (_badge is { IsDestroyed: false }) _badge.ScaleTo(Vector3.One, 0.12f, Ease.InOutQuad);
    }

    /// <summary>Back to the pool, with any coin label still floating above it.</summary>
    public void Remove()
    {
        GameObject.KillTweens();
        _animationFinish = null;
        for (var i = GameObject.ChildCount - 1; i >= 0; i--)
            GameObject.GetChild(i).GetComponent<CoinCell>()?.Remove();
        // Sold or merged away while held, it would come back lifted (above the screen's buttons as a preview).
        _defaultLayer = BoardLayers.Entity;
        ApplyLayer(BoardLayers.Entity);
        PoolManager.Of(Host).RetrunPrefab(GameObject);
    }

    private void SetTint(Color tint)
    {
        if (_icon != null) _icon.Tint = tint;
    }

    /// <summary>Puts the entity and its children on a layer, and draws it at that layer's place.</summary>
    private void ApplyLayer(int layer)
    {
        SetLayerDeep(GameObject, layer);
        SetOrders(BoardLayers.EntityOrder(layer));
    }

    private void SetOrders(int order)
    {
        if (_icon != null) _icon.SortingOrder = order;
        if (_glow != null) _glow.SortingOrder = order - 1;
        if (_badgeSprite != null) _badgeSprite.SortingOrder = order + 1;
        if (_badgeText != null) _badgeText.SortingOrder = order + 2;
    }

    internal static void SetLayerDeep(GameObject go, int layer)
    {
        go.Layer = layer;
        for (var i = 0; i < go.ChildCount; i++) SetLayerDeep(go.GetChild(i), layer);
    }
}
