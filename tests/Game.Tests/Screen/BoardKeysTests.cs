/*
 * Checks the board screen's keyboard shortcuts by sending keys to the host's input and looking at
 * the outcome: the board, the saved music setting or the panels shown. Frames must run after a
 * press before its effect can be seen.
 */
using FortuneMerge.Engine.Input;
using FortuneMerge.Game.Board.Shop;
using FortuneMerge.Game.Tests.Board;
using FortuneMerge.Game.UI;
using FortuneMerge.Game.UI.Settings;

namespace FortuneMerge.Game.Tests.Screen;

/// <summary>The desktop keys of the board screen do what their buttons do, and nothing through an open pop-up.</summary>
public class BoardKeysTests
{
    private static void Press(ScreenFixture f, Key key)
    {
        f.Host.Input.KeyPressed(key);
        f.Frames(3);
    }

    /// <summary>
    /// Requires the object to be active in the hierarchy, so a panel that is loaded but hidden does
    /// not count as shown.
    /// </summary>
    private static bool Shown<T>(ScreenFixture f) where T : class =>
        f.Host.AllObjects().Any(o => o.ActiveInHierarchy && o.GetComponent<T>() != null);

    [Fact]
    public void B_buys_M_switches_the_music_and_S_opens_the_shop()
    {
        using var f = new ScreenFixture(coins: 1000);
        Press(f, Key.B);
        f.Frames(60);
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
    public void Escape_with_nothing_open_opens_the_settings_and_closes_them_again_and_no_key_acts_through_them()
    {
        using var f = new ScreenFixture(coins: 1000);
        Press(f, Key.Escape);
        f.Frames(30);
        Assert.True(Shown<pkUISettingPanel>(f));

        Press(f, Key.B);
        f.Frames(60);
        // The 1000 coins would cover a purchase, so the empty cell shows that the open settings
        // stopped the key.
        Assert.Equal(0, BoardFixture.Levels()[0]);

        Press(f, Key.Escape);
        f.Frames(60);
        Assert.False(UIManager.Instance!.HasOpenPopup);
        Assert.False(Shown<pkUISettingPanel>(f));
    }
}
