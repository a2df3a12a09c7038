using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Engine.UI;
using FortuneMerge.Game.Activities.LuckyWheel;
using FortuneMerge.Game.Activities.Rank;
using FortuneMerge.Game.Board.Screen;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.UI.Art;
using FortuneMerge.Game.UI.Kit;
using FortuneMerge.Game.UI.Settings;

namespace FortuneMerge.Game.Cashout;

/// <summary>The board screen's places of this side of the game: the balance button, the lucky wheel, the rank bar
/// and the settings in the side menu; and the retries of stars still owed when the network comes back.</summary>
public static class CashHooks
{
    public const string MenuSettings = "MenuSettings";
    public const string WheelButton = "BtnLuckyWheel";

    public static void RegisterHooks()
    {
        FightPanelSlots.Fill(FightPanelSlots.Balance, static slot => pkUIBtnWithDrawNumber.Build(slot));
        FightPanelSlots.Fill(FightPanelSlots.LuckyWheel, static slot => pkUIBtnWheel.Build(slot));
        FightPanelSlots.Fill(FightPanelSlots.RankBar, static slot => pkFightPanelDunalSlider.BuildBoard(slot));
        FightPanelSlots.AddMenuItem(MenuSettings, SpriteNames.IconSettings, "SETTING", static go => pkUISettingPanel.BtnClickSetting(go), order: 95);
        // Once per run, however often the templates are registered.
        var listening = EventListenerManager.Events.TryGetValue(EGameEvet.ResetConnect, out var list) && list.Contains(OnReconnect);
        if (!listening) EventListenerManager.Register(EGameEvet.ResetConnect, OnReconnect);
    }

    private static void OnReconnect(object? sender, EventArgBase? arg)
    {
        LuckyWheelPrize.SendPending();
        RankRewards.SendPending();
    }
}

/// <summary>The board screen's lucky-wheel button; its red dot shows while a star spin is possible.</summary>
public sealed class pkUIBtnWheel : Component
{
    public GameObject mRedDot = null!;
    private TimerHandle? _timer;

    public static pkUIBtnWheel Build(GameObject slot)
    {
        var size = slot.GetComponent<UIRect>()!.Size;
        var (tile, button) = FightPanelBuilder.IconTile(slot, CashHooks.WheelButton, SpriteNames.IconLuckyWheel, "LUCKY_TITLE", size,
            Theme.FontTiny, 150f);
        tile.Rect.SetAnchored(Anchor.Center, size);
        var dot = UiKit.Icon(tile.GameObject, SpriteNames.RedDot, new Vector2(26, 26), "RedPoint");
        dot.Rect.SetAnchored(Anchor.TopRight, new Vector2(26, 26), new Vector2(-4, 4), Anchor.Center);
        var wheel = tile.GameObject.AddComponent<pkUIBtnWheel>();
        wheel.mRedDot = dot.GameObject;
        button.OnClick.AddListener(() => wheel.BtnClickWheel(tile.GameObject));
        return wheel;
    }

    protected override void Start() => _timer = Host.Scheduler.Every(1f, Tick, firstDelay: 0f);

    protected override void OnDestroy() => _timer?.Cancel();

    private void Tick() => mRedDot.SetActive(LuckyWheelManager.StarEnough() && LuckyWheelManager.CanStartLuckyWheel());

    public void BtnClickWheel(GameObject trans) => pkUILuckyWheelPanel.Open(trans);
}
