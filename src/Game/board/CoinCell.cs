using System.Collections.Concurrent;
using System.Numerics;
using FortuneMerge.Engine.Tweening;
using FortuneMerge.Engine.World;
using FortuneMerge.Engine;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Res;
using FortuneMerge.Game.UI.Art;

namespace FortuneMerge.Game.Board;

/// <summary>The floating coin label of one production: "+amount", rising and fading, then back to the pool.</summary>
public sealed class CoinCell : Component
{
    public const string TextName = "Text_coinValue";

    private static readonly Vector3 _offset = new(0f, 0f, -0.1f);

    // A label shows one of a few texts again and again: each is built once.
    private static readonly ConcurrentDictionary<(int Level, int Bonus, int Multiplier, NumberNotation Notation), string> Texts = new();

    private TextLabel? _text;
    private Action _remove = null!;

    /// <summary>The text on show.</summary>
    public string Text => _text?.Text ?? "";

    protected override void Awake()
    {
        _text = GameObject.Find(TextName)?.GetComponent<TextLabel>() ?? GameObject.GetComponent<TextLabel>();
        _remove = Remove;
    }

    /// <summary>Shows the production of one payment of that level and starts the label's animation.</summary>
    /// <param name="multiplier">What the payment was multiplied by (2 while the speed-up runs).</param>
    public void Init(int fortuneLevel, int multiplier = 1)
    {
        GameObject.KillTweens();
        GameObject.LocalPosition = _offset;
        GameObject.Layer = BoardLayers.CoinLabel;
        GameObject.Alpha = 1f;
        if (_text != null) _text.Text = TextFor(fortuneLevel, multiplier, CoinNotation.Of(Host).Notation);
        var rise = Theme.CoinLabelRise / BoardLayout.PixelsPerUnit;
        // Reduced motion: the label fades where it shows.
        if (!DisplaySettings.Of(Host).ReducedMotion) GameObject.MoveY(_offset.Y - rise, Theme.CoinLabelSeconds, Ease.OutQuad);
        GameObject.FadeTo(0f, Theme.CoinLabelSeconds, Ease.InQuad).OnComplete(_remove);
    }

    /// <summary>Back to the pool; the end of the animation calls it.</summary>
    public void Remove()
    {
        GameObject.KillTweens();
        GameObject.Alpha = 1f;
        PoolManager.Of(Host).RetrunPrefab(GameObject);
    }

    // Keyed by level, the rank's output bonus, the speed-up and the notation: a label shows what the payment
    // really pays, written as the player chose.
    private string TextFor(int level, int multiplier, NumberNotation notation)
    {
        var data = GameDataCenter.Of(Host);
        var bonus = data?.MechaAttackBuff_Rank ?? 0;
        return Texts.GetOrAdd((level, bonus, multiplier, notation), static (k, d) =>
        {
            var payment = MechaTool.GetFortune(k.Level);
            return "+" + MechaTool.GetCurrencyString((d?.WithRankOutput(payment) ?? payment) * k.Multiplier, k.Notation);
        }, data);
    }
}
