using System.Numerics;
using BenchmarkDotNet.Attributes;
using FortuneMerge.Engine;
using FortuneMerge.Engine.Rendering;
using FortuneMerge.Game.Board;
using FortuneMerge.Game.Board.Screen;
using FortuneMerge.Game.Board.Shop;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.UI;
using FortuneMerge.Game.Flow.Boot;

namespace FortuneMerge.Benchmarks;

/// <summary>
/// The board screen with its UI: one whole frame (logic and the renderer's command list, headless), one
/// opening of the 50-level shop until its rows have arrived, closed again, the shop's refresh after a
/// purchase, and a purchase with the buy button.
/// </summary>
[MemoryDiagnoser]
public class ScreenBenchmarks
{
    private BoardBenchRun _run = null!;
    private readonly RecordingRenderer _recorder = new();

    [GlobalSetup]
    public void Setup()
    {
        _run = new BoardBenchRun([(0, 3), (1, 3), (4, 7), (6, 12), (11, 20)]);
        var host = _run.Host;
        UiTemplateRegistry.RegisterAll(host);
        UIManager.CreateRoot(host);
        ScreenTemplates.RegisterAll(host);
        pkUIFightPanel? screen = null;
        UIManager.Instance!.AddUI(pkUIFightPanel.TemplateName, UIMatchType.Height, UiType.Full, (go, _) =>
        {
            screen = go.GetComponent<pkUIFightPanel>();
            screen!.Init();
        }, []);
        if (!host.RunUntil(() => screen != null, 30)) throw new InvalidOperationException("The board screen did not open.");
        _screen = screen!;
        host.RunFrames(10, BoardBenchRun.Frame);
        // Warm: the shop once, so a measured opening is every later opening's cost.
        OpenAndCloseShop();
        // A shop kept open for the refresh, and coins enough for every purchase.
        _run.Save.SetPlayerMoney(BigInteger.Pow(10, 30), true, false);
        pkUIBtnShop.OpenShop(_run.Host, null);
        if (!host.RunUntil(() => FindShop(host) is { PendingRows: 0, ShopTowerItems.Count: > 0 }, 120))
            throw new InvalidOperationException("The shop did not fill.");
        var shop = FindShop(host)!;
        // The rows as the open shop holds them (its list empties when it closes; the rows stay the same objects).
        _rows = [.. shop.ShopTowerItems];
        shop.ClosePanel(PanelOpenType.NoAction);
        host.RunUntil(() => FindShop(host) == null, 120);
        BuyFrame();
    }

    private pkUIFightPanel _screen = null!;
    private List<pkUIShopTowerItem> _rows = null!;

    [Benchmark]
    public int BoardScreenFrame()
    {
        _run.Host.Step(BoardBenchRun.Frame);
        SceneRenderer.Render(_run.Host, _recorder);
        return _recorder.Commands.Count;
    }

    [Benchmark]
    public int ShopOpening() => OpenAndCloseShop();

    /// <summary>What a purchase in the shop costs it: every one of the 50 rows refreshed (price, coins, look).</summary>
    [Benchmark]
    public void ShopRefresh()
    {
        foreach (var row in _rows) row.ReFlashBuyState();
    }

    /// <summary>
    /// A press of the board's buy button and the frame the entity lands in (made from the pool, its cell, the
    /// price and income refreshed); the bought entity then goes back, so every press finds a free cell.
    /// </summary>
    [Benchmark]
    public void BuyFrame()
    {
        var cell = PosManager.GetUsablePos(_run.Host) ?? throw new InvalidOperationException("No free cell.");
        var counts = _run.Save.mSaveMechaData.mShopBuyCount;
        var level = _screen.BuyButton.mNowTowerLevel;
        var bought = counts[level];
        var price = _screen.BuyButton.mCostPrice;
        _screen.BuyButton.BtnClickBuyTower();
        var frames = 0;
        do _run.Host.Step(BoardBenchRun.Frame);
        while (cell.CurFortuneCard == null && ++frames < 10);
        var card = cell.CurFortuneCard ?? throw new InvalidOperationException($"Nothing was bought ({PosManager.GetUsableCount(_run.Host)} free cells, {_run.Save.mPlayerData.PlayerMoney} coins, price {_screen.BuyButton.mCostPrice}).");
        cell.ResetPosInfo();
        card.Remove();
        // As if it was never bought: the same price and coins for the next press.
        counts[level] = bought;
        _run.Save.SetPlayerMoney(price, true, false);
    }

    private int OpenAndCloseShop()
    {
        var host = _run.Host;
        pkUIBtnShop.OpenShop(_run.Host, null);
        pkUIShopPanel? panel = null;
        if (!host.RunUntil(() =>
            {
                panel = FindShop(host);
                return panel != null && panel.PendingRows == 0 && panel.ShopTowerItems.Count > 0;
            }, 120))
            throw new InvalidOperationException("The shop did not fill.");
        var rows = panel!.ShopTowerItems.Count;
        panel.ClosePanel(PanelOpenType.NoAction);
        if (!host.RunUntil(() => FindShop(host) == null, 120)) throw new InvalidOperationException("The shop did not close.");
        return rows;
    }

    private static pkUIShopPanel? FindShop(Host host)
    {
        foreach (var o in host.AllObjects())
            if (o.ActiveInHierarchy && o.GetComponent<pkUIShopPanel>() is { } shop) return shop;
        return null;
    }

    [GlobalCleanup]
    public void Cleanup() => _run.Dispose();
}

/// <summary>The shop's price list: the price of every level at a purchase count, from cold caches.</summary>
[MemoryDiagnoser]
public class PriceListBenchmarks
{
    private BoardBenchRun _run = null!;

    [Params(1_000, 10_000)]
    public int Purchases { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _run = new BoardBenchRun([]);
        for (var level = 1; level <= 50; level++) _run.Save.mSaveMechaData.mShopBuyCount[level] = Purchases;
    }

    [IterationSetup]
    public void Cold() => MechaTool.ForgetPrices();

    [Benchmark]
    public BigInteger PriceListCold()
    {
        var sum = BigInteger.Zero;
        for (var level = 1; level <= 50; level++) sum += MechaTool.GetMechaPrice(_run.Host, level, false);
        return sum;
    }

    [GlobalCleanup]
    public void Cleanup() => _run.Dispose();
}
