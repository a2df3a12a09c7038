/*
 * Creates the fight panel's object tree in code and hands each widget component the images, texts
 * and buttons it drives. Build is the entry: it makes the root, adds the bars, lets one helper per
 * widget build its subtree, places the named feature slots, and adds the side menu before
 * returning the root. The rectangles and centres at the top are design coordinates that the Place
 * helpers turn into top-left anchored positions. Siblings made later lie over earlier ones, so the
 * order of calls in Build is part of the layout. Nothing is remembered between calls: the fields
 * are fixed, and the built state lives in the components.
 */
using System.Numerics;
using FortuneMerge.Engine.Rendering;
using FortuneMerge.Engine.UI;
using FortuneMerge.Engine;
using FortuneMerge.Game.Board.Shop;
using FortuneMerge.Game.Tables;
using FortuneMerge.Game.UI.Art;
using FortuneMerge.Game.UI.Kit;
using FortuneMerge.Game.UI;

namespace FortuneMerge.Game.Board.Screen;

/// <summary>
/// Builds the board screen over the 720×1280 design. The board owns the middle; the screen keeps the top
/// band (coin display, highest-level card, music) and the bottom band (shop, buy, sell), with the side
/// menu's tab at the left edge just under the top band.
/// </summary>
internal static class FightPanelBuilder
{
    // Coin labels rising from the top row pass under the top bar; it hides them.
    private static readonly Color BarColour = Color.Hex("#0e1330").WithAlpha(0.86f);
    // An entity carried to the sell button passes under the bottom bar; it should still show through.
    private static readonly Color BottomBarColour = Color.Hex("#0e1330").WithAlpha(0.55f);
    private static readonly Color CardColour = Color.Hex("#2c2340").WithAlpha(0.95f);
    private static readonly Color TrackColour = Color.Black.WithAlpha(0.45f);
    private static readonly Color MenuColour = Color.Hex("#1c1630").WithAlpha(0.94f);
    private static readonly Color BlockerColour = Color.Black.WithAlpha(0.3f);

    // ---- the top band ----
    public static readonly RectF TopBar = new(12, 14, 696, 198);
    /// <summary>
    /// The top row is divided with gaps of 12: this card spans x 24 to 264, the coin panel 276 to
    /// 620, and the music button starts at 632. Widening one means moving its neighbours. Bottoms
    /// lie at 202, inside the bar's 212.
    /// </summary>
    public static readonly RectF MaxTowerCard = new(24, 26, 240, 176);
    public static readonly RectF MoneyPanel = new(276, 26, 344, 176);
    /// <summary>
    /// Height of the coin pill, and the base for the two lines below it: income starts at 88 + 4 =
    /// 92, highest level at 88 + 48 = 136. The last line is 36 high and ends at 172, within the
    /// panel's 176.
    /// </summary>
    public const float CoinRowHeight = 88f;
    public const float CoinFont = 50f;
    public static readonly RectF SoundButton = new(632, 30, 68, 68);
    /// <summary>
    /// Shares the music button's column and size; the gap between them is 116 - 98 = 18.
    /// </summary>
    public static readonly RectF StarBankSlot = new(632, 116, 68, 68);

    // ---- the bottom band ----
    public static readonly RectF BottomBar = new(12, 1040, 696, 216);
    /// <summary>
    /// The bottom buttons are given by centre, unlike the rectangles above, and go through the
    /// centre overload of Place.
    /// </summary>
    public static readonly Vector2 BuyCenter = new(360, 1146);
    public static readonly Vector2 ShopCenter = new(104, 1134);
    public static readonly Vector2 SellCenter = new(616, 1140);
    public static readonly Vector2 ShopTileSize = new(116, 116);
    public static readonly Vector2 SellSize = new(150, 150);

    // ---- the edges, for later features ----
    // The floating buttons sit at the screen's edges in the bands between the board's rows, where no level
    // badge lies (the badges stand at each entity's lower right, one band per row), each with room under it
    // for its label or count-down before the next row's badges; the speed-up's count-down ends above the rank bar.
    public static readonly RectF TurnTableSlot = new(620, 424, 88, 88);
    public static readonly RectF CoinBankSlot = new(620, 614, 88, 88);
    public static readonly RectF AutoMergeSlot = new(620, 804, 88, 88);
    /// <summary>
    /// Mirrors the right-hand slots: 12 from the left edge, as those end at 620 + 88 = 708, 12
    /// short of 720. It shares its row, y 804, with the auto-merge slot.
    /// </summary>
    public static readonly RectF SpeedUpSlot = new(12, 804, 88, 88);
    /// <summary>
    /// Starts 2 below the top bar (14 + 198 = 212). Its x of 72 keeps it clear of the closed menu's
    /// tab, which reaches x 42 and begins at y 252, just above this slot's end at 258.
    /// </summary>
    public static readonly RectF BalanceSlot = new(72, 214, 260, 44);
    /// <summary>
    /// Ends at y 1052 and so overlaps the bottom bar's first 12 units; the slot is created after
    /// the bar and lies over it. MenuBottom is derived from this Y, so moving the slot also changes
    /// how far the menu may reach.
    /// </summary>
    public static readonly RectF RankBarSlot = new(24, 1000, 672, 52);

    // ---- the side menu ----
    public const float MenuTop = 232f;
    /// <summary>
    /// Also the distance the menu slides when it opens, so a wider menu travels further.
    /// </summary>
    public const float MenuWidth = 150f;
    public const float MenuItemHeight = 104f;
    public const float MenuPadding = 8f;
    /// <summary>The menu's column ends above the rank bar (seven items fit); more items go into further columns.</summary>
    public static float MenuBottom => RankBarSlot.Y - 8f;
    public static readonly Vector2 TabSize = new(56, 96);
    public static readonly Vector2 MenuTileSize = new(76, 76);

    // The highest-level card's bars show these values on their own scales.

    public static GameObject Build(Host host)
    {
        var root = host.CreateObject(pkUIFightPanel.TemplateName);
        root.AddComponent<UIRect>().Stretch();
        var panel = root.AddComponent<pkUIFightPanel>();

        // The bars come first so that the widgets and slots lie over them.
        Box(root, "TopBar", TopBar, BarColour, 30f, Theme.GoldRim.WithAlpha(0.45f), 2f);
        Box(root, "BottomBar", BottomBar, BottomBarColour, 36f, Theme.GoldRim.WithAlpha(0.45f), 2f);

        panel.MaxTower = BuildMaxTower(root);
        panel.MoneyPanel = BuildMoneyPanel(root);
        panel.SoundButton = BuildSoundButton(root);

        panel.ShopButton = BuildShopButton(root);
        panel.BuyButton = BuildBuyButton(root);
        panel.BtBuyFortuen = panel.BuyButton.GameObject;
        panel.SellButton = BuildSellButton(root);
        panel.BtSell = panel.SellButton.GameObject;

        // Slots are bare, named rectangles. Only the turntable's is also kept on the panel, in
        // pkUIBtnTurnTable.
        Slot(root, FightPanelSlots.StarBank, StarBankSlot);
        Slot(root, FightPanelSlots.SpeedUp, SpeedUpSlot);
        Slot(root, FightPanelSlots.AutoMerge, AutoMergeSlot);
        panel.pkUIBtnTurnTable = Slot(root, FightPanelSlots.TurnTable, TurnTableSlot);
        Slot(root, FightPanelSlots.CoinBank, CoinBankSlot);
        Slot(root, FightPanelSlots.Balance, BalanceSlot);
        Slot(root, FightPanelSlots.RankBar, RankBarSlot);
        // Runs after the slots above exist, since the features are built into this root, and
        // before the menu, so that whatever they add stays beneath it.
        FightPanelSlots.Of(host).BuildAll(root);

        // Last, so the open menu and its blocker lie over everything else of the screen.
        panel.Menu = BuildMenu(root);
        return root;
    }

    private static UIImage Box(GameObject parent, string name, RectF at, Color fill, float radius, Color? outline = null, float outlineWidth = 0f)
    {
        // Decoration only: with RaycastTarget off the box takes no press, so a finger on it can
        // still reach PlayerControllerEx, which receives the presses no UI element takes.
        var box = UiKit.Box(parent, name, fill, radius, outline, outlineWidth);
        Place(box.Rect, at);
        box.RaycastTarget = false;
        return box;
    }

    /// <summary>Puts a rectangle at a design position (top-left corner and size, y down).</summary>
    private static void Place(UIRect rect, RectF at) => rect.SetAnchored(Anchor.TopLeft, at.Size, at.Position);

    /// <summary>
    /// Converts a centre to the top-left corner that SetAnchored needs. The shop tile, centre (104,
    /// 1134) and size 116 by 116, lands at (46, 1076).
    /// </summary>
    private static void Place(UIRect rect, Vector2 center, Vector2 size) =>
        rect.SetAnchored(Anchor.TopLeft, size, center - size / 2f);

    private static GameObject Slot(GameObject root, string name, RectF at)
    {
        var slot = UiKit.Node(root, name);
        Place(slot.GetComponent<UIRect>()!, at);
        return slot;
    }

    // ---- the coin display ----

    private static pkUIShowMoneyPanel BuildMoneyPanel(GameObject root)
    {
        var node = UiKit.Node(root, "pkUIShowMoneyPanel");
        Place(node.GetComponent<UIRect>()!, MoneyPanel);

        // A radius of half the height, 44, gives the pill fully round ends.
        var pill = UiKit.Box(node, "CoinPill", Color.Black.WithAlpha(0.5f), CoinRowHeight / 2f, Theme.GoldRim, 3f);
        pill.Rect.SetHorizontalBand(0f, CoinRowHeight);
        pill.RaycastTarget = false;
        var content = UiKit.Node(pill.GameObject, "Content");
        // Insets the row by 22 on the left and right, away from the round ends.
        content.GetComponent<UIRect>()!.Stretch(22, 0, 22, 0);
        var coin = UiKit.CurrencyIcon(content, ShowType.Coin, new Vector2(68, 68), "CoinIcon");
        var money = UiKit.Outline(UiKit.Text(content, "0", CoinFont, Theme.NumberGold, "ShowMoneyText"));
        money.OutlineWidth = 3f;
        // A long balance stays on one line and may shrink down to MinFontSize instead of breaking
        // into a second row.
        money.Wrap = false;
        money.MinFontSize = Theme.ShrinkFont(CoinFont);

        var speed = UiKit.Outline(UiKit.Text(node, ShowMoneyPanelTemplateIncome(node.Host), Theme.FontBody, Theme.GoldShine, "ShowMoneySpeedText"));
        speed.Rect.SetHorizontalBand(0f, 42f, CoinRowHeight + 4f);
        speed.Wrap = false;
        var level = UiKit.Outline(UiKit.Text(node, "", Theme.FontSmall, Theme.TextLight, "ShowMaxLevelText"));
        level.Rect.SetHorizontalBand(0f, 36f, CoinRowHeight + 48f);
        level.Wrap = false;

        var display = node.AddComponent<pkUIShowMoneyPanel>();
        display.ShowMoneyText = money;
        display.ShowMoneySpeedText = speed;
        display.ShowMaxLevelText = level;
        // Neither the coin icon nor the number is given a position in this method; the display
        // receives the row and the icon's rectangle along with the texts.
        display.mContent = content.GetComponent<UIRect>()!;
        display.mCoinIcon = coin.Rect;
        return display;
    }

    /// <summary>The income line before the board first announces its income: nothing earned yet.</summary>
    private static string ShowMoneyPanelTemplateIncome(Host host) => pkUIShowMoneyPanel.IncomeText(host, 0);

    // ---- the highest-level card ----

    private static pkUIMaxTower BuildMaxTower(GameObject root)
    {
        var card = Box(root, "pkUIMaxTower", MaxTowerCard, CardColour, 22f, Theme.GoldRim.WithAlpha(0.8f), 2f);
        var go = card.GameObject;
        var top = UiKit.Outline(UiKit.Text(go, "INFO_MAX_FORT_TEXT", Theme.FontSmall, Theme.Gold, "Txt_TopInfo"));
        top.Rect.SetHorizontalBand(0f, 32f, 4f, 10f, 10f);

        // The mecha keeps its own size; its holder scales it into the card.
        var holder = UiKit.Node(go, "IconHolder");
        holder.GetComponent<UIRect>()!.SetAnchored(Anchor.TopLeft, Theme.MechaSize, new Vector2(-4, 34));
        // Scales the holder, not the icon, so the icon's own size stays Theme.MechaSize and
        // everything under the holder appears at 66 %.
        holder.LocalScale = new Vector3(0.66f);
        var icon = UiKit.Icon(holder, SpriteNames.Mecha(1), Theme.MechaSize, "Img_TowerShowIcon");

        var name = UiKit.Outline(UiKit.Text(go, "", Theme.FontTiny + 2, Theme.TextLight, "Txt_Name"));
        name.Rect.SetAnchored(Anchor.TopLeft, new Vector2(116, 62), new Vector2(116, 38));
        name.Align = TextAlign.Left;

        // The rows are 34 apart: the rate label covers y 106 to 136, the attack label 140 to 170,
        // inside the card's height of 176.
        var (rateText, rate) = Bar(go, "Rate", "SHOP_FORT_RATE_TEXT", 106f);
        var (atkText, atk) = Bar(go, "Atk", "SHOP_FORT_ATK_TEXT", 140f);

        var tower = go.AddComponent<pkUIMaxTower>();
        tower.Txt_TopInfo = top;
        tower.Txt_Name = name;
        tower.Img_TowerShowIcon = icon;
        tower.Txt_Rate = rateText;
        tower.Txt_Atk = atkText;
        tower.Slider_Rate = rate;
        tower.Slider_Atk = atk;
        // The full-bar values belong to the tower component, so they can be set only once it has
        // been added.
        rate.MaxValue = tower.Max_Rate;
        atk.MaxValue = tower.Max_Atk;
        return tower;
    }

    private static (UIText Label, ScreenSlider Bar) Bar(GameObject card, string name, string label, float y)
    {
        var text = UiKit.Outline(UiKit.Text(card, label, Theme.FontTiny, Theme.GoldShine, "Txt_" + name));
        text.Rect.SetAnchored(Anchor.TopLeft, new Vector2(48, 30), new Vector2(116, y));
        text.Align = TextAlign.Left;
        text.Wrap = false;
        var track = UiKit.Box(card, "Slider_" + name, TrackColour, 7f, Theme.GoldRim.WithAlpha(0.6f), 1.5f);
        // The track starts at x 164, where the label ends (116 + 48), and stops at 230 in the 240
        // wide card. The offset of 8 centres its height of 14 on the label's 30: 8 + 7 = 15.
        track.Rect.SetAnchored(Anchor.TopLeft, new Vector2(66, 14), new Vector2(164, y + 8));
        track.RaycastTarget = false;
        var fill = UiKit.Box(track.GameObject, "Fill", Theme.Gold, 7f);
        fill.RaycastTarget = false;
        var slider = track.GameObject.AddComponent<ScreenSlider>();
        slider.Fill = fill;
        return (text, slider);
    }

    // ---- buttons ----

    private static pkUIBtnSound BuildSoundButton(GameObject root)
    {
        // BoardKeys finds this holder by its name and then searches its children for a UIButton,
        // which sits on the icon. Renaming the holder would leave the M key without effect and
        // without an error.
        var holder = UiKit.Node(root, "BtnSound");
        Place(holder.GetComponent<UIRect>()!, SoundButton);
        var image = holder.AddImage("Icon", SpriteNames.FightPanel.MusicOn);
        image.SetNativeSize();
        image.Rect.SetAnchored(Anchor.Center, Theme.SmallIconSize);
        // The icon is laid out at SmallIconSize and scaled to the slot's width of 68; a size of
        // 136, for example, would give a scale of 0.5.
        image.GameObject.LocalScale = new Vector3(SoundButton.Width / Theme.SmallIconSize.X);
        var button = image.GameObject.AddComponent<UIButton>();
        var sound = holder.AddComponent<pkUIBtnSound>();
        sound.mShowIcon = image;
        button.OnClick.AddListener(sound.BtnClickSound);
        return sound;
    }

    private static pkUIBtnShop BuildShopButton(GameObject root)
    {
        // The S key looks up this object name, so it must match the one in BoardKeys.Bindings.
        var (tile, button) = IconTile(root, "BtnShop", SpriteNames.IconShop, "UI_SHOP", ShopTileSize, Theme.FontSmall, 140f);
        Place(tile.Rect, ShopCenter, ShopTileSize);
        var shop = tile.GameObject.AddComponent<pkUIBtnShop>();
        button.OnClick.AddListener(() => shop.ClickShop(shop.GameObject));
        return shop;
    }

    /// <summary>A round tile with a feature's icon and its label under it, pressable.</summary>
    private static (UIImage Tile, UIButton Button) IconTile(GameObject parent, string name, string icon, string labelKey, Vector2 size,
        float font, float labelWidth)
    {
        var tile = parent.AddImage(name, SpriteNames.IconTile);
        // A provisional position: both callers place the tile again after it is returned.
        tile.Rect.SetAnchored(Anchor.Center, size);
        UiKit.Icon(tile.GameObject, icon, size * 0.82f, "Icon");
        var label = LocalizedText.Mark(UiKit.Outline(UiKit.Text(tile.GameObject, labelKey, font, Theme.TextLight, "Label")), labelKey);
        // Hangs the label by its top edge from the tile's bottom, 2 units lower. It may be wider
        // than the tile, as the shop's 140 is against 116.
        label.Rect.SetAnchored(Anchor.Bottom, new Vector2(labelWidth, font + 8f), new Vector2(0, 2f), Anchor.Top);
        label.Wrap = false;
        return (tile, tile.GameObject.AddComponent<UIButton>());
    }

    private static BtnBuyTower BuildBuyButton(GameObject root)
    {
        // The object name is shared with BoardKeys, whose B key presses the same UIButton and so
        // takes the same path as a click.
        var face = root.AddImage(BtnBuyTower.ObjectName, SpriteNames.FightPanel.BuyButton);
        Place(face.Rect, BuyCenter, Theme.BuyButtonSize);
        var h = Theme.BuyButtonSize.Y - 6f;
        // The face has a round well at its left for the mecha.
        var well = new Vector2(h * 0.52f + 6, h * 0.46f);
        var icon = UiKit.Icon(face.GameObject, SpriteNames.Mecha(1), new Vector2(104, 104), "TowerIcon");
        // Subtracting half the icon's size, 52, puts the icon's centre on the well's centre.
        icon.Rect.SetAnchored(Anchor.TopLeft, new Vector2(104, 104), well - new Vector2(52, 52));

        // Both texts start right of the well and end 16 before the face's right edge. The price
        // fills y 22 to 74 and the level 76 to 112, so they do not overlap.
        var textLeft = well.X + h * 0.38f + 8f;
        var price = UiKit.Outline(UiKit.Text(face.GameObject, "", Theme.FontButton + 2, Theme.TextLight, "Text_Price"), Theme.PrimaryOutline);
        price.Rect.SetAnchored(Anchor.TopLeft, new Vector2(Theme.BuyButtonSize.X - textLeft - 16, 52), new Vector2(textLeft, 22));
        price.Wrap = false;
        price.MinFontSize = Theme.FontSmall;
        var level = UiKit.Outline(UiKit.Text(face.GameObject, "", Theme.FontSmall, Theme.GoldShine, "Text_Level"), Theme.PrimaryOutline);
        level.Rect.SetAnchored(Anchor.TopLeft, new Vector2(Theme.BuyButtonSize.X - textLeft - 16, 36), new Vector2(textLeft, 76));
        level.Wrap = false;

        var button = face.GameObject.AddComponent<UIButton>();
        var buy = face.GameObject.AddComponent<BtnBuyTower>();
        buy.mBtnBuyTower = face;
        buy.mTowerIcon = icon;
        buy.mTowerBuyPrice = price;
        buy.mShowLevel = level;
        button.OnClick.AddListener(buy.BtnClickBuyTower);
        return buy;
    }

    private static pkUIBtnDelete BuildSellButton(GameObject root)
    {
        // Selling has two entrances: a click on this button, and a dragged entity released over
        // it, which PlayerControllerEx detects from the layer of the UI elements under the finger.
        var image = root.AddImage("BtnSell", SpriteNames.SellButton);
        Place(image.Rect, SellCenter, SellSize);
        image.PreserveAspect = true;
        var button = image.GameObject.AddComponent<UIButton>();
        var sell = image.GameObject.AddComponent<pkUIBtnDelete>();
        sell.SetDropTarget(true);
        button.OnClick.AddListener(sell.BtnClickDelete);
        return sell;
    }

    // ---- the side menu ----

    private static pkUIMainMenuPanel BuildMenu(GameObject root)
    {
        var node = UiKit.Node(root, "pkUIMainMenuPanel");
        // Created before the menu box and therefore beneath it: items and tab take their own
        // presses, while a press elsewhere on the blocker closes the menu.
        var blocker = node.Host.CreateObject("CantClick", node).AddComponent<UIBlocker>();
        blocker.Color = BlockerColour;
        var closeOnTap = blocker.GameObject.AddComponent<UIButton>();
        // Keeps the shade from changing size while it is pressed, which would uncover its edges.
        closeOnTap.PressedScale = 1f;

        var items = FightPanelSlots.Of(root.Host).MenuItems();
        // The height is for a single item (8 * 2 + 104 = 120), whatever the number of items;
        // LayoutItems is called once the entries are known.
        var menuBox = UiKit.Box(node, "Menu", MenuColour, 24f, Theme.GoldRim.WithAlpha(0.8f), 2.5f);
        // Closed, the menu's right edge is the screen's left edge; open, it is moved right by its width.
        menuBox.Rect.SetAnchored(Anchor.TopLeft, new Vector2(MenuWidth, MenuPadding * 2 + MenuItemHeight), new Vector2(0, MenuTop), new Vector2(1f, 0f));
        var entries = items.Select(item => MenuItemTile(menuBox.GameObject, item)).ToList();

        var tab = menuBox.GameObject.AddImage("Tab", color: MenuColour, cornerRadius: 18f);
        tab.OutlineColor = Theme.GoldRim.WithAlpha(0.8f);
        tab.OutlineWidth = 2.5f;
        // The tab is a child of the menu box and moves with it. Its left 14 units lie over the
        // box, so 42 of its 56 remain visible when the menu is closed.
        tab.Rect.SetAnchored(Anchor.TopRight, TabSize, new Vector2(-14, 20), Anchor.TopLeft);
        var arrow = UiKit.Icon(tab.GameObject, SpriteNames.Common.ArrowLight, new Vector2(40, 40), "Img_JianTou");
        // Centres the arrow on the visible part of the tab, x 14 to 56: its middle is 35, which is
        // 7 right of the tab's own centre at 28.
        arrow.Rect.SetAnchored(Anchor.Center, new Vector2(40, 40), new Vector2(7, 0));
        var dot = UiKit.Icon(tab.GameObject, SpriteNames.RedDot, new Vector2(26, 26), "RedPoint");
        dot.Rect.SetAnchored(Anchor.TopRight, new Vector2(26, 26), new Vector2(6, -6), Anchor.Center);
        var tabButton = tab.GameObject.AddComponent<UIButton>();

        var menu = node.AddComponent<pkUIMainMenuPanel>();
        menu.mMenuSelf = menuBox.Rect;
        menu.CantClick = blocker.GameObject;
        menu.Img_JianTou = arrow.GameObject;
        menu.redPointImage = dot.GameObject;
        menu.Entries.AddRange(entries);
        // Must follow the assignments above: the tiles were all created at one and the same
        // position, and the layout works from mMenuSelf and Entries.
        menu.LayoutItems();
        tabButton.OnClick.AddListener(menu.BtnClickOpenAndClose);
        closeOnTap.OnClick.AddListener(menu.Close);
        // The menu starts closed; an active blocker would take the presses meant for the board.
        blocker.GameObject.SetActive(false);
        dot.GameObject.SetActive(false);
        return menu;
    }

    private static pkUIMainMenuPanel.Entry MenuItemTile(GameObject menu, FightPanelSlots.MenuItem item)
    {
        var (tile, button) = IconTile(menu, item.Name, item.Icon, item.LabelKey, MenuTileSize, Theme.FontTiny, MenuWidth - 8);
        tile.Rect.SetAnchored(Anchor.Top, MenuTileSize, new Vector2(0, MenuPadding));
        var go = tile.GameObject;
        // The panel is looked up at the press because it does not exist yet when the tiles are
        // made: BuildMenu adds it afterwards. The menu closes first, then the feature's action
        // runs with the tile as its argument.
        button.OnClick.AddListener(() =>
        {
            go.GetComponentInParent<pkUIMainMenuPanel>()?.Close();
            item.OnClick(go);
        });
        var dot = UiKit.Icon(go, SpriteNames.RedDot, new Vector2(26, 26), "RedPoint");
        dot.Rect.SetAnchored(Anchor.TopRight, new Vector2(26, 26), new Vector2(-4, 4), Anchor.Center);
        // Hidden at first; the entry carries the dot so that the menu can reach it later.
        dot.GameObject.SetActive(false);
        return new pkUIMainMenuPanel.Entry(item, go, dot.GameObject);
    }
}
