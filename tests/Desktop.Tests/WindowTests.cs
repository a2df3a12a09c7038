/*
 * Starts the game in a real window and judges it from outside, by its exit code, log, stored
 * preferences and the pixels of its screenshots. Each test first asks WindowDisplay.TryFind for a
 * display, returns early when there is none, and hands the wrapper it gets to GameProcess.Run.
 * Most of the play is driven by a script file written into the test's own data folder. The
 * preferences are read only after the game's process has ended, because the data folder admits one
 * holder at a time.
 */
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
    /// <summary>
    /// The guide test expects twice this, 32 coins, for each payment of a level 2 entity.
    /// </summary>
    private const int CoinsPerLevelOnePayment = 16;

    [Fact]
    public void A_first_run_in_the_window_plays_the_guide_through_buy_merge_buy_sell_and_the_saved_state_shows_it()
    {
        if (!WindowDisplay.TryFind(output, out var wrapper)) return;

        var data = GameProcess.NewDataDir();
        // These names are the keys for the script's screenshot lines and for the pixel checks
        // below, so a renamed step must be changed in all three places.
        string[] steps = ["login", "guide-buy", "guide-merge", "guide-reward", "guide-buy-again", "guide-sell", "play"];
        // Kept deletes a picture left by an earlier run, so a screenshot the script failed to take
        // cannot be replaced by an old one.
        var shots = steps.ToDictionary(s => s, s => WindowDisplay.Kept($"window-{s}.png"));
        var script = Path.Combine(data, "play.txt");
        // SoldAt looks for the text of the "drag 2 sell" command in the log, so that line and the
        // search must change together.
        File.WriteAllText(script, $"""
            # the first-run panel: agree, start as a visitor
            waitfor Toggle 30
            screenshot "{shots["login"]}"
            click Toggle
            click BeginGameButton
            # the guide: two purchases go to cells 1 and 2
            guide 0 30
            wait 0.5
            screenshot "{shots["guide-buy"]}"
            buy
            buy
            # the finger drags cell 2 onto cell 1; the new level brings the server's reward
            guide 1
            wait 1
            screenshot "{shots["guide-merge"]}"
            drag 2 1
            waitfor Btn_Get 30
            screenshot "{shots["guide-reward"]}"
            click Btn_Get
            guide 2
            wait 0.5
            screenshot "{shots["guide-buy-again"]}"
            buy
            # the lowest entity goes to the sell button
            guide 3
            wait 1
            screenshot "{shots["guide-sell"]}"
            drag 2 sell
            guide done
            wait 0.5
            screenshot "{shots["play"]}"
            quit
            """);

        // The embedded game server (the default), in the fresh data folder; --seconds only stops a hung run.
        var r = GameProcess.Run(["--seconds", "150", "--script", script], data, wrapper: wrapper, timeoutSeconds: 240);
        output.WriteLine(r.ToString());
        output.WriteLine("screenshots: " + string.Join(", ", shots.Values));
        Assert.True(r.ExitCode == 0, r.ToString() + r.Log);
        Assert.Contains("字体已加载", r.Log);
        Assert.Contains(" - 游客登录 - ", r.Log);
        Assert.Contains("用户ID:", r.Log);
        // The board lists twelve cells counted from 0, each with its level. Two purchases fill
        // cells 1 and 2 and bring 1000 coins to 793. Dragging 2 onto 1 leaves a level 2 on cell 1,
        // and the third purchase fills cell 2 again and brings the coins to 679.
        Assert.Contains("脚本: 棋盘 [0 1 1 0 0 0 0 0 0 0 0 0] 金币 793", r.Log);
        Assert.Contains("脚本: 棋盘 [0 2 1 0 0 0 0 0 0 0 0 0] 金币 679", r.Log);
        Assert.Contains("出售引导完成。", r.Log);

        // Read back after the process ended: every step done, the level 2 on cell 1, the guide's reward
        // in the star balance, and the coins as the guide left them plus what the level 2 paid since.
        string? guide, board, money;
        int stars;
        // The preferences are disposed before the folder, and both before the checks start. The
        // values are therefore declared outside the block.
        using (var folder = DataFolder.Open(data))
        using (var prefs = new SqlitePreferenceStore(folder))
        {
            guide = prefs.GetString(nameof(ESavePrefsType.GameGuide));
            board = prefs.GetString(nameof(ESavePrefsType.IdelMecha));
            money = prefs.GetString(nameof(ESavePrefsType.PlayerMoney));
            // The default of -1 tells a missing balance from a stored 0.
            stars = prefs.GetInt(nameof(ESavePrefsType.PlayerDiamond), -1);
        }
        Assert.NotNull(guide);
        Assert.All(PrefsListTool.Decode<SaveGameGuideInfo>(guide), s => Assert.True(s.state));
        Assert.NotNull(board);
        // Exactly one entry may remain, position 1 at level 2, since the level 1 on cell 2 was
        // sold.
        Assert.Equal([(1, 2)], PrefsListTool.Decode<SaveMechaInfo>(board).Select(e => (e.mIndexPos, e.mLevel)));
        Assert.Equal(50, stars);
        Assert.NotNull(money);
        var afterSale = SoldAt(r.Log);
        var produced = BigInteger.Parse(money, CultureInfo.InvariantCulture) - afterSale;
        output.WriteLine($"coins after the sale {afterSale}, produced {produced} in play");
        // The number of payments depends on timing, so only their size is checked: 0, 32 or 64
        // coins pass, while 16 or 40 would mean income from something other than the level 2.
        Assert.True(produced >= 0 && produced % (2 * CoinsPerLevelOnePayment) == 0, $"produced {produced}");

        foreach (var file in shots.Values)
        {
            var png = PngImage.Load(file);
            // The regions measured below are given in this 720x1280 canvas, so another picture
            // size would make them point at the wrong places.
            Assert.Equal((720, 1280), (png.Width, png.Height));
            Assert.True(png.DistinctColours() > 2000, file + " looks blank");
            Assert.Equal(255, png.Pixel(10, 10).A);
        }

        var shot = PngImage.Load(shots["login"]);
        var sky = shot.Mean(0, 0, 720, 80);
        Assert.True(sky.B > sky.R + 20, $"the login panel's top is not night-blue ({sky})");
        var start = shot.Mean(180, 730, 60, 20);
        Assert.True(start.R > 200 && start.R > start.B + 100, $"the start button is not orange ({start})");

        // The shade darkens the board while the guide runs and is gone in play; the level 2 stands on cell 1.
        var shaded = PngImage.Load(shots["guide-buy"]).Mean(40, 500, 640, 200);
        var open = PngImage.Load(shots["play"]).Mean(40, 500, 640, 200);
        // The three channels are summed, so 60 means about 20 levels brighter per channel on
        // average.
        Assert.True(open.R + open.G + open.B > shaded.R + shaded.G + shaded.B + 60, $"no shade over the board in the guide ({shaded} against {open})");
        var withEntity = PngImage.Load(shots["play"]).Mean(CellOne.X, CellOne.Y, CellOne.W, CellOne.H);
        Assert.True(withEntity.G > withEntity.R + 30 && withEntity.G > withEntity.B + 30, $"no green level 2 on cell 1 ({withEntity})");
    }

    [Fact]
    public void Out_of_coins_the_player_watches_an_advert_in_the_window_and_is_paid()
    {
        if (!WindowDisplay.TryFind(output, out var wrapper)) return;

        var data = GameProcess.NewDataDirAfterGuide();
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
        // Ordinary play could hardly reach this limit of 10,000. Seven level 1 entities at 16
        // coins bring 112 a round, so from the 136 coins left it would take 89 rounds.
        Assert.True(coins > StartCoins * 10, $"the advert's coins did not arrive ({coins})");

        // The advert covers the whole window with its scene; the panel's double button is orange.
        var ad = PngImage.Load(advert);
        Assert.True(ad.DistinctColours() > 50, "the advert looks blank");
        var button = PngImage.Load(panel).Mean(300, 900, 120, 30);
        Assert.True(button.R > 200 && button.R > button.B + 100, $"the double button is not orange ({button})");
        // The search is on the raw text of each line, so the event name must be spelt exactly as
        // the game writes it, with no space after the colon.
        var events = Directory.GetFiles(Path.Combine(data, "analytics"), "events-*.jsonl").SelectMany(File.ReadAllLines).ToList();
        Assert.Contains(events, l => l.Contains("\"event\":\"c_rv_secceed\"", StringComparison.Ordinal));
    }

    /// <summary>Where an entity on cell 1 stands in the design canvas: its head and visor.</summary>
    private static readonly (int X, int Y, int W, int H) CellOne = (325, 280, 70, 70);

    /// <summary>The coins of the board line logged after the sale.</summary>
    private static BigInteger SoldAt(string log)
    {
        var lines = log.Split('\n');
        var sell = Array.FindIndex(lines, l => l.Contains(": drag 2 sell", StringComparison.Ordinal));
        // Takes the first board line from the command onwards. Math.Max keeps the start index
        // valid when the command was not found, so that the assertion below reports it rather than
        // an exception from FindIndex.
        var settled = Array.FindIndex(lines, Math.Max(0, sell), l => l.Contains("脚本: 棋盘", StringComparison.Ordinal));
        Assert.True(sell >= 0 && settled > sell, "the sale was not logged");
        var text = lines[settled];
        // The coins are the last word of the line; Trim drops a carriage return left by the split.
        return BigInteger.Parse(text[(text.LastIndexOf(' ') + 1)..].Trim(), CultureInfo.InvariantCulture);
    }

    [Fact]
    public void A_second_start_in_the_window_says_so_in_a_small_window_of_its_own()
    {
        if (!WindowDisplay.TryFind(output, out var wrapper)) return;
        var data = GameProcess.NewDataDir();
        // Holds the data folder until the test method ends, so the game started below finds it
        // taken. It must be opened before the run.
        using var held = DataFolder.Open(data);
        var shot = WindowDisplay.Kept("window-already-running.png");
        var r = GameProcess.Run(["--frames", "10", "--screenshot", shot], data, wrapper: wrapper);
        Assert.True(r.ExitCode == DesktopApp.ExitFailure, r.ToString());
        Assert.Contains("already running", r.Errors);
        var png = PngImage.Load(shot);
        // The size tells this message window from the game's own 720x1280 picture.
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
        // A home folder of the test's own keeps the user's Pictures folder out of it, so exactly
        // one screenshot is found there. Both runs share it and the data folder.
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

        // The second script sets no size, so the 520x900 in its log can come only from what the
        // first run stored.
        File.WriteAllText(script, "wait 0.5\nquit\n");
        var second = GameProcess.Run(["--seconds", "60", "--script", script, "--server", "none"], data, wrapper: wrapper, environment: env);
        Assert.True(second.ExitCode == 0, second.ToString());
        Assert.Contains("窗口位置已恢复: 520x900", second.Log);
    }
}
