/*
 * Builds one row of the shop and keeps its price, buy button and lock in step with the player's
 * coins and highest level. BuildTemplate makes the objects and wires the fields; Init then ties
 * the row to a level and can run again on the same row for another one. DecideState sets
 * mNowCostType and mNowBtnState, and ShowState only draws what they say, so deciding has to come
 * before showing. A tap runs BtnClickBuy, which starts the purchase and then calls BuyAction so
 * that the other rows follow the new coin count.
 */
using System.Numerics;
using FortuneMerge.Engine.Rendering;
using FortuneMerge.Engine.UI;
using FortuneMerge.Engine;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Net;
using FortuneMerge.Game.Res.Audio;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.Tables;
using FortuneMerge.Game.UI.Art;
using FortuneMerge.Game.UI.Kit;
using FortuneMerge.Game.UI;

namespace FortuneMerge.Game.Board.Shop;

/// <summary>One row of the shop: a level's mecha, name and price, with its buy button or its lock.</summary>
public sealed class pkUIShopTowerItem : Component, IUiTemplate
{
    /// <summary>
    /// Money is a level on sale, Unlock one reached but above BuyLimit, Lock one not reached yet.
    /// If the highest level is 10 and SHOP_BUY_MAX_LEVEL were 4, levels 1 to 6 would be Money, 7 to
    /// 10 Unlock and 11 upwards Lock.
    /// </summary>
    public enum CostType
    {
        Lock = 0,
        Unlock = 1,
        Money = 2,
    }

    /// <summary>
    /// Has a meaning only while the cost type is Money; other rows keep None from Init.
    /// </summary>
    public enum NowBtnState
    {
        None = 0,
        CanBuyMoney = 1,
        NoMoney = 2,
    }

    public static readonly Vector2 ButtonSize = new(210, 72);
    private static readonly Color Silhouette = Color.Hex("#1a1030").WithAlpha(0.88f);

    public static string TemplateName => "pkUIShopTowerItem";

    public int mLevel;
    /// <summary>
    /// Null when the fortune table has no entry for the level; Init then leaves the title empty.
    /// </summary>
    public FortuneInfo? TempData;
    /// <summary>
    /// The price as last computed by Init or a refresh. BtnClickBuy compares the coins with this
    /// value and does not work the price out again.
    /// </summary>
    public BigInteger mNowPrice;
    public CostType mNowCostType = CostType.Lock;
    public NowBtnState mNowBtnState = NowBtnState.None;
    /// <summary>Set by the panel: refresh every row.</summary>
    public Action? BuyAction;

    public GameObject mLockMask = null!;
    public UIImage TowerIcon = null!;
    public UIText Text_BtnPrice = null!;
    public UIText Text_BtnLock = null!;
    public UIButton BtnBuy = null!;
    public UIImage BtnBuyShow = null!;
    public GameObject BtnLock = null!;
    public GameObject TowerContent = null!;
    public UIText mShowTirtelText = null!;
    public UIText mShowLevelText = null!;

    public static GameObject BuildTemplate(Host host)
    {
        var row = host.CreateObject(TemplateName);
        var rect = row.AddComponent<UIRect>();
        // The panel works out its scroll offset from the same RowHeight, so a row of another
        // height would make the list stop at the wrong level.
        rect.SetHorizontalBand(0f, pkUIShopPanel.RowHeight, 0f, 8f, 8f);
        var card = UiKit.Box(row, "Card", Theme.PanelCreamShade, 20f, Theme.PanelBorder.WithAlpha(0.7f), 3f,
            host.Sprites.Contains(SpriteNames.Shop.ItemBackground) ? SpriteNames.Shop.ItemBackground : null);
        // Rows let drags through to the list; the buy button still takes clicks.
        card.RaycastTarget = false;

        var content = UiKit.Node(row, "TowerContent");
        content.GetComponent<UIRect>()!.SetAnchored(Anchor.Left, new Vector2(124, 124), new Vector2(18, 0));
        var icon = UiKit.Icon(content, SpriteNames.Mecha(1), new Vector2(124, 124), "TowerIcon");
        // The silhouette is the same picture at the same size, tinted dark and laid over the icon.
        // ShowState must therefore change both sprites together.
        var mask = UiKit.Icon(content, SpriteNames.Mecha(1), new Vector2(124, 124), "LockMask");
        mask.Color = Silhouette;
        // A child of the mask, so the padlock appears and disappears with the silhouette.
        UiKit.Icon(mask.GameObject, SpriteNames.IconLock, new Vector2(48, 48), "Lock").Rect.SetAnchored(Anchor.BottomRight, new Vector2(48, 48), new Vector2(4, 4));

        var title = UiKit.Text(row, "", Theme.FontBody, Theme.TextDark, "Title");
        // Up to the buy button; a long name takes a second line.
        title.Rect.SetAnchored(Anchor.TopLeft, new Vector2(168, 60), new Vector2(152, 22));
        title.Align = TextAlign.Left;
        title.LineSpacing = 0.9f;
        var level = UiKit.Text(row, "", Theme.FontSmall, Theme.GoldDeep, "Level");
        level.Rect.SetAnchored(Anchor.TopLeft, new Vector2(200, 40), new Vector2(152, 84));
        level.Align = TextAlign.Left;

        var buy = UiKit.Button(row, "", UiButtonStyle.Primary, ButtonSize, null, "BtnBuy");
        buy.Rect.SetAnchored(Anchor.Right, ButtonSize, new Vector2(-18, 0));
        var face = buy.GameObject.GetComponent<UIImage>()!;
        // Found by name: the button's text object has to be called "Label", or building the row
        // throws here.
        var label = buy.GameObject.Find("Label")!.GetComponent<UIText>()!;
        label.FontSize = Theme.FontSmall + 4;
        label.Rect.Stretch(56, 4, 14, Theme.ButtonLip);
        UiKit.CurrencyIcon(buy.GameObject, ShowType.Coin, new Vector2(44, 44), "Coin").Rect.SetAnchored(Anchor.Left, new Vector2(44, 44), new Vector2(14, -3));

        // Shares the anchor, size and offset of the buy button, because ShowState shows exactly
        // one of the two in that place.
        var lockButton = UiKit.Box(row, "BtnLock", Theme.Disabled, 22f, Theme.DisabledOutline, Theme.ButtonOutlineWidth);
        lockButton.Rect.SetAnchored(Anchor.Right, ButtonSize, new Vector2(-18, 0));
        lockButton.RaycastTarget = false;
        var lockText = UiKit.Outline(UiKit.Text(lockButton.GameObject, "SHOP_BUTTON_LOCK", Theme.FontSmall, Theme.TextLight, "Text"), Theme.DisabledOutline);
        lockText.Rect.Stretch(12, 2, 12, 6);

        var item = row.AddComponent<pkUIShopTowerItem>();
        item.TowerContent = content;
        item.TowerIcon = icon;
        item.mLockMask = mask.GameObject;
        item.mShowTirtelText = title;
        item.mShowLevelText = level;
        item.BtnBuy = buy;
        item.BtnBuyShow = face;
        item.Text_BtnPrice = label;
        item.BtnLock = lockButton.GameObject;
        item.Text_BtnLock = lockText;
        // Added while building and not in Init, so filling a reused row again does not stack up
        // listeners and buy twice on one tap.
        buy.OnClick.AddListener(item.BtnClickBuy);
        return row;
    }

    /// <summary>Fills the row for a level and shows its state.</summary>
    public void Init(int level)
    {
        mLevel = level;
        TempData = FortuneC.GetInfoByLevel(level);
        mNowCostType = CostType.Lock;
        // DecideState writes the button state only for levels on sale, so without this reset a
        // reused row could keep the state of its former level.
        mNowBtnState = NowBtnState.None;
        DecideState();
        mShowTirtelText.Text = TempData != null ? StrUtil.GetText(TempData.name) : "";
        mShowLevelText.Text = BtnBuyTower.LevelText(level);
        Text_BtnLock.Text = StrUtil.GetText("SHOP_BUTTON_LOCK");
        ShowState();
    }

    /// <summary>The highest level a player may buy here: a few below the highest reached, at least 1.</summary>
    public static int BuyLimit(Host host) =>
        Math.Max(1, (GameDataCenter.Of(host)?.CurMaxMechaLevel ?? 1) - ConstConfigInfoC.mData.SHOP_BUY_MAX_LEVEL);

    /// <summary>
    /// Needs mLevel to be set. The price is computed and written for locked rows too, although
    /// their button is hidden.
    /// </summary>
    private void DecideState()
    {
        mNowPrice = GameDataCenter.RankPrice(Host, MechaTool.GetMechaPrice(Host, mLevel, false));
        Text_BtnPrice.Text = MechaTool.GetCurrencyStringBigInteger(Host, mNowPrice);
        if (mLevel <= BuyLimit(Host))
        {
            mNowCostType = CostType.Money;
            // Coins equal to the price are enough, the same test BtnClickBuy makes.
            mNowBtnState = BtnBuyTower.Coins(Host) >= mNowPrice ? NowBtnState.CanBuyMoney : NowBtnState.NoMoney;
        }
        // A level the player has reached shows as itself, only not for sale yet; a level ahead stays a silhouette.
        else mNowCostType = mLevel <= (GameDataCenter.Of(Host)?.CurMaxMechaLevel ?? 1) ? CostType.Unlock : CostType.Lock;
    }

    private void ShowState()
    {
        var sprite = SpriteNames.Mecha(mLevel);
        TowerIcon.SpriteName = sprite;
        mLockMask.GetComponent<UIImage>()!.SpriteName = sprite;
        var money = mNowCostType == CostType.Money;
        mLockMask.SetActive(mNowCostType == CostType.Lock);
        BtnLock.SetActive(!money);
        BtnBuy.GameObject.SetActive(money);
        // What follows styles only the buy button, which is hidden for the other two cost types.
        if (!money) return;
        var canBuy = mNowBtnState == NowBtnState.CanBuyMoney;
        var look = canBuy ? SpriteNames.Common.OrangeButton : SpriteNames.Common.GreyButton;
        // Without the sprite the button falls back to a plain coloured face; with it the tint is
        // white, so the picture keeps its own colours.
        BtnBuyShow.SpriteName = Host.Sprites.Contains(look) ? look : null;
        if (BtnBuyShow.SpriteName == null) BtnBuyShow.Color = canBuy ? Theme.PrimaryBottom : Theme.Disabled;
        else BtnBuyShow.Color = Color.White;
        // The gradient belongs to the plain face only and would tint the sprite. The component
        // must be present on the button's face, or this line throws.
        BtnBuyShow.GameObject.GetComponent<UICustomTextGradient>()!.Enabled = BtnBuyShow.SpriteName == null;
        Text_BtnPrice.OutlineColor = canBuy ? Theme.PrimaryOutline : Theme.DisabledOutline;
    }

    /// <summary>Each refresh of the panel: a buyable row takes the new price and coins; a locked row stays locked.</summary>
    public void ReFlashBuyState()
    {
        // Redrawing touches the row's child objects, so a destroyed row is left alone.
        if (IsDestroyed) return;
        // The cost type is not decided again here. A level that comes on sale while the shop is
        // open changes its row only at the next Init.
        if (mNowCostType == CostType.Money)
        {
            mNowPrice = GameDataCenter.RankPrice(Host, MechaTool.GetMechaPrice(Host, mLevel, false));
            Text_BtnPrice.Text = MechaTool.GetCurrencyStringBigInteger(Host, mNowPrice);
            mNowBtnState = BtnBuyTower.Coins(Host) >= mNowPrice ? NowBtnState.CanBuyMoney : NowBtnState.NoMoney;
        }
        ShowState();
    }

    /// <summary>
    /// Also reached from a grey button: ShowState changes its look but leaves it clickable, which
    /// is how a player short of coins gets to the offer below.
    /// </summary>
    public void BtnClickBuy()
    {
        AudioManager.Of(Host)?.PlaySound(SoundClips.Click, false, null);
        if (BtnBuyTower.Coins(Host) >= mNowPrice)
        {
            // The cell the purchase goes to, taken before the purchase takes it.
            var cell = PosManager.GetUsablePos(Host);
            // When the purchase does not start, there is no flight and no refresh.
            if (!CoinPurchase.Start(Host, BtnBuyTower.CurrentMode(Host), mLevel, BuyResult)) return;
            FlyToCell(cell);
            // Every row compares its price with the same coins, so one purchase can turn other
            // rows grey.
            BuyAction?.Invoke();
            return;
        }
        // If the reward is unavailable, the panel opens whatever the network state. If it is
        // available, the panel opens only while connected; offline, the tap gives just the click
        // sound.
        if (!NotEnoughCoinsReward.IsAvailable(Host)) NotEnoughCoinsReward.Open(Host);
        else if (HttpNetController.StateOf(Host) == EHttpNetState.Connection) NotEnoughCoinsReward.Open(Host);
    }

    /// <summary>The bought mecha flies out of its row down to the cell it lands on, over the dimmed board.</summary>
    private void FlyToCell(MergePos? cell)
    {
        // The cell was picked before the purchase, so being held now shows that something landed
        // on it. With no cell, or one still empty, there is nowhere to fly to.
        if (cell is not { IsHold: true }) return;
        var camera = BoardScript.BoardCamera(Host);
        var owner = GameObject.GetComponentInParent<pkUIShopPanel>()?.GameObject;
        if (camera == null || owner == null) return;
        var world = cell.GameObject.WorldPosition;
        var to = camera.WorldToScreen(new Vector2(world.X, world.Y) + BoardLayout.IconOffset);
        // The target height goes from board units to screen pixels, so the picture arrives at the
        // size the mecha has on the board.
        pkUIFlyIcon.FlyPicture(owner, TowerIcon, to, BoardLayout.EntitySize.Y * camera.PixelsPerUnit);
    }

    /// <summary>
    /// Only NoPos needs work here: the bought level is handed to the current board mode instead of
    /// a cell. mLevel is read when the result arrives.
    /// </summary>
    private void BuyResult(EBuyReturnType result)
    {
        if (result == EBuyReturnType.NoPos) BtnBuyTower.CurrentMode(Host)?.MechaPresented(mLevel, 1, null);
    }
}
