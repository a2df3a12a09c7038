/*
 * Builds the pooled confetti object for a level-up: BuildTemplate makes one root under the pool's
 * name and hangs two one-shot emitters below it, which share their motion and differ in colours
 * and particle count.
 */
using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Engine.Effects;
using FortuneMerge.Game.Res;
using FortuneMerge.Game.UI.Art;

namespace FortuneMerge.Game.UI;

/// <summary>The level-up burst: gold and red confetti thrown up and falling, once; the pool takes it back.</summary>
public sealed class SaHuaEffect : IUiTemplate
{
    public static string TemplateName => pkUITipsManager.SaHuaEffectName;

    public static EPrefabType TemplateKind => EPrefabType.Effect;

    public static GameObject BuildTemplate(Host host)
    {
        var root = host.CreateObject(TemplateName);
        Confetti(root, "Gold", Theme.Gold, Theme.GoldShine, 36);
        Confetti(root, "Red", Theme.RibbonRed, Theme.StarYellow, 24);
        return root;
    }

    private static void Confetti(GameObject root, string name, Engine.Rendering.Color start, Engine.Rendering.Color end, int count)
    {
        var fx = root.Host.CreateObject(name, root).AddComponent<ParticleEmitter>();
        fx.BurstCount = count;
        fx.LifetimeMin = 0.8f;
        fx.LifetimeMax = 1.3f;
        fx.SpeedMin = 260f;
        fx.SpeedMax = 560f;
        // Y grows downwards here, so -90 throws the pieces up and the positive gravity below
        // brings them back.
        fx.Direction = -90f;
        fx.Spread = 150f;
        fx.Gravity = new Vector2(0, 900f);
        fx.SpinMin = -360f;
        fx.SpinMax = 360f;
        fx.StartColor = start;
        // Zero alpha at the end makes a piece fade out over its life instead of vanishing.
        fx.EndColor = end.WithAlpha(0f);
        fx.StartSize = 18f;
        fx.EndSize = 8f;
        // Keeps the burst running when game time is slowed or stopped.
        fx.UseUnscaledTime = true;
    }
}
