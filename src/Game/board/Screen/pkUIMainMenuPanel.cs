using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Engine.Tweening;
using FortuneMerge.Engine.UI;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Save;

namespace FortuneMerge.Game.Board.Screen;

/// <summary>
/// The side menu: a column of feature buttons that slides in from the left edge when its arrow tab is
/// pressed. While it is open a blocker keeps the board from being touched (a tap on it closes the menu).
/// The tab carries a red dot while a lucky-wheel turn is waiting or an item shows its own. Items that do not
/// fit one column above the bottom bar go into further columns.
/// </summary>
public sealed class pkUIMainMenuPanel : Component, IBackHandler
{
    public enum MenuState
    {
        Open = 0,
        Open2Close = 1,
        Close = 2,
        Close2Open = 3,
    }

    public const float MoveTime = 0.5f;
    public const string BusyLog = "状态未完成";

    /// <summary>
    /// True when the lucky wheel could be turned now (stars enough and a turn left today). Set by the lucky
    /// wheel; while unset the red dot stays hidden.
    /// </summary>

    public UIRect mMenuSelf = null!;
    public GameObject CantClick = null!;
    public GameObject Img_JianTou = null!;
    public GameObject redPointImage = null!;
    public Vector3 OpenDis;
    public Vector3 CloseDis = Vector3.Zero;
    public MenuState mNowState = MenuState.Close;

    /// <summary>An item's tile and its red dot.</summary>
    public sealed record Entry(FightPanelSlots.MenuItem Item, GameObject Tile, GameObject Dot);

    public readonly List<Entry> Entries = new();
    private GameEventHandler? _onReconnect;

    // How far the slide has got, in time: 0 closed, 1 open. Closing plays the same curve backwards.
    private float _progress;
    private TimerHandle? _redDotTimer;

    public float Progress => _progress;

    protected override void Awake()
    {
        mNowState = MenuState.Close;
        _progress = 0f;
    }

    protected override void Start()
    {
        LayoutItems();
        mMenuSelf.AnchoredPosition = new Vector2(CloseDis.X, mMenuSelf.AnchoredPosition.Y);
        UpdateBlocker();
        _onReconnect = (_, _) => { if (!IsDestroyed) LayoutItems(); };
        EventListenerManager.Register(EGameEvet.ResetConnect, _onReconnect);
        _redDotTimer = Host.Scheduler.Every(1f, UpdateRedDot, 0f);
    }

    protected override void OnDestroy()
    {
        _redDotTimer?.Cancel();
        if (_onReconnect != null) EventListenerManager.Remove(EGameEvet.ResetConnect, _onReconnect);
    }

    /// <summary>Shows the items whose rule allows it, top to bottom and then column by column, and sizes the menu to them.</summary>
    public void LayoutItems()
    {
        var shown = Entries.Where(e => Ask(e.Item.Visible, e.Item.Name, true)).ToList();
        foreach (var e in Entries) e.Tile.SetActive(shown.Contains(e));
        // Nothing to offer: no menu and no tab (a reconnection may bring an item back).
        if (mMenuSelf.GameObject.ActiveSelf != shown.Count > 0) mMenuSelf.GameObject.SetActive(shown.Count > 0);
        var perColumn = Math.Max(1, (int)((FightPanelBuilder.MenuBottom - FightPanelBuilder.MenuTop - 2 * FightPanelBuilder.MenuPadding) / FightPanelBuilder.MenuItemHeight));
        var columns = Math.Max(1, (shown.Count + perColumn - 1) / perColumn);
        var rows = Math.Clamp(shown.Count, 1, perColumn);
        var width = columns * FightPanelBuilder.MenuWidth;
        mMenuSelf.Size = new Vector2(width, FightPanelBuilder.MenuPadding * 2 + rows * FightPanelBuilder.MenuItemHeight);
        for (var i = 0; i < shown.Count; i++)
        {
            var rect = shown[i].Tile.GetComponent<UIRect>()!;
            var x = (i / perColumn - (columns - 1) / 2f) * FightPanelBuilder.MenuWidth;
            rect.AnchoredPosition = new Vector2(x, FightPanelBuilder.MenuPadding + i % perColumn * FightPanelBuilder.MenuItemHeight);
        }
        OpenDis = new Vector3(width, 0f, 0f);
        if (mNowState == MenuState.Open) mMenuSelf.AnchoredPosition = new Vector2(OpenDis.X, mMenuSelf.AnchoredPosition.Y);
    }

    private bool Ask(Func<bool>? rule, string name, bool otherwise)
    {
        if (rule == null) return otherwise;
        try { return rule(); }
        catch (Exception e)
        {
            Host.Logger<pkUIMainMenuPanel>().Error("菜单项规则出错 " + name + ": " + e);
            return otherwise;
        }
    }

    /// <summary>The arrow: opens a closed menu, closes an open one; ignored while it moves.</summary>
    public void BtnClickOpenAndClose()
    {
        switch (mNowState)
        {
            case MenuState.Open:
                mNowState = MenuState.Open2Close;
                Img_JianTou.LocalScale = Vector3.One;
                break;
            case MenuState.Close:
                LayoutItems();
                mNowState = MenuState.Close2Open;
                Img_JianTou.LocalScale = new Vector3(-1f, -1f, 1f);
                break;
            default:
                Host.Logger<pkUIMainMenuPanel>().Info(BusyLog);
                break;
        }
    }

    /// <summary>Closes the menu if it is open (a feature button was chosen, or the blocker was tapped).</summary>
    public void Close()
    {
        if (mNowState == MenuState.Open) BtnClickOpenAndClose();
    }

    /// <summary>Back closes the open menu (a menu still sliding takes it and finishes its slide).</summary>
    public BackAnswer OnBack()
    {
        if (mNowState == MenuState.Close) return BackAnswer.Pass;
        Close();
        return BackAnswer.Handled;
    }

    protected override void Update()
    {
        if (mNowState is not (MenuState.Close2Open or MenuState.Open2Close)) return;
        var step = Host.Time.UnscaledDeltaTime / MoveTime;
        if (mNowState == MenuState.Close2Open)
        {
            _progress = MathF.Min(1f, _progress + step);
            if (_progress >= 1f) Finish(MenuState.Open);
        }
        else
        {
            _progress = MathF.Max(0f, _progress - step);
            if (_progress <= 0f) Finish(MenuState.Close);
        }
        Place();
    }

    private void Finish(MenuState state)
    {
        mNowState = state;
        UpdateBlocker();
    }

    private void Place()
    {
        var x = CloseDis.X + (OpenDis.X - CloseDis.X) * Easing.Evaluate(Ease.OutBack, _progress);
        mMenuSelf.AnchoredPosition = new Vector2(x, mMenuSelf.AnchoredPosition.Y);
    }

    private void UpdateBlocker()
    {
        if (mNowState == MenuState.Open) CantClick.SetActive(true);
        else if (mNowState == MenuState.Close) CantClick.SetActive(false);
    }

    /// <summary>Shown when the diamond balance is above 9 and a lucky-wheel turn is left.</summary>
    public void UpdateRedDot()
    {
        if (IsDestroyed) return;
        var diamonds = SaveManager.Of(Host)?.mPlayerData?.PlayerDiamond ?? 0;
        var show = diamonds > 9 && BoardHooks.Of(Host).LuckyWheelTurnLeft;
        foreach (var e in Entries)
        {
            var dot = e.Tile.ActiveSelf && Ask(e.Item.Dot, e.Item.Name, false);
            if (e.Dot.ActiveSelf != dot) e.Dot.SetActive(dot);
            show |= dot;
        }
        if (redPointImage.ActiveSelf != show) redPointImage.SetActive(show);
    }
}
