using System.Globalization;
using System.Numerics;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Game.Save;
using FortuneMerge.Platform;
using Xunit.Abstractions;

namespace FortuneMerge.Desktop.Tests;

/// <summary>The real window, drawn by the GPU (or Mesa's software renderer under Xvfb).</summary>
public class WindowTests(ITestOutputHelper output)
{
    private const int StartCoins = 1000;
    private const int FirstPrice = 100, SecondPrice = 107, LevelTwoSale = 1500;
    private const int CoinsPerLevelOnePayment = 16;
    private const double PaymentSeconds = 3;

    [Fact]
    public void A_first_run_in_the_window_plays_buy_buy_merge_sell_and_the_saved_state_shows_it()
    {
        if (!WindowDisplay.TryFind(output, out var wrapper)) return;

        var data = GameProcess.NewDataDir();
        var login = WindowDisplay.Kept("window-login.png");
        var merged = WindowDisplay.Kept("window-board.png");
        var end = WindowDisplay.Kept("window-play.png");
        var script = Path.Combine(data, "play.txt");
        File.WriteAllText(script, $"""
            # the first-run panel: agree, start as a visitor
            waitfor Toggle 30
            screenshot "{login}"
            click Toggle
            click BeginGameButton
            waitfor BtnBuyTower 30
            buy
            buy
            # two level 1 make a level 2, which goes to the sell button
            drag 0 1
            screenshot "{merged}"
            drag 1 sell
            screenshot "{end}"
            quit
            """);

        // The embedded game server (the default), in the fresh data folder; --seconds only stops a hung run.
        var r = GameProcess.Run(["--seconds", "150", "--script", script], data, wrapper: wrapper, timeoutSeconds: 240);
        output.WriteLine(r.ToString());
        output.WriteLine("screenshots: " + string.Join(", ", login, merged, end));
        Assert.True(r.ExitCode == 0, r.ToString() + r.Log);
        Assert.Contains("字体已加载", r.Log);
        Assert.Contains(" - 游客登录 - ", r.Log);
        Assert.Contains("用户ID:", r.Log);

        // Read back after the process ended: the board is empty, the coins are the start coins less two
        // prices plus the sale, and whatever the entities produced while they stood on the board.
        string? board, money;
        using (var folder = DataFolder.Open(data))
        using (var prefs = new SqlitePreferenceStore(folder))
        {
            board = prefs.GetString(nameof(ESavePrefsType.IdelMecha));
            money = prefs.GetString(nameof(ESavePrefsType.PlayerMoney));
        }
        // The record was written (by the purchases) and holds no entity after the sale.
        Assert.NotNull(board);
        Assert.Empty(PrefsListTool.Decode<SaveMechaInfo>(board));
        Assert.NotNull(money);
        var coins = BigInteger.Parse(money, CultureInfo.InvariantCulture);
        var produced = (int)(coins - (StartCoins - FirstPrice - SecondPrice + LevelTwoSale));
        // Payments fall every 3 s of play; two level 1 or one level 2 pay 32 at most. Game time runs no
        // faster than the clock in the window, so the log's time stamps bound the number of payments.
        var standing = SecondsBetween(r.Log, "buy", "drag 1 sell") + 1;
        var most = 2 * CoinsPerLevelOnePayment * ((int)(standing / PaymentSeconds) + 1);
        output.WriteLine($"coins {coins}: produced {produced} in at most {standing:0.0} s (at most {most})");
        Assert.InRange(produced, 0, most);
        Assert.Equal(0, produced % CoinsPerLevelOnePayment);

        foreach (var file in new[] { login, merged, end })
        {
            var png = PngImage.Load(file);
            Assert.Equal((720, 1280), (png.Width, png.Height));
            Assert.True(png.DistinctColours() > 2000, file + " looks blank");
            Assert.Equal(255, png.Pixel(10, 10).A);
        }

        var shot = PngImage.Load(login);
        var sky = shot.Mean(0, 0, 720, 80);
        Assert.True(sky.B > sky.R + 20, $"the login panel's top is not night-blue ({sky})");
        var start = shot.Mean(180, 730, 60, 20);
        Assert.True(start.R > 200 && start.R > start.B + 100, $"the start button is not orange ({start})");

        // The level 2 stands on cell 1 (top middle) after the merge and is gone after the sale.
        var withEntity = PngImage.Load(merged).Mean(CellOne.X, CellOne.Y, CellOne.W, CellOne.H);
        var sold = PngImage.Load(end).Mean(CellOne.X, CellOne.Y, CellOne.W, CellOne.H);
        Assert.True(withEntity.G > withEntity.R + 30 && withEntity.G > withEntity.B + 30, $"no green level 2 on cell 1 ({withEntity})");
        Assert.True(sold.G < sold.B, $"cell 1 still shows an entity after the sale ({sold})");
    }

    [Fact]
    public void Out_of_coins_the_player_watches_an_advert_in_the_window_and_is_paid()
    {
        if (!WindowDisplay.TryFind(output, out var wrapper)) return;

        var data = GameProcess.NewDataDir();
        var panel = WindowDisplay.Kept("window-reward-panel.png");
        var advert = WindowDisplay.Kept("window-advert.png");
        var paid = WindowDisplay.Kept("window-advert-paid.png");
        var script = Path.Combine(data, "advert.txt");
        // Seven purchases leave 136 of the 1000 start coins: the eighth cannot be paid.
        File.WriteAllText(script, $"""
            waitfor Toggle 30
            click Toggle
            click BeginGameButton
            waitfor BtnBuyTower 30
            buy
            buy
            buy
            buy
            buy
            buy
            buy
            click BtnBuyTower
            waitfor BtRvObj 10
            wait 0.4
            screenshot "{panel}"
            click BtRvObj
            waitfor AdClose 10
            wait 1
            screenshot "{advert}"
            ad watch
            wait 0.5
            screenshot "{paid}"
            quit
            """);

        var r = GameProcess.Run(["--seconds", "150", "--script", script], data, wrapper: wrapper, timeoutSeconds: 240);
        output.WriteLine(r.ToString());
        output.WriteLine("screenshots: " + string.Join(", ", panel, advert, paid));
        Assert.True(r.ExitCode == 0, r.ToString() + r.Log);
        Assert.Contains("展示RV", r.Log);
        Assert.Contains("获得RV奖励", r.Log);
        Assert.Contains("播放广告成功", r.Log);

        string? money;
        using (var folder = DataFolder.Open(data))
        using (var prefs = new SqlitePreferenceStore(folder))
            money = prefs.GetString(nameof(ESavePrefsType.PlayerMoney));
        // Ten minutes of seven level 1 entities' income is far more than the start coins.
        var coins = BigInteger.Parse(money!, CultureInfo.InvariantCulture);
        Assert.True(coins > StartCoins * 10, $"the advert's coins did not arrive ({coins})");

        // The advert covers the whole window with its scene; the panel's double button is orange.
        var ad = PngImage.Load(advert);
        Assert.True(ad.DistinctColours() > 50, "the advert looks blank");
        var button = PngImage.Load(panel).Mean(300, 900, 120, 30);
        Assert.True(button.R > 200 && button.R > button.B + 100, $"the double button is not orange ({button})");
        var events = Directory.GetFiles(Path.Combine(data, "analytics"), "events-*.jsonl").SelectMany(File.ReadAllLines).ToList();
        Assert.Contains(events, l => l.Contains("\"event\":\"c_rv_secceed\"", StringComparison.Ordinal));
    }

    /// <summary>Where an entity on cell 1 stands in the design canvas: its head and visor.</summary>
    private static readonly (int X, int Y, int W, int H) CellOne = (325, 280, 70, 70);

    /// <summary>Seconds from the first script line with the verb to the board line logged after the later line.</summary>
    private static double SecondsBetween(string log, string firstVerb, string lastLine)
    {
        var lines = log.Split('\n');
        var first = Array.FindIndex(lines, l => l.Contains($": {firstVerb}", StringComparison.Ordinal) && l.Contains("脚本 ", StringComparison.Ordinal));
        var last = Array.FindIndex(lines, l => l.Contains(": " + lastLine, StringComparison.Ordinal));
        Assert.True(first >= 0 && last > first, "the script lines are not in the log");
        var settled = Array.FindIndex(lines, last, l => l.Contains("脚本: 棋盘", StringComparison.Ordinal));
        Assert.True(settled > last, "the sale was not logged");
        var span = Stamp(lines[settled]) - Stamp(lines[first]);
        return (span < TimeSpan.Zero ? span + TimeSpan.FromDays(1) : span).TotalSeconds;
    }

    private static TimeSpan Stamp(string line) =>
        TimeSpan.ParseExact(line[..12], @"hh\:mm\:ss\.fff", CultureInfo.InvariantCulture);

    [Fact]
    public void A_second_start_in_the_window_says_so_in_a_small_window_of_its_own()
    {
        if (!WindowDisplay.TryFind(output, out var wrapper)) return;
        var data = GameProcess.NewDataDir();
        using var held = DataFolder.Open(data);
        var shot = WindowDisplay.Kept("window-already-running.png");
        var r = GameProcess.Run(["--frames", "10", "--screenshot", shot], data, wrapper: wrapper);
        Assert.True(r.ExitCode == DesktopApp.ExitFailure, r.ToString());
        Assert.Contains("already running", r.Errors);
        var png = PngImage.Load(shot);
        Assert.Equal((600, 340), (png.Width, png.Height));
        // The cream card with dark text on it, not an empty window.
        Assert.True(png.DistinctColours() > 20);
    }

    [Fact]
    public void F12_saves_a_screenshot_into_the_pictures_folder_and_the_window_size_is_remembered_across_two_runs()
    {
        if (!WindowDisplay.TryFind(output, out var wrapper)) return;
        var data = GameProcess.NewDataDir();
        var home = GameProcess.NewDataDir();
        var env = new Dictionary<string, string> { ["HOME"] = home, ["XDG_CONFIG_HOME"] = Path.Combine(home, ".config") };
        var script = Path.Combine(data, "habits.txt");
        File.WriteAllText(script, """
            waitfor Toggle 30
            window 520 900
            key F12
            wait 0.5
            quit
            """);
        var first = GameProcess.Run(["--seconds", "60", "--script", script, "--server", "none"], data, wrapper: wrapper, environment: env);
        Assert.True(first.ExitCode == 0, first.ToString());
        var shot = Assert.Single(Directory.GetFiles(Path.Combine(home, "Pictures"), "FortuneMerge-*.png"));
        Assert.True(PngImage.Load(shot).DistinctColours() > 50);
        Assert.Contains(shot, first.Log);

        File.WriteAllText(script, "wait 0.5\nquit\n");
        var second = GameProcess.Run(["--seconds", "60", "--script", script, "--server", "none"], data, wrapper: wrapper, environment: env);
        Assert.True(second.ExitCode == 0, second.ToString());
        Assert.Contains("窗口位置已恢复: 520x900", second.Log);
    }
}
