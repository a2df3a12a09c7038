/*
 * Tests the keyboard on the board screen, from the key press to what it changes. Press feeds a key
 * to the host's input and runs a few frames; the tests then look at the board, the coins or the
 * panels in view. The main rule is who gets a key: a host sheet comes before a pop-up, an open
 * pop-up or side menu before the board, and a tip on show takes nothing. Each Escape closes one
 * thing, so several tests press it twice.
 */
using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Engine.Input;
using FortuneMerge.Engine.UI;
using FortuneMerge.Game.Board.Idle;
using FortuneMerge.Game.Board.Screen;
using FortuneMerge.Game.Board.Shop;
using FortuneMerge.Game.Tests.Board;
using FortuneMerge.Game.UI;
using FortuneMerge.Game.UI.Settings;
using FortuneMerge.Game.Board.Idle.Panels;

namespace FortuneMerge.Game.Tests.Screen;

/// <summary>The desktop keys of the board screen do what their buttons do, and nothing through an open pop-up; Escape and
/// Back go to whatever is on top, and only with nothing open does Escape open the settings.</summary>
public class BoardKeysTests
{
    /// <summary>
    /// The key is only handed to the input here; the frames that follow let the screen act on it.
    /// Callers run more frames when a panel has to finish opening or closing.
    /// </summary>
    private static void Press(ScreenFixture f, Key key)
    {
        f.Host.Input.KeyPressed(key);
        f.Frames(3);
    }

    /// <summary>
    /// Returns the first active match in the order of AllObjects, or null if there is none. It does
    /// not compare drawing order, so it tells whether a panel is up, not whether it is in front.
    /// </summary>
    private static T? Top<T>(ScreenFixture f) where T : class =>
        f.Host.AllObjects().Where(o => o.ActiveInHierarchy).Select(o => o.GetComponent<T>()).FirstOrDefault(c => c != null);

    private static bool Shown<T>(ScreenFixture f) where T : class =>
        f.Host.AllObjects().Any(o => o.ActiveInHierarchy && o.GetComponent<T>() != null);

    [Fact]
    public void B_buys_M_switches_the_music_and_S_opens_the_shop()
    {
        using var f = new ScreenFixture(coins: 1000);
        Press(f, Key.B);
        f.Frames(60);
        // The bought level 1 lands in the first cell of an empty board.
        Assert.Equal(1, BoardFixture.Levels()[0]);

        Press(f, Key.M);
        Assert.False(f.Save.mSettingBG);
        Press(f, Key.M);
        Assert.True(f.Save.mSettingBG);

        Press(f, Key.S);
        f.Frames(30);
        Assert.True(Shown<pkUIShopPanel>(f));
    }

    [Fact]
    public void A_tip_on_show_is_no_pop_up_the_keys_still_buy_and_Escape_still_opens_the_settings()
    {
        using var f = new ScreenFixture(coins: 1000);
        pkUITipsManager.CreatTips(f.Host, "TIPS_NET_ERROR");
        f.Frames(5);
        // Makes sure the tip is still up when B is pressed; without this the test could pass after
        // the tip had gone.
        Assert.True(Shown<pkUITipsPanel>(f));
        Press(f, Key.B);
        f.Frames(60);
        Assert.Equal(1, BoardFixture.Levels()[0]);
        Press(f, Key.Escape);
        f.Frames(30);
        Assert.True(Shown<pkUISettingPanel>(f));
    }

    [Fact]
    public void Escape_with_nothing_open_opens_the_settings_and_closes_them_again_and_no_key_acts_through_them()
    {
        using var f = new ScreenFixture(coins: 1000);
        Press(f, Key.Escape);
        f.Frames(30);
        Assert.True(Shown<pkUISettingPanel>(f));

        Press(f, Key.B);
        f.Frames(60);
        // The 1000 coins would have paid for a purchase, so the empty cell shows that the open
        // settings held the key back.
        Assert.Equal(0, BoardFixture.Levels()[0]);

        Press(f, Key.Escape);
        f.Frames(60);
        // Checks the manager's own record as well as the visible objects, because a panel hidden
        // but still counted as open would go on blocking the keys.
        Assert.False(UIManager.Instance!.HasOpenPopup);
        Assert.False(Shown<pkUISettingPanel>(f));
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Back)]
    public void The_offline_panel_takes_its_coins_as_its_close_button_does(Key key)
    {
        using var f = new ScreenFixture(coins: 5, board: [(0, 1)]);
        // The two times are 600 seconds apart, which is the time away. They are loaded before
        // CheckTimer, which then brings up the panel.
        f.Save.mSaveOfflineData.LoadDataOnWWWSignIn("1700000600", "1700000000", f.Host.Device.TimeZone);
        OfflineRewardManager.Of(f.Host).CheckTimer(16);
        f.Frames(20);
        Assert.NotNull(Top<pkUIOfflineRewardPanel>(f));

        Press(f, key);
        f.Frames(30);
        // The 5 coins held plus 9600 from the panel, or 16 for each of the 600 seconds away.
        Assert.Equal(new BigInteger(9605), f.Coins);
        Assert.Null(Top<pkUIOfflineRewardPanel>(f));
        // The press that closes the panel must not also open the settings.
        Assert.Null(Top<pkUISettingPanel>(f));
    }

    [Fact]
    public void The_open_side_menu_closes_on_Escape_and_only_then_do_the_settings_open()
    {
        using var f = new ScreenFixture(coins: 1000);
        var menu = f.Screen.Menu;
        menu.BtnClickOpenAndClose();
        // Gives the menu time to finish sliding, as the next check needs its state to be Open.
        f.Frames(40);
        Assert.Equal(pkUIMainMenuPanel.MenuState.Open, menu.mNowState);

        Press(f, Key.Escape);
        f.Frames(30);
        Assert.Equal(pkUIMainMenuPanel.MenuState.Close, menu.mNowState);
        // One press does one thing: it closes the menu, and the settings wait for the next Escape.
        Assert.Null(Top<pkUISettingPanel>(f));

        Press(f, Key.Escape);
        f.Frames(30);
        Assert.NotNull(Top<pkUISettingPanel>(f));
    }

    [Fact]
    public void A_sheet_the_host_draws_over_the_game_takes_Back_before_the_pop_ups_under_it()
    {
        using var f = new ScreenFixture(coins: 1000);
        Press(f, Key.Escape);
        f.Frames(30);
        var settings = Top<pkUISettingPanel>(f)!;
        Assert.NotNull(settings);

        // As the WeChat stand-in's consent sheet is shown: a root canvas of its own, above every panel.
        var sheet = Canvas.CreateRoot(f.Host, "Sheet", CanvasScaleMode.MatchWidth, sortingOrder: 5000).GameObject;
        sheet.AddComponent<UIBlocker>();
        var denied = 0;
        // The action counts its calls and removes the sheet. With the sheet gone, the second
        // Escape can reach the settings below.
        sheet.AddComponent<UIBackAction>().Action = () => { denied++; sheet.Destroy(); };

        Press(f, Key.Escape);
        f.Frames(30);
        Assert.Equal(1, denied);
        Assert.True(settings.GameObject.ActiveInHierarchy);

        Press(f, Key.Escape);
        f.Frames(30);
        // Still 1, so the destroyed sheet's action did not run again while the settings closed.
        Assert.Equal(1, denied);
        Assert.Null(Top<pkUISettingPanel>(f));
    }
}
