/*
 * Shows one boost's remaining time on the board screen and opens that boost's panel when pressed.
 * Build assembles the tile and hands the component its time text and glow; Start then schedules
 * Tick once a second, which reads the timer from GameDataCenter, while Update turns the glow
 * between ticks. The base class holds the behaviour, and the two sealed buttons supply the timer,
 * the bound, the panel name and the call that initialises the panel. The boost's time is only read
 * here; the panels are what add to it.
 */
using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Engine.UI;
using FortuneMerge.Game.Board.Screen;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Guide;
using FortuneMerge.Game.Res.Audio;
using FortuneMerge.Game.UI;
using FortuneMerge.Game.UI.Art;
using FortuneMerge.Game.UI.Kit;
using FortuneMerge.Game.Guide.Panels;

namespace FortuneMerge.Game.Board.Boost.Panels;

/// <summary>
/// A boost button of the board screen: the time left under its icon and a turning glow while the boost
/// runs; a press opens the boost's panel.
/// </summary>
public abstract class BoostButton : Component
{
    public static readonly Vector2 Size = new(88, 88);
    /// <summary>
    /// At 90 degrees a second the glow makes a full turn in four seconds.
    /// </summary>
    public const float GlowDegreesPerSecond = 90f;

    public int MaxBuffTimer;
    public int BuffTimer;
    public UIText Txt_ShowTimer = null!;
    public GameObject Effect_Move = null!;

    private TimerHandle? _tick;
    /// <summary>
    /// The state the last Tick saw, so that RunningChanged fires on a change and not every second.
    /// It starts false: a boost already running at the first Tick is reported as started, an idle
    /// one is not reported at all.
    /// </summary>
    private bool _wasRunning;

    /// <summary>The boost's timer as the economy centre keeps it.</summary>
    protected abstract int Timer(GameDataCenter data);

    protected abstract int Bound(GameDataCenter data);

    /// <summary>
    /// Must equal the TemplateName of the panel that InitPanel looks up, because UIManager opens
    /// the panel by this name.
    /// </summary>
    protected abstract string PanelName { get; }

    protected abstract void InitPanel(GameObject panel);

    /// <summary>Called when the boost starts or stops running.</summary>
    protected virtual void RunningChanged(bool running) { }

    protected override void Start()
    {
        var data = GameDataCenter.Of(Host);
        // Read once, so a bound that changes later is not picked up here; without an economy
        // centre it stays 0.
        MaxBuffTimer = data != null ? Bound(data) : 0;
        _tick = Host.Scheduler.Every(1f, Tick, 0f);
    }

    protected override void OnDestroy() => _tick?.Cancel();

    /// <summary>One second: the time left, and the glow while it runs.</summary>
    public void Tick()
    {
        if (IsDestroyed) return;
        var data = GameDataCenter.Of(Host);
        // A missing economy centre counts as no time left, which hides the glow and blanks the
        // text.
        BuffTimer = data != null ? Timer(data) : 0;
        var running = BuffTimer > 0;
        Effect_Move.SetActive(running);
        Txt_ShowTimer.Text = running ? TimeTool.GetTimeStringForMinAndSec(BuffTimer) : "";
        // Text and glow are refreshed on each tick; only the notification below depends on a
        // change. With timers 2, 1, 0 on successive ticks from idle, RunningChanged gets true at
        // 2, nothing at 1 and false at 0.
        if (running == _wasRunning) return;
        _wasRunning = running;
        RunningChanged(running);
    }

    protected override void Update()
    {
        // Unscaled time keeps the glow turning at the same pace whatever the game's time scale,
        // and a hidden glow costs no rotation.
        if (Effect_Move.ActiveInHierarchy) Effect_Move.LocalRotation += GlowDegreesPerSecond * Host.Time.UnscaledDeltaTime;
    }

    /// <summary>A press: an overlay guide on show has done its job; the panel opens.</summary>
    public void Press()
    {
        AudioManager.Of(Host)?.PlaySound(SoundClips.Click, false, null);
        // Moves the guide on before the panel opens, because the panel's Init leads to
        // RefreshButtons, which may put up a guide of its own.
        if (GameDataCenter.Of(Host) is { IsPlayerGuide: true }) pkUIGuideManager.Of(Host).GuideNext();
        UIManager.Of(Host)?.AddUI(PanelName, UIMatchType.Height, UiType.Top, (go, _) => InitPanel(go), []);
    }

    /// <summary>Builds a boost button into a slot of the board screen.</summary>
    protected static T Build<T>(GameObject slot, string name, string icon, string? labelKey) where T : BoostButton, new()
    {
        var tile = slot.AddImage(name, SpriteNames.IconTile);
        tile.Rect.SetAnchored(Anchor.Center, Size);
        var glow = UiKit.Icon(tile.GameObject, SpriteNames.Rays, Size * 1.5f, "Effect_Move");
        glow.Color = Theme.Gold.WithAlpha(0.8f);
        // First among the tile's children, ahead of the icon and the texts, so that the glow stays
        // behind them.
        glow.GameObject.SetSiblingIndex(0);
        UiKit.Icon(tile.GameObject, icon, Size * 0.8f, "Icon");
        if (labelKey != null)
        {
            var label = LocalizedText.Mark(UiKit.Outline(UiKit.Text(tile.GameObject, labelKey, Theme.FontTiny, Theme.TextLight, "Txt_Label")), labelKey);
            label.Rect.SetAnchored(Anchor.Top, new Vector2(120, 28), new Vector2(0, 2), Anchor.Top);
            label.Wrap = false;
        }
        var time = UiKit.Outline(UiKit.Text(tile.GameObject, "", Theme.FontSmall, Theme.GoldShine, "Txt_ShowTimer"));
        time.Rect.SetAnchored(Anchor.Bottom, new Vector2(120, 32), new Vector2(0, 4), Anchor.Top);
        time.Wrap = false;
        var button = tile.GameObject.AddComponent<UIButton>();
        var boost = tile.GameObject.AddComponent<T>();
        // Tick and Update use both references without a null check, so they have to be set here
        // before either runs.
        boost.Txt_ShowTimer = time;
        boost.Effect_Move = glow.GameObject;
        glow.GameObject.SetActive(false);
        button.OnClick.AddListener(boost.Press);
        return boost;
    }
}

/// <summary>The speed-up button.</summary>
public sealed class pkUIBtnSpeedUp : BoostButton
{
    public const string ObjectName = "BtnSpeedUp";

    protected override int Timer(GameDataCenter data) => data.CurMechaSpeedTimer;
    protected override int Bound(GameDataCenter data) => data.MaxSpeedBuffTimer;
    protected override string PanelName => pkUIAttackSpeedPanel.TemplateName;
    protected override void InitPanel(GameObject panel) => panel.GetComponent<pkUIAttackSpeedPanel>()?.Init();

    public void BtnClickSpeedUp() => Press();

    /// <summary>
    /// A null label key leaves the label out; the auto-merge button passes a key and gets one.
    /// </summary>
    public static void Build(GameObject slot) => Build<pkUIBtnSpeedUp>(slot, ObjectName, SpriteNames.IconSpeedUp, null);
}

/// <summary>The auto-merge button, with its label.</summary>
public sealed class pkUIBtnAutoMerge : BoostButton
{
    public const string ObjectName = "BtnAutoMerge";

    protected override int Timer(GameDataCenter data) => data.CurMechaMergeTimer;
    protected override int Bound(GameDataCenter data) => data.MaxAutoMergeBuffTimer;
    protected override string PanelName => pkUIAutoMergePanel.TemplateName;
    protected override void InitPanel(GameObject panel) => panel.GetComponent<pkUIAutoMergePanel>()?.Init();

    public void BtnClickAutoMerge() => Press();

    public static void Build(GameObject slot) => Build<pkUIBtnAutoMerge>(slot, ObjectName, SpriteNames.IconAutoMerge, "BUTTON_AUTOMERGE");
}
