using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Engine.UI;
using FortuneMerge.Game.Board;
using FortuneMerge.Game.Board.Screen;
using FortuneMerge.Game.Board.Shop;
using FortuneMerge.Game.Net;
using FortuneMerge.Game.Res.Audio;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.Tests.Board;
using FortuneMerge.Game.UI;
using FortuneMerge.Game.Flow.Boot;

namespace FortuneMerge.Game.Tests.Screen;

/// <summary>
/// The board of <see cref="BoardFixture"/> with the panel manager, the sound and the board screen opened the
/// way the flow opens it. The board fixture's own stand-in sell button is switched off, so the screen's is
/// the only drop target.
/// </summary>
internal sealed class ScreenFixture : IDisposable
{
    public readonly BoardFixture Board;
    public readonly pkUIFightPanel Screen;

    /// <param name="highest">Highest level reached to seed.</param>
    /// <param name="prefs">The store to play on (a fresh one in memory by default).</param>
    /// <param name="features">Registers features' slots and menu items in the run before the screen is built.</param>
    /// <param name="guideHandlers">The guide's board hook.</param>
    public ScreenFixture(long coins = 0, (int Cell, int Level)[]? board = null, int? highest = null, bool guide = false,
        IPreferenceStore? prefs = null, Action? features = null, Action<PosManager>? guideHandlers = null)
    {
        prefs ??= new MemoryPreferenceStore();
        if (highest != null) prefs.SetInt(nameof(ESavePrefsType.PlayerMechaMaxLevel), highest.Value);
        Board = new BoardFixture(prefs, guide, board, coins, guideHandlers);
        Board.SellButton.GameObject.SetActive(false);

        Board.Root.AddComponent<AudioManager>();
        UiTemplateRegistry.RegisterAll(Host);
        UIManager.CreateRoot(Host);
        ScreenTemplates.RegisterAll(Host);
        // After the templates, whose registration brings the activities' items: a test may add or take away.
        features?.Invoke();
        pkUIFightPanel? screen = null;
        UIManager.Instance!.AddUI(pkUIFightPanel.TemplateName, UIMatchType.Height, UiType.Full, (go, _) =>
        {
            screen = go.GetComponent<pkUIFightPanel>();
            screen!.Init();
        }, []);
        if (!Host.RunUntil(() => screen != null, 30)) throw new InvalidOperationException("The board screen did not open.");
        Screen = screen!;
        Frames(2);
    }

    public Host Host => Board.Host;
    public SaveManager Save => Board.Save;

    public BigInteger Coins
    {
        get => Board.Coins;
        set => Board.Save.SetPlayerMoney(value - Board.Coins, true, false);
    }

    public BtnBuyTower Buy => Screen.BuyButton;
    public pkUIShowMoneyPanel Money => Screen.MoneyPanel;

    public void Frames(int n) => Board.Frames(n);

    /// <summary>Clicks an object through the real hit test; fails the test when something covers it.</summary>
    public void Click(GameObject target)
    {
        Assert.True(UITestDriver.Click(Host, target), target.Path + " could not be reached");
        Frames(2);
    }

    /// <summary>Where a one-line centred text's letters show inside its rectangle.</summary>
    public static Engine.Rendering.RectF Ink(UIText text)
    {
        var r = text.Rect.ScreenRect;
        var size = text.PreferredSize * (text.UsedFontSize / text.FontSize) * (r.Width / text.Rect.LocalRect.Width);
        var w = MathF.Min(r.Width, size.X);
        var h = MathF.Min(r.Height, size.Y);
        return new Engine.Rendering.RectF(r.X + (r.Width - w) / 2, r.Y + (r.Height - h) / 2, w, h);
    }

    /// <summary>The texts of the tips on show.</summary>
    public List<string> Tips() =>
        Host.AllObjects().Where(o => o.ActiveInHierarchy).Select(o => o.GetComponent<pkUITipsPanel>()).OfType<pkUITipsPanel>()
            .Select(t => t.mShowTips.Text).ToList();

    /// <summary>The shop panel, opened through the shop button, with its rows arrived.</summary>
    public pkUIShopPanel OpenShop()
    {
        Click(Screen.ShopButton.GameObject);
        pkUIShopPanel? panel = null;
        Assert.True(Host.RunUntil(() =>
        {
            panel = Host.AllObjects().Select(o => o.GetComponent<pkUIShopPanel>()).OfType<pkUIShopPanel>().FirstOrDefault(p => p.GameObject.ActiveInHierarchy);
            return panel != null && panel.PendingRows == 0 && panel.ShopTowerItems.Count > 0;
        }, 60), "the shop did not fill");
        return panel!;
    }

    public void Dispose()
    {
        Board.Dispose();
    }
}
