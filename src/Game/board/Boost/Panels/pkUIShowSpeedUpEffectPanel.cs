/*
 * Shows a banner with the speed-up factor and closes itself on a timer. SpeedUpEffect opens it
 * through the delegate that BoostSlots.Register stores in PanelPlugins; Init then writes the text
 * and starts the countdown, and OnRemoved cancels it. BoostSlots also puts the two boost buttons
 * into the board screen's slots.
 */
using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Engine.UI;
using FortuneMerge.Game.Board.Shop;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.UI;
using FortuneMerge.Game.UI.Art;
using FortuneMerge.Game.UI.Kit;

namespace FortuneMerge.Game.Board.Boost.Panels;

/// <summary>The short announcement of a bought speed-up ("production ×2"), gone by itself after 1.9 seconds.</summary>
public sealed class pkUIShowSpeedUpEffectPanel : pkUISimpleTweenAction, IUiTemplate
{
    public const float ShowSeconds = 1.9f;
    public static readonly Vector2 BannerSize = new(600, 150);

    public static string TemplateName => "pkUIShowSpeedUpEffectPanel";

    public UIText mShowInfo = null!;
    /// <summary>
    /// The pending automatic close; null before the first Init and after removal.
    /// </summary>
    private TimerHandle? _close;

    public static GameObject BuildTemplate(Host host)
    {
        var root = UiKit.PopupRoot(host, TemplateName);
        var ga = UiKit.Node(root, "Ga");
        var banner = UiKit.Box(ga, "Banner", Theme.RibbonDark.WithAlpha(0.9f), 30f, Theme.Gold, 4f);
        banner.Rect.SetAnchored(Anchor.Center, BannerSize, new Vector2(0, -160));
        // The banner is only for reading, so it takes no pointer hits.
        banner.RaycastTarget = false;
        UiKit.Icon(banner.GameObject, SpriteNames.IconSpeedUp, new Vector2(110, 110), "Icon").Rect
            .SetAnchored(Anchor.Left, new Vector2(110, 110), new Vector2(20, 0));
        var text = UiKit.Outline(UiKit.Text(banner.GameObject, "", Theme.FontTitle, Theme.GoldShine, "mShowInfo"));
        text.Rect.Stretch(140, 10, 20, 10);
        text.Wrap = false;
        root.AddComponent<pkUIShowSpeedUpEffectPanel>().mShowInfo = text;
        return root;
    }

    public override void Init()
    {
        OpenPanel(PanelOpenType.NoAction);
        mShowInfo.Text = BtnBuyTower.Format(Host, StrUtil.GetText("UI_INFO_BUFF_SPEED"), GameDataCenter.SpeedUpFactor.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // A second Init while the banner is up drops the old countdown, so the new text gets its
        // full 1.9 seconds.
        _close?.Cancel();
        // Real time, so the banner still goes away while the game's clock stands still.
        _close = Host.Scheduler.After(ShowSeconds, () => ClosePanel(PanelOpenType.NoAction), realTime: true);
    }

    protected override void OnRemoved()
    {
        // Removed early, the panel must not be closed again by a countdown left running.
        _close?.Cancel();
        _close = null;
    }
}

/// <summary>Where the boosts plug into the board screen: their two slots and the effect panel's opener.</summary>
internal static class BoostSlots
{
    public static void Register(Engine.Host host)
    {
        Screen.FightPanelSlots.Of(host).Fill(Screen.FightPanelSlots.SpeedUp, pkUIBtnSpeedUp.Build);
        Screen.FightPanelSlots.Of(host).Fill(Screen.FightPanelSlots.AutoMerge, pkUIBtnAutoMerge.Build);
        // Until this is set, SpeedUpEffect logs a warning and opens nothing, although it has
        // already taken the request.
        host.Get<PanelPlugins>().InitShowSpeedUpEffectPanel = static go => go.GetComponent<pkUIShowSpeedUpEffectPanel>()?.Init();
    }
}
