/*
 * Drives the board screen's buttons, side menu and guide steps through simulated clicks and drags,
 * and checks both the game's state and where things lie on the 720 by 1280 screen. A test opens
 * the screen through ScreenFixture, whose Click insists that the target can be reached and then
 * runs two frames, so animations are seen part way unless the test runs on for their full time.
 * Layout tests compare screen rectangles, with PartsOnScreen projecting entity parts from the
 * board's world into the same coordinates. Guide steps are started and ended by events, and the
 * tests check that ending one undoes what starting it did.
 */
using System.Numerics;
using FortuneMerge.Engine.UI;
using FortuneMerge.Game.Board.Screen;
using FortuneMerge.Game.Board;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Res.Audio;
using FortuneMerge.Game.Tests.Board;
using FortuneMerge.Game.UI.Art;
using MenuState = FortuneMerge.Game.Board.Screen.pkUIMainMenuPanel.MenuState;
using FortuneMerge.Game.Flow.Core;

namespace FortuneMerge.Game.Tests.Screen;

public class ScreenButtonsTests
{
    /// <summary>
    /// The object must carry a UIRect itself; one without it makes the test throw here.
    /// </summary>
    private static Vector2 CenterOf(Engine.GameObject o) => o.GetComponent<UIRect>()!.ScreenCenter;

    [Fact]
    public void Dropping_an_entity_on_the_sell_button_sells_it_and_a_tap_only_explains()
    {
        using var f = new ScreenFixture(coins: 10, board: [(0, 3)]);
        var sell = f.Screen.BtSell;
        Assert.Equal(BoardLayers.SellButton, sell.Layer);

        // The drop point is the button's centre on the screen, so the sale goes through the same
        // drag a player makes.
        f.Board.DragTo(0, CenterOf(sell));

        Assert.Equal(0, BoardFixture.Levels()[0]);
        // Selling the level 3 entity pays 4738 on top of the seeded 10. The tap further down must
        // leave the sum at 4748.
        Assert.Equal(10 + 4738, f.Coins);
        Assert.Contains(EPlayerEventType.SellMecha, f.Board.BattleEvents);

        f.Click(sell);
        Assert.Equal([StrUtil.GetText("GUIDE_RECYCLE")], f.Tips());
        Assert.Equal(10 + 4738, f.Coins);
    }

    [Fact]
    public void A_tip_hides_no_entity_and_no_badge_of_a_full_board()
    {
        // Levels from 39 up give each badge at least two digits, and one entity per cell leaves no
        // gap for the tip to hide in.
        using var f = new ScreenFixture(board: Enumerable.Range(0, BoardLayout.CellCount).Select(i => (i, 39 + i)).ToArray());
        f.Click(f.Screen.BtSell);
        // Single also guards the click: it fails when no tips panel or more than one exists.
        var tip = f.Host.AllObjects().Select(o => o.GetComponent<FortuneMerge.Game.UI.pkUITipsPanel>()).OfType<FortuneMerge.Game.UI.pkUITipsPanel>().Single();
        // The visible pill is the parent of the text, so the parent's rectangle is measured and
        // not the narrower text's.
        var pill = tip.mShowTips.GameObject.Parent!.GetComponent<UIRect>()!.ScreenRect;
        foreach (var name in new[] { FortuneCard.IconName, FortuneCard.BadgeName })
            foreach (var (cell, shown) in PartsOnScreen(f, name))
                Assert.True(pill.Intersect(shown).Width <= 0, $"the tip covers the {name} of cell {cell}");
    }

    /// <summary>Where a part (the picture, the badge) of every entity on the board shows on the screen.</summary>
    private static IEnumerable<(int Cell, Engine.Rendering.RectF Shown)> PartsOnScreen(ScreenFixture f, string name)
    {
        // Being an iterator, this runs only when enumerated, so the positions are those of that
        // moment. A caller that compares them repeatedly should keep them in a list.
        var camera = BoardScript.BoardCamera(f.Host)!;
        foreach (var cell in BoardFixture.Cells)
        {
            // Needs an entity on each cell; an empty cell has no card and throws here.
            var part = cell.CurFortuneCard!.GameObject.Find(name)!;
            var size = part.GetComponent<FortuneMerge.Engine.World.SpriteRenderer>()!.Size;
            var p = new Vector2(part.WorldPosition.X, part.WorldPosition.Y);
            // The renderer's size is in world units around the part's centre, so two opposite
            // corners, half a size away each, are projected to get the rectangle in screen
            // coordinates.
            var a = camera.WorldToScreen(p - size / 2);
            var b = camera.WorldToScreen(p + size / 2);
            yield return (cell._curIndex, Engine.Rendering.RectF.FromEdges(a.X, a.Y, b.X, b.Y));
        }
    }

    [Fact]
    public void No_floating_button_covers_a_badge_of_a_full_board_or_another_button_s_label_and_count_downs_stay_on_the_board()
    {
        using var f = new ScreenFixture(highest: 20, board: Enumerable.Range(0, BoardLayout.CellCount).Select(i => (i, 1 + i)).ToArray());
        var slots = new[] { FightPanelSlots.TurnTable, FightPanelSlots.CoinBank, FightPanelSlots.AutoMerge, FightPanelSlots.SpeedUp };
        // Each button: its tile and every text it shows (label, count-down), a count-down as long as it gets.
        var buttons = slots.Select(slot =>
        {
            var holder = f.Screen.GameObject.FindDeep(slot)!;
            var tile = holder.GetComponentInChildren<UIButton>();
            Assert.True(tile != null, slot + " holds no button");
            Assert.True(tile!.GameObject.ActiveInHierarchy, slot + " is not on show");
            // Inactive texts are included so that a count-down not running now is still measured.
            // Only direct children of the tile count.
            var texts = tile.GameObject.GetComponentsInChildren<UIText>(includeInactive: true)
                .Where(t => t.GameObject.Parent == tile.GameObject).ToList();
            // Must come before Ink at the end of this lambda, which measures the text as it then
            // stands.
            foreach (var t in texts.Where(t => t.GameObject.Name == "Txt_ShowTimer")) t.Text = "88:88:88";
            return (Slot: slot, Tile: tile.Rect.ScreenRect, Texts: texts.Select(ScreenFixture.Ink).ToList());
        }).ToList();

        var badges = PartsOnScreen(f, FortuneCard.BadgeName).ToList();
        var rankBar = f.Screen.GameObject.FindDeep(FightPanelSlots.RankBar)!.GetComponent<UIRect>()!.ScreenRect;
        foreach (var b in buttons)
        {
            // The tile is put in front of its texts so that all of them go through the same three
            // checks.
            foreach (var part in b.Texts.Prepend(b.Tile))
            {
                Assert.True(part.X >= 0 && part.Right <= 720, $"{b.Slot} reaches off the screen");
                // Two rectangles are apart when their intersection has no width or no height, so
                // touching edges pass.
                foreach (var (cell, badge) in badges)
                    Assert.True(part.Intersect(badge).Width <= 0 || part.Intersect(badge).Height <= 0, $"{b.Slot} covers the badge of cell {cell}");
                Assert.True(part.Bottom <= rankBar.Y, $"{b.Slot} reaches into the rank bar");
            }
            // Each pair is visited in both orders: one pass holds A's tile against B's label,
            // another B's tile against A's label.
            foreach (var other in buttons.Where(o => o.Slot != b.Slot))
                foreach (var part in other.Texts.Prepend(other.Tile))
                    Assert.True(b.Tile.Intersect(part).Width <= 0 || b.Tile.Intersect(part).Height <= 0, $"{b.Slot} covers {other.Slot}");
        }
    }

    [Fact]
    public void While_the_guide_teaches_merging_a_drop_on_the_sell_button_sells_nothing()
    {
        using var f = new ScreenFixture(board: [(0, 2)], guide: true);
        EventListenerManager.Trigger(EGameEvet.GuideMergeBegin, null);
        // The button stops being a drop target as soon as the event is raised, without a frame in
        // between.
        Assert.False(f.Screen.SellButton.IsDropTarget);

        f.Board.DragTo(0, CenterOf(f.Screen.BtSell));
        // The entity is still on cell 0 at level 2, which also lets the second drag start from the
        // same cell.
        Assert.Equal(2, BoardFixture.Levels()[0]);

        // The same drag after the end event does sell, which shows that the guide step and not the
        // drag itself prevented the first sale.
        EventListenerManager.Trigger(EGameEvet.GuideMergeEnd, null);
        f.Board.DragTo(0, CenterOf(f.Screen.BtSell));
        Assert.Equal(0, BoardFixture.Levels()[0]);
    }

    [Fact]
    public void The_menu_slides_open_once_for_two_quick_presses_blocks_the_board_and_a_tap_outside_closes_it()
    {
        // The action runs inside the fixture's constructor, before f is assigned, so it reaches
        // the slots through the run's context instead of f.Host.
        using var f = new ScreenFixture(coins: 1000, features: () => FightPanelSlots.Of(Engine.RunContext.For("the screen test")).AddMenuItem("MenuWheel", SpriteNames.IconShop, "UI_SHOP", _ => { }));
        var menu = f.Screen.Menu;
        var tab = menu.mMenuSelf.GameObject.Find("Tab")!;
        Assert.Equal(MenuState.Close, menu.mNowState);
        // Only the tab sticks out of the closed menu: the panel's right edge lies at the screen's
        // left border, yet the tab can be pressed.
        Assert.True(menu.mMenuSelf.ScreenRect.Right <= 0.5f, "a closed menu lies off screen");
        Assert.True(UITestDriver.IsReachable(f.Host, tab));

        f.Click(tab);
        // The first click ran two frames, too few to finish the slide, so this press meets a
        // moving menu. It must be ignored and logged once, not reverse the movement.
        f.Click(tab);
        Assert.Equal(MenuState.Close2Open, menu.mNowState);
        Assert.Single(f.Board.Log.Lines, l => l.Message.Contains(pkUIMainMenuPanel.BusyLog));
        // The arrow turns when the slide starts, while the blocker over the board only comes on
        // when the slide has ended.
        Assert.Equal(new System.Numerics.Vector3(-1, -1, 1), menu.Img_JianTou.LocalScale);
        Assert.False(menu.CantClick.ActiveSelf);

        f.Host.RunSeconds(pkUIMainMenuPanel.MoveTime);
        Assert.Equal(MenuState.Open, menu.mNowState);
        Assert.True(menu.CantClick.ActiveSelf);
        // Open means moved right by exactly the panel's own width.
        Assert.Equal(menu.mMenuSelf.Size.X, menu.mMenuSelf.AnchoredPosition.X, 0.01f);
        // The feature's item is in the menu; the buy button is covered while the menu is open.
        var item = menu.mMenuSelf.GameObject.Find("MenuWheel")!;
        Assert.True(UITestDriver.IsReachable(f.Host, item));
        Assert.False(UITestDriver.IsReachable(f.Host, f.Screen.BtBuyFortuen));

        // A tap where the buy button is lands on the blocker: it closes the menu and buys nothing.
        UITestDriver.ClickAt(f.Host, CenterOf(f.Screen.BtBuyFortuen));
        Assert.Equal(MenuState.Open2Close, menu.mNowState);
        // Closing mirrors opening: the arrow turns back at once, and the blocker goes only after
        // the full move time.
        Assert.Equal(System.Numerics.Vector3.One, menu.Img_JianTou.LocalScale);
        f.Host.RunSeconds(pkUIMainMenuPanel.MoveTime);
        Assert.Equal(MenuState.Close, menu.mNowState);
        Assert.False(menu.CantClick.ActiveSelf);
        // A click that got through to the buy button would have cost coins.
        Assert.Equal(1000, f.Coins);
    }

    [Fact]
    public void Without_a_feature_in_it_the_side_menu_is_not_shown()
    {
        using var f = new ScreenFixture();
        // Registering the templates already brought menu items, so they are taken out by name
        // before the bare panel is built.
        foreach (var item in FightPanelSlots.Of(f.Host).MenuItems()) FightPanelSlots.Of(f.Host).RemoveMenuItem(item.Name);
        // The fixture's own screen was built while the items were still registered, so a second
        // panel is built from the template to see an empty menu.
        var bare = pkUIFightPanel.BuildTemplate(f.Host);
        // Inactive components are included in the search, because the menu under test is expected
        // to be hidden.
        Assert.False(bare.GetComponentInChildren<pkUIMainMenuPanel>(includeInactive: true)!.mMenuSelf.GameObject.ActiveSelf);
        bare.Destroy();
    }

    [Fact]
    public void The_red_dot_needs_ten_stars_and_a_wheel_turn()
    {
        using var f = new ScreenFixture();
        var dot = f.Screen.Menu.redPointImage;
        Assert.False(dot.ActiveSelf);
        var hooks = BoardHooks.Of(f.Host);
        // The hook is cleared in the finally block, so it does not stay set when a check fails.
        try
        {
            hooks.SetLuckyWheelTurnLeft(() => true);
            // Nine stars with a turn left is just short of the limit. Ten lights the dot, and ten
            // without a turn puts it out again, so both conditions are tested on their own.
            f.Save.mPlayerData.PlayerDiamond = 9;
            // Each change is given 1.1 seconds of play to reach the dot before it is read.
            f.Host.RunSeconds(1.1f);
            Assert.False(dot.ActiveSelf);
            f.Save.mPlayerData.PlayerDiamond = 10;
            f.Host.RunSeconds(1.1f);
            Assert.True(dot.ActiveSelf);
            hooks.SetLuckyWheelTurnLeft(() => false);
            f.Host.RunSeconds(1.1f);
            Assert.False(dot.ActiveSelf);
        }
        finally { hooks.SetLuckyWheelTurnLeft(null); }
    }

    [Fact]
    public void A_long_menu_goes_into_columns_above_the_bottom_bar_and_items_follow_their_rules()
    {
        // Both rules capture these variables and not their values, so assigning them later changes
        // what the menu is told the next time it asks.
        var shown = false;
        var dot = false;
        using var f = new ScreenFixture(features: () =>
        {
            // Six items are enough to overflow one column together with those the screen already
            // has. Their orders, 51 to 56, come before Ruled's 99.
            for (var i = 1; i <= 6; i++) FightPanelSlots.Of(Engine.RunContext.For("the screen test")).AddMenuItem("Extra" + i, SpriteNames.IconTile, "UI_SHOP", static _ => { }, order: 50 + i);
            FightPanelSlots.Of(Engine.RunContext.For("the screen test")).AddMenuItem("Ruled", SpriteNames.IconTile, "UI_SHOP", static _ => { }, order: 99, visible: () => shown, dot: () => dot);
        });
        var menu = f.Screen.Menu;
        f.Click(menu.mMenuSelf.GameObject.Find("Tab")!);
        f.Host.RunSeconds(pkUIMainMenuPanel.MoveTime);

        var ruled = menu.Entries.Single(e => e.Item.Name == "Ruled");
        // The entry exists from the start and only its tile is hidden, so the later checks can go
        // on using the same entry object.
        Assert.False(ruled.Tile.ActiveSelf);
        var tiles = menu.Entries.Where(e => e.Tile.ActiveSelf).Select(e => e.Tile).ToList();
        // Ruled is the one entry left out.
        Assert.Equal(menu.Entries.Count - 1, tiles.Count);
        // The six extras plus at least one item that came with the templates.
        Assert.True(tiles.Count >= 7);
        // The cast drops the fraction, as a row that fits only partly does not count.
        var perColumn = (int)((FightPanelBuilder.MenuBottom - FightPanelBuilder.MenuTop - 2 * FightPanelBuilder.MenuPadding) / FightPanelBuilder.MenuItemHeight);
        // Integer division rounded up, done before the multiplication: if five tiles fit a column,
        // seven need (7 + 5 - 1) / 5 = 2 columns, and the panel is two menu widths wide.
        Assert.Equal((tiles.Count + perColumn - 1) / perColumn * FightPanelBuilder.MenuWidth, menu.mMenuSelf.Size.X);
        foreach (var tile in tiles)
        {
            var r = tile.GetComponent<UIRect>()!.ScreenRect;
            Assert.True(r.X >= 0 && r.Bottom <= FightPanelBuilder.MenuBottom, tile.Name + " lies off the menu's room: " + r);
            Assert.True(UITestDriver.IsReachable(f.Host, tile), tile.Name + " cannot be pressed");
        }
        // As many different centres as tiles means that no two tiles lie on top of each other.
        Assert.Equal(tiles.Count, tiles.Select(t => t.GetComponent<UIRect>()!.ScreenCenter).Distinct().Count());

        // The rule is asked again when the menu opens; its dot shows on the item and on the tab.
        f.Click(menu.mMenuSelf.GameObject.Find("Tab")!);
        f.Host.RunSeconds(pkUIMainMenuPanel.MoveTime);
        shown = dot = true;
        f.Click(menu.mMenuSelf.GameObject.Find("Tab")!);
        // The slide's time, plus the 1.1 seconds the dots are given to show.
        f.Host.RunSeconds(pkUIMainMenuPanel.MoveTime + 1.1f);
        Assert.True(ruled.Tile.ActiveSelf);
        Assert.True(UITestDriver.IsReachable(f.Host, ruled.Tile));
        Assert.True(ruled.Dot.ActiveSelf);
        Assert.True(menu.redPointImage.ActiveSelf);
    }

    [Fact]
    public void The_music_button_flips_sound_and_music_together()
    {
        using var f = new ScreenFixture();
        var sound = f.Screen.SoundButton;
        // On a fresh store sound starts switched on, and the icon agrees.
        Assert.True(sound.mState);
        Assert.Equal(SpriteNames.FightPanel.MusicOn, sound.mShowIcon.SpriteName);

        f.Click(sound.mShowIcon.GameObject);
        // Sound effects and background music are saved in two separate flags, so both are checked
        // after each press.
        Assert.False(f.Save.mSettingData.mIsSoundOpen);
        Assert.False(f.Save.mSettingBG);
        Assert.Equal(SpriteNames.FightPanel.MusicOff, sound.mShowIcon.SpriteName);

        f.Click(sound.mShowIcon.GameObject);
        Assert.True(f.Save.mSettingData.mIsSoundOpen);
        Assert.True(f.Save.mSettingBG);
        Assert.Equal(SpriteNames.FightPanel.MusicOn, sound.mShowIcon.SpriteName);
    }

    [Fact]
    public void Going_to_the_background_and_quitting_tell_the_game_the_player_left()
    {
        using var f = new ScreenFixture();
        var sent = 0;
        // Counts how often the game is told that the player left.
        BoardHooks.Of(f.Host).PlayerLeft += () => sent++;

        // Only going to the background counts. Coming back sends nothing, so these three calls
        // make two.
        f.Host.NotifyPause(true);
        f.Host.NotifyPause(false);
        f.Host.NotifyPause(true);
        Assert.Equal(2, sent);

        // Quitting is reported once more, even though the game is already paused.
        f.Host.NotifyQuitting();
        Assert.Equal(3, sent);
    }

    [Fact]
    public void Every_button_of_the_screen_lies_on_the_screen_and_can_be_pressed()
    {
        using var f = new ScreenFixture();
        var screen = f.Screen;
        var area = new Engine.Rendering.RectF(0, 0, 720, 1280);
        foreach (var button in new[] { screen.BtBuyFortuen, screen.BtSell, screen.ShopButton.GameObject, screen.SoundButton.mShowIcon.GameObject })
        {
            // The top left and bottom right corners both inside the area put the whole rectangle
            // inside it.
            var r = button.GetComponent<UIRect>()!.ScreenRect;
            Assert.True(area.Contains(r.Position) && area.Contains(new Vector2(r.Right, r.Bottom)), button.Name + " leaves the screen: " + r);
            Assert.True(UITestDriver.IsReachable(f.Host, button), button.Name + " is covered");
        }
        // The board's band is free of the screen's own pieces, so touches there reach the board.
        var boardBand = new Vector2(360, 620);
        // No UI piece may answer at this point in the middle of the board, or it would take the
        // touch from the entities beneath.
        Assert.Null(UIEventSystem.Of(f.Host)!.RaycastUI(boardBand));
        // The screen started the music.
        Assert.EndsWith(SoundClips.Bgm, AudioManager.Instance!.BGM?.Name);
        // Slots of features not built yet stay empty; the boosts' and the bank's buttons can be pressed.
        foreach (var slot in FightPanelSlots.All.Where(s => !FightPanelSlots.Of(f.Host).IsFilled(s)))
            Assert.Equal(0, screen.GameObject.FindDeep(slot)!.ChildCount);
        foreach (var slot in new[] { FightPanelSlots.SpeedUp, FightPanelSlots.AutoMerge, FightPanelSlots.CoinBank })
        {
            // The feature's button is the first child of its slot.
            var button = screen.GameObject.FindDeep(slot)!.GetChild(0);
            var r = button.GetComponent<UIRect>()!.ScreenRect;
            Assert.True(area.Contains(r.Position) && area.Contains(new Vector2(r.Right, r.Bottom)), slot + " leaves the screen: " + r);
            Assert.True(UITestDriver.IsReachable(f.Host, button), slot + " is covered");
        }
    }

    [Fact]
    public void A_language_change_rewrites_the_screen()
    {
        using var f = new ScreenFixture(coins: 1000);
        // The finally block puts Chinese back even when a check fails, while the fixture is still
        // alive.
        try
        {
            f.Board.Main.CurLanguage = GameLanguage.English;
            f.Save.mSettingData.SavePlayerLanguages(GameLanguage.English);

            // Expected texts are written out in English: comparing with StrUtil would also pass if
            // both sides were still in the old language. The income reads 0/s because the board is
            // empty.
            Assert.Equal("Buy 100", f.Buy.mTowerBuyPrice.Text);
            Assert.StartsWith("Best Lv.1", f.Money.ShowMaxLevelText.Text);
            Assert.Equal("0/s", f.Money.ShowMoneySpeedText.Text);
            Assert.Equal("Shop", f.Screen.ShopButton.GameObject.Find("Label")!.GetComponent<UIText>()!.Text);
            Assert.Equal("Top Mecha", f.Screen.MaxTower.Txt_TopInfo.Text);
        }
        finally { f.Board.Main.CurLanguage = GameLanguage.Chinese; }
    }

    [Fact]
    public void The_buy_guide_lifts_the_buy_button_above_its_shade_with_the_hint_and_puts_it_back()
    {
        using var f = new ScreenFixture(coins: 1000, guide: true);
        // The guide's shade: a dim layer that takes every touch.
        f.Host.Templates.Register("Prefabs/UI/" + pkUIFightPanel.GuideShadowName, h =>
        {
            // Stretched over its parent and carrying a blocker, the shade stops touches to what
            // lies beneath, which the reachability checks below depend on.
            var go = h.CreateObject(pkUIFightPanel.GuideShadowName);
            go.AddComponent<UIRect>().Stretch();
            go.AddComponent<UIBlocker>().Color = Engine.Rendering.Color.Black.WithAlpha(0.6f);
            return go;
        });
        var buy = f.Screen.BtBuyFortuen;
        // Parent and position are noted before the guide step, since its end must restore both.
        var home = buy.Parent;
        var at = CenterOf(buy);

        EventListenerManager.Trigger(EGameEvet.GuideBuyBegin, null);
        f.Frames(3);
        var shade = f.Screen._guideShadow!;
        Assert.Same(shade, buy.Parent);
        // The button has a new parent but must not move on the screen.
        Assert.Equal(at, CenterOf(buy));
        // Only the lifted button can be pressed; the sell button under the shade cannot.
        Assert.True(UITestDriver.IsReachable(f.Host, buy));
        Assert.False(UITestDriver.IsReachable(f.Host, f.Screen.BtSell));
        var hint = shade.Find(pkUIFightPanel.GuideHintName)!.GetComponent<UIText>()!;
        Assert.Equal(StrUtil.GetText("GUIDE_BUY") + "\n" + StrUtil.GetText("GUIDE_BUY_KEYS"), hint.Text);
        Assert.True(hint.Rect.ScreenRect.Bottom <= buy.GetComponent<UIRect>()!.ScreenRect.Y, "the hint sits above the button");

        f.Click(buy);
        // Buying works from the shade too: the 1000 coins pay the price of 100.
        Assert.Equal(900, f.Coins);

        EventListenerManager.Trigger(EGameEvet.GuideBuyEnd, null);
        f.Frames(2);
        Assert.Same(home, buy.Parent);
        Assert.Equal(at, CenterOf(buy));
        Assert.False(shade.ActiveInHierarchy);
        // The hint is removed from the shade and not merely hidden with it, so a later guide step
        // does not find an old one.
        Assert.Null(shade.Find(pkUIFightPanel.GuideHintName));
        Assert.True(UITestDriver.IsReachable(f.Host, f.Screen.BtSell));
    }

    [Fact]
    public void A_turning_model_swings_a_degree_a_frame_about_the_vertical_and_rests_when_stopped()
    {
        // A bare host is enough, as the component needs neither board nor screen.
        using var host = HeadlessHost.Create();
        var model = host.CreateObject("Model");
        model.LocalScale = new System.Numerics.Vector3(2f);
        var turn = model.AddComponent<RotateSelf>();
        host.RunFrames(60);
        Assert.Equal(new Vector2(0, 60), turn.Angles);
        // The turn is drawn by narrowing X with the cosine of the angle: 60 frames make 60
        // degrees, and 2 · cos 60° = 1. The height keeps its scale of 2.
        Assert.Equal(2f * MathF.Cos(MathF.PI / 3f), model.LocalScale.X, 3);
        Assert.Equal(2f, model.LocalScale.Y, 3);

        // Disabling restores the full scale at once, without a frame, so a stopped model is not
        // left narrowed.
        turn.Enabled = false;
        Assert.Equal(new System.Numerics.Vector3(2f), model.LocalScale);
    }
}
