using System.Numerics;
using FortuneMerge.Engine.Tweening;
using FortuneMerge.Engine.UI;
using FortuneMerge.Engine;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.UI;

namespace FortuneMerge.Game.UI.Kit;

/// <summary>
/// A coin or star count in its dark pill: the short coin text of the value, and a pulse when an icon lands.
/// Fly icons aim at <see cref="Icon"/>.
/// </summary>
public sealed class UiCoinCounter : Component
{
    public const float PulseScale = 1.18f;
    public const float PulseSeconds = 0.12f;

    public ShowType Kind { get; internal set; }
    public UIText Value { get; internal set; } = null!;
    public GameObject Icon { get; internal set; } = null!;

    /// <summary>The amount shown, as the short coin text.</summary>
    public void SetValue(BigInteger value) => Value.Text = MechaTool.GetCurrencyStringBigInteger(Host, value);

    /// <summary>A quick swell of the icon: something has just arrived.</summary>
    public void Pulse() => PulseObject(Icon);

    /// <summary>The same swell on any object.</summary>
    public static void PulseObject(GameObject o)
    {
        if (Flow.Tools.DisplaySettings.Of(o.Host).ReducedMotion) return;
        o.KillTweens();
        o.LocalScale = Vector3.One;
        o.ScaleTo(PulseScale, PulseSeconds, Ease.OutQuad).Then(o.ScaleTo(1f, PulseSeconds, Ease.InQuad));
    }
}
