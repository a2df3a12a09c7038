using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Engine.UI;
using FortuneMerge.Game.Board.Shop;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Guide;
using FortuneMerge.Game.Net;
using FortuneMerge.Game.UI;
using FortuneMerge.Game.UI.Art;
using FortuneMerge.Game.UI.Kit;
using FortuneMerge.Game.Guide.Panels;

namespace FortuneMerge.Game.Board.Boost.Panels;

/// <summary>
/// A boost's panel: the time left, what one purchase adds, and the buttons that add it — stars (spent on the
/// server first), a free video offer, and once the guided free button under the overlay guide.
/// </summary>
public abstract class BoostPanel : pkUISimpleTweenAction
{
    public const int CostStar = 10;
    public static readonly Vector2 CardSize = new(600, 620);
    public static readonly Vector2 ButtonSize = new(240, 96);

    public int mCostStar = CostStar;
    public int mShowTimer;
    public UIText Txt_TopInfo = null!, Txt_ShowTimer = null!, Txt_Info = null!, Txt_BtnFree = null!, Txt_CostStar = null!, Txt_Guide = null!;
    public GameObject Btn_Guide = null!, Btn_Star = null!, Btn_Free = null!;

    private TimerHandle? _tick;

    protected abstract string TitleKey { get; }
    protected abstract string InfoKey { get; }
    /// <summary>Seconds the star button adds.</summary>
    protected abstract int StarSeconds { get; }
    protected abstract string StarItem { get; }
    protected abstract GuideType GuideKind { get; }
    protected abstract int Timer(GameDataCenter data);
    protected abstract int Bound(GameDataCenter data);
    protected abstract void AddTime(GameDataCenter data, int seconds);
    /// <summary>True when the guided free button is offered instead of the star button.</summary>
    protected abstract bool OfferGuide(GameDataCenter data);
    protected abstract void StarBought(GameDataCenter data);
    public abstract void BtnClickGuide();
    public abstract void BtnClickFree();
    public abstract void BtnClickClose();

    /// <summary>The panel's template: the card, the time, the info line and the three buttons.</summary>
    protected static GameObject BuildPanel<T>(Host host, string name, string icon) where T : BoostPanel, new()
    {
        var root = UiKit.PopupRoot(host, name);
        var parts = UiKit.Panel(root, "", CardSize);
        var panel = root.AddComponent<T>();
        var body = parts.Body;
        UiKit.Icon(body, icon, new Vector2(132, 132), "Icon").Rect.SetAnchored(Anchor.Top, new Vector2(132, 132), Vector2.Zero, Anchor.Top);
        var time = UiKit.Outline(UiKit.Text(body, "00:00", Theme.FontTitle + 8, Theme.NumberGold, "Txt_ShowTimer"));
        time.Rect.SetAnchored(Anchor.Top, new Vector2(400, 64), new Vector2(0, 140), Anchor.Top);
        var info = UiKit.Text(body, "", Theme.FontSmall, Theme.TextDark, "Txt_Info");
        info.Rect.SetAnchored(Anchor.Top, new Vector2(520, 80), new Vector2(0, 214), Anchor.Top);

        var free = UiKit.Button(body, "RV_FREE_BTN", UiButtonStyle.Secondary, ButtonSize, panel.BtnClickFree, "Btn_Free");
        Place(free, -130);
        UiKit.Icon(free.GameObject, SpriteNames.IconVideo, new Vector2(44, 44), "Video").Rect
            .SetAnchored(Anchor.Left, new Vector2(44, 44), new Vector2(14, -4));
        var star = UiKit.Button(body, CostStar.ToString(System.Globalization.CultureInfo.InvariantCulture), UiButtonStyle.Primary, ButtonSize,
            panel.BtnClickStar, "Btn_Star");
        Place(star, 130);
        UiKit.CurrencyIcon(star.GameObject, ShowType.Star, new Vector2(52, 52), "Star").Rect
            .SetAnchored(Anchor.Left, new Vector2(52, 52), new Vector2(18, -4));
        var guide = UiKit.Button(body, "RV_FREE_BTN", UiButtonStyle.Primary, ButtonSize, panel.BtnClickGuide, "Btn_Guide");
        Place(guide, 130);
        parts.CloseButton.OnClick.RemoveAllListeners();
        parts.CloseButton.OnClick.AddListener(panel.BtnClickClose);

        panel.Txt_TopInfo = parts.Title;
        panel.Txt_ShowTimer = time;
        panel.Txt_Info = info;
        panel.Txt_BtnFree = Label(free);
        panel.Txt_CostStar = Label(star);
        panel.Txt_Guide = Label(guide);
        panel.Btn_Free = free.GameObject;
        panel.Btn_Star = star.GameObject;
        panel.Btn_Guide = guide.GameObject;
        return root;
    }

    private static void Place(UIButton button, float x) =>
        button.GameObject.GetComponent<UIRect>()!.SetAnchored(Anchor.Bottom, ButtonSize, new Vector2(x, -8), Anchor.Bottom);

    private static UIText Label(UIButton button) => button.GameObject.Find("Label")!.GetComponent<UIText>()!;

    // On the real clock: the game's clock stands still while a panel is open, the boost's time is shown anyway.
    protected override void Start() => _tick = Host.Scheduler.Every(1f, ShowTime, 0f, realTime: true);

    protected override void OnDestroy()
    {
        _tick?.Cancel();
        base.OnDestroy();
    }

    /// <summary>Writes the boost's running time (at once after anything added to it).</summary>
    protected void ShowTime()
    {
        if (IsDestroyed || GameDataCenter.Of(Host) is not { } data) return;
        mShowTimer = Timer(data);
        Txt_ShowTimer.Text = TimeTool.GetTimeStringForMinAndSec(mShowTimer);
    }

    public override void Init()
    {
        mCostStar = CostStar;
        Txt_TopInfo.Text = StrUtil.GetText(TitleKey);
        Txt_Info.Text = BtnBuyTower.Format(Host, StrUtil.GetText(InfoKey), StarSeconds);
        Txt_BtnFree.Text = StrUtil.GetText("RV_FREE_BTN");
        Txt_Guide.Text = StrUtil.GetText("RV_FREE_BTN");
        Txt_CostStar.Text = mCostStar.ToString(System.Globalization.CultureInfo.InvariantCulture);
        ShowTime();
        OpenPanel(PanelOpenType.SimpleScale, null, RefreshButtons);
    }

    /// <summary>The guided free button under the overlay, or the star button.</summary>
    public void RefreshButtons()
    {
        if (IsDestroyed || GameDataCenter.Of(Host) is not { } data) return;
        var guided = OfferGuide(data);
        if (guided) pkUIGuideManager.Of(Host).CreatRectGuide(GuideKind, Btn_Guide, AniType.TopTap, TextShowType.None, "", FigerTower.Up);
        Btn_Guide.SetActive(guided);
        Btn_Star.SetActive(!guided);
    }

    /// <summary>Stars: the server takes them first; the time is added only once it has.</summary>
    public void BtnClickStar()
    {
        if (GameDataCenter.Of(Host) is not { } data || SaveManager() is not { } save) return;
        if (save.mPlayerData.PlayerDiamond < mCostStar)
        {
            pkUITipsManager.CreatTips(Host, TipsState.NoStar);
            return;
        }
        // Time above the bound is lost: at the bound a purchase would buy nothing.
        if (Timer(data) >= Bound(data))
        {
            pkUITipsManager.CreatTips(Host, Txt_Info.Text);
            return;
        }
        StarWallet.Spend(Host, StarItem, mCostStar, ok =>
        {
            if (!ok || GameDataCenter.Of(Host) is not { } d) return;
            AddTime(d, StarSeconds);
            StarBought(d);
            ShowTime();
        });
    }

    private Save.SaveManager? SaveManager() => Save.SaveManager.Of(Host);

    // Closed without its guided button (the Back key): the overlay pointing at that button goes with it,
    // or it would hold the screen with nothing left to press.
    protected sealed override void OnRemoved()
    {
        if (pkUIGuideManager.Of(Host).mGuideType == GuideKind) pkUIGuideManager.Of(Host).GuideEnd();
        AfterRemoved();
    }

    protected virtual void AfterRemoved() { }
}
