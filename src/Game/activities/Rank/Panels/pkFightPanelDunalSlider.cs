using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Engine.Rendering;
using FortuneMerge.Engine.UI;
using FortuneMerge.Game.Board;
using FortuneMerge.Game.Board.Screen;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Tables;
using FortuneMerge.Game.UI;
using FortuneMerge.Game.UI.Art;
using FortuneMerge.Game.UI.Kit;

namespace FortuneMerge.Game.Activities.Rank.Panels;

/// <summary>
/// A rank clock bar. On the board screen it carries the badge, an info button and a rank-up button, and offers
/// the rank-up once each time it becomes possible (not every second). Inside the rank panels it only shows the
/// clock and lights its button when a rank-up may be pressed.
/// </summary>
public sealed class pkFightPanelDunalSlider : Component
{
    public enum aniState
    {
        Idel = 0,
        Move = 1,
    }

    public ScreenSlider mSlider = null!;
    public UIText mButtonText = null!;
    public UIImage mButtonFace = null!;
    public GameObject? mGlow;
    /// <summary>On the board screen: offers the rank-up by itself when the clock is full.</summary>
    public bool OnBoard;

    private TimerHandle? _timer;
    private bool _offered;

    /// <summary>The rank-up was offered for the chance now open.</summary>
    public bool Offered => _offered;

    /// <summary>The board screen's bar: badge at the left, the clock, and the rank-up button.</summary>
    public static pkFightPanelDunalSlider BuildBoard(GameObject slot)
    {
        var rect = slot.GetComponent<UIRect>()!;
        var size = rect.Size;
        var back = UiKit.Box(slot, "RankBar", Color.Hex("#0e1330").WithAlpha(0.86f), size.Y / 2f, Theme.GoldRim, 2f);
        back.Rect.Stretch();
        back.RaycastTarget = false;
        // [badge and name] [info] [clock ........] [rank-up]
        const float badgeWidth = 140f, buttonWidth = 140f;
        var h = size.Y;
        var badge = pkUIShowDuanLevel.Build(back.GameObject, "RankBadge", new Vector2(badgeWidth, h), pkUIShowDuanLevel.ShowLevelState.NowLevel, true);
        badge.GameObject.GetComponent<UIRect>()!.SetAnchored(Anchor.Left, new Vector2(badgeWidth, h), new Vector2(8, 0));
        var info = UiKit.Icon(back.GameObject, SpriteNames.IconRank, new Vector2(h - 6, h - 6), "BtnRankInfo");
        info.Rect.SetAnchored(Anchor.Left, new Vector2(h - 6, h - 6), new Vector2(badgeWidth + 12, 0));
        info.RaycastTarget = true;
        var barLeft = badgeWidth + 12 + h;
        var bar = Build(back.GameObject, new Vector2(size.X - barLeft - buttonWidth - 20, 22), new Vector2(barLeft, 0), "BtnRankUp",
            new Vector2(buttonWidth, h - 8));
        bar.OnBoard = true;
        info.GameObject.AddComponent<UIButton>().OnClick.AddListener(bar.BtnClickDuan);
        return bar;
    }

    /// <summary>A clock bar with its rank-up button to its right.</summary>
    public static pkFightPanelDunalSlider Build(GameObject parent, Vector2 barSize, Vector2 at, string buttonName, Vector2 buttonSize)
    {
        var track = UiKit.Box(parent, "RankClock", Color.Black.WithAlpha(0.45f), barSize.Y / 2f, Theme.GoldRim.WithAlpha(0.7f), 1.5f);
        track.Rect.SetAnchored(Anchor.Left, barSize, at);
        track.RaycastTarget = false;
        var fill = UiKit.Box(track.GameObject, "Fill", Theme.Gold, barSize.Y / 2f);
        fill.RaycastTarget = false;
        var slider = track.GameObject.AddComponent<ScreenSlider>();
        slider.Fill = fill;

        var face = parent.AddImage(buttonName, SpriteNames.Rank.UpButtonOff);
        face.Rect.SetAnchored(Anchor.Left, buttonSize, new Vector2(at.X + barSize.X + 8, 0));
        var text = LocalizedText.Mark(UiKit.Outline(UiKit.Text(face.GameObject, "INFO_RANKUP_BTN", Theme.FontSmall, Theme.TextLight, "Label")),
            "INFO_RANKUP_BTN");
        text.Wrap = false;
        var glow = UiKit.Box(face.GameObject, "Glow", Theme.GoldShine.WithAlpha(0.35f), buttonSize.Y / 2f);
        glow.RaycastTarget = false;
        var bar = track.GameObject.AddComponent<pkFightPanelDunalSlider>();
        bar.mSlider = slider;
        bar.mButtonText = text;
        bar.mButtonFace = face;
        bar.mGlow = glow.GameObject;
        face.GameObject.AddComponent<UIButton>().OnClick.AddListener(bar.BtnClickSlider);
        return bar;
    }

    protected override void Start()
    {
        mSlider.MaxValue = GameDataCenter.Of(Host)?.CurDuanLevelExpCanClickTime ?? 192;
        _timer = Host.Scheduler.Every(1f, Tick, firstDelay: 0f);
    }

    protected override void OnDestroy() => _timer?.Cancel();

    /// <summary>One second: the clock's value, the button's look, and on the board the rank-up offer.</summary>
    public void Tick()
    {
        var data = GameDataCenter.Of(Host);
        if (data == null || IsDestroyed) return;
        mSlider.MaxValue = data.CurDuanLevelExpCanClickTime;
        mSlider.Value = data.CurTimerSpan;
        var can = data.CanUpDuan && !data.IsLastRank;
        mButtonFace.SpriteName = can ? SpriteNames.Rank.UpButton : SpriteNames.Rank.UpButtonOff;
        mGlow?.SetActive(can);
        if (!can)
        {
            _offered = false;
            return;
        }
        if (!OnBoard || _offered) return;
        if (GameMain.Of(Host)?.CurGameStateType != EGameFSM_Condition.Gaming) return;
        _offered = true;
        RankPanels.RankUpFromBoard(Host);
    }

    /// <summary>The info button: the attack-info panel.</summary>
    public void BtnClickDuan() => RankPanels.OpenAttackInfo(Host);

    /// <summary>The rank-up button: the rank-up/down panel.</summary>
    public void BtnClickSlider() => RankPanels.OpenRankUpDown(Host, pkUIPlayerLevelDuanSeCondPanel.State.RankUp);
}
