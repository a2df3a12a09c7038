/*
 * Drives the real game process through every activity panel with one script of clicks and waits,
 * then judges the run from outside by its exit code, log, screenshots and saved diamonds. A data
 * folder is seeded first, because the game reads its save at start. The names in one array tie the
 * parts together: each is a key for a screenshot path that the script writes to and the later
 * checks read back. The store is opened again only once the process has ended.
 */
using FortuneMerge.Game.Save;
using FortuneMerge.Platform;
using Xunit.Abstractions;

namespace FortuneMerge.Desktop.Tests;

/// <summary>The activities in the real window: each opened from the board screen, each panel kept as a screenshot.</summary>
public class ActivityWindowTests(ITestOutputHelper output)
{
    [Fact]
    public void Every_activity_opens_from_the_board_screen_in_the_window_and_each_panel_is_kept_as_a_screenshot()
    {
        // Without a usable display the test returns here and passes with nothing checked; the
        // reason can only be found in the test output.
        if (!WindowDisplay.TryFind(output, out var wrapper)) return;

        // A player past the first-run guide (its own test plays it), so nothing covers the side menu.
        var data = GameProcess.NewDataDirAfterGuide();
        // The turn table's button shows from level 5 on: the highest level is seeded before the first start.
        using (var folder = DataFolder.Open(data))
        using (var prefs = new SqlitePreferenceStore(folder))
            prefs.SetInt(nameof(ESavePrefsType.PlayerMechaMaxLevel), 5);
        // Each name needs its own screenshot line in the script below, since the checks load a
        // file for every entry. All but "menu" must also show a panel in the middle of the screen.
        string[] names = ["menu", "signin", "signin-reward", "signin-doubled", "tasks", "achievements", "lottery", "work", "invite", "turntable", "prize", "turntable-task"];
        var shots = names.ToDictionary(n => n, n => WindowDisplay.Kept("window-activity-" + n + ".png"));
        var script = Path.Combine(data, "activities.txt");
        // The steps depend on each other: a panel is closed with Escape before Tab opens the side
        // menu for the next one, and each waitfor names a control of the panel just opened, so the
        // short wait after it only lets the picture settle. The closing quit ends the run before
        // its time limit.
        File.WriteAllText(script, $"""
            waitfor Toggle 30
            click Toggle
            click BeginGameButton
            waitfor BtnBuyTower 30
            wait 1
            click Tab
            wait 1
            screenshot "{shots["menu"]}"
            # sign in, and double it with a video
            click MenuSignIn
            waitfor BtnSignInGet 10
            wait 1.5
            screenshot "{shots["signin"]}"
            click BtnSignInGet
            waitfor BtRvObj 10
            wait 1
            screenshot "{shots["signin-reward"]}"
            click BtRvObj
            waitfor AdClose 10
            ad watch
            wait 1.5
            screenshot "{shots["signin-doubled"]}"
            click BtnClose
            wait 1
            key Escape
            wait 1
            click Tab
            wait 1
            click MenuTasks
            waitfor BtnTabDaily 10
            wait 1.5
            screenshot "{shots["tasks"]}"
            click BtnTabAchieve
            wait 0.5
            screenshot "{shots["achievements"]}"
            key Escape
            wait 1
            click Tab
            wait 1
            click MenuLottery
            waitfor BtnLotteryPlay 10
            wait 1.5
            screenshot "{shots["lottery"]}"
            key Escape
            wait 1
            click Tab
            wait 1
            click MenuWork
            waitfor BtnWork1 10
            wait 1.5
            screenshot "{shots["work"]}"
            key Escape
            wait 1
            # the invitation code, from the profile: typed into its field
            click BtnWithDrawNumber
            waitfor BtnGetMoney 10
            wait 1
            click BtnGetMoney
            waitfor CodeField 10
            wait 1
            type ab23
            wait 0.3
            screenshot "{shots["invite"]}"
            key Escape
            wait 1
            key Escape
            wait 1
            click BtnTurnTable
            waitfor BtnSpin 10
            wait 1.5
            screenshot "{shots["turntable"]}"
            click BtnSpin
            # the prize's reward panel stands once the spin is over, with or without its doubling offer (the server
            # draws the prize, and a few prizes have none)
            wait 9
            screenshot "{shots["prize"]}"
            wait 3.5
            click BtnClose
            # closing the reward panel plays an interstitial
            ad close
            wait 1
            # the video task: a watched advert starts its cool-down
            click BtnTask1
            waitfor AdClose 10
            ad watch
            wait 1.5
            screenshot "{shots["turntable-task"]}"
            quit
            """);

        // The game's own limit of 200 seconds lies below the 300 seconds allowed to the process,
        // so a stuck script can end with a log to read before the process is given up.
        var r = GameProcess.Run(["--seconds", "200", "--script", script], data, wrapper: wrapper, timeoutSeconds: 300);
        output.WriteLine(r.ToString());
        output.WriteLine("screenshots: " + string.Join(", ", shots.Values));
        Assert.True(r.ExitCode == 0, r.ToString() + r.Log);
        // The log must hold the "claim your reward" text and no "request failed" text, so a run
        // whose panels opened but whose server calls failed does not pass.
        Assert.Contains("领取奖励！", r.Log);
        Assert.DoesNotContain("请求失败", r.Log);

        foreach (var (name, file) in shots)
        {
            var png = PngImage.Load(file);
            Assert.Equal((720, 1280), (png.Width, png.Height));
            Assert.True(png.DistinctColours() > 500, file + " looks blank");
        }
        // Each panel is drawn over the board: the cream card fills the middle of the screen.
        foreach (var name in names.Where(n => n != "menu"))
        {
            // The sample starts at x 300 and is 120 wide, so it is centred on 360, the middle of
            // the 720 pixel width.
            var middle = PngImage.Load(shots[name]).Mean(300, 640, 120, 20);
            Assert.True(middle.R > 150 && middle.G > 120, $"{name}: no panel in the middle of the screen ({middle})");
        }
        // The text field shows what was typed, upper-cased, in dark text on white.
        var field = PngImage.Load(shots["invite"]).Mean(160, 600, 400, 70);
        // The mean includes the dark letters, so the bound is 180 and not near 255; all three
        // channels are checked to tell white from the cream card.
        Assert.True(field.R > 180 && field.G > 180 && field.B > 180, $"the code field is not white ({field})");

        int diamonds;
        using (var folder = DataFolder.Open(data))
        using (var prefs = new SqlitePreferenceStore(folder))
            diamonds = prefs.GetInt(nameof(ESavePrefsType.PlayerDiamond), 0);
        output.WriteLine("diamonds after the run: " + diamonds);
        // A lower bound, not an exact sum, because the prize of the spin is drawn by the server
        // and may add diamonds. A missing entry reads as 0 and fails.
        Assert.True(diamonds >= 200, $"the sign-in and its doubling were not paid ({diamonds})");
    }
}
