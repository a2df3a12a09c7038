/*
 * Plays one scripted session in the real game process and checks what it leaves behind: its log,
 * four screenshots and the saved preferences. The test seeds the save before the process starts
 * and reads it again after the process has ended, closing the data folder each time. The
 * screenshot names tie the parts together, since the script writes to the paths that the later
 * checks load.
 */
using FortuneMerge.Game.Save;
using FortuneMerge.Platform;
using Xunit.Abstractions;

namespace FortuneMerge.Desktop.Tests;

/// <summary>What the panels say, in the real window: each kept as a screenshot to be looked at.</summary>
public class PanelTruthWindowTests(ITestOutputHelper output)
{
    [Fact]
    public void The_wheel_after_an_income_prize_a_new_players_profile_an_english_reward_panel_and_a_scientific_board()
    {
        // With no display to be found the test ends here, having checked nothing.
        if (!WindowDisplay.TryFind(output, out var wrapper)) return;

        var data = GameProcess.NewDataDirAfterGuide();
        // Enough coins that the scientific notation shows on the counter and the buy button.
        using (var folder = DataFolder.Open(data))
        using (var prefs = new SqlitePreferenceStore(folder))
        {
            // The amount is stored as text under the enum member's name, and flushed before the
            // folder closes so that the game started below can read it.
            prefs.SetString(nameof(ESavePrefsType.PlayerMoney), "1379000");
            prefs.Flush();
        }
        // These names are also the keys the script looks up, so renaming one here without changing
        // the script throws while the script is being built.
        string[] names = ["wheel-income", "profile", "reward-english", "board-scientific"];
        var shots = names.ToDictionary(n => n, n => WindowDisplay.Kept("window-panels-" + n + ".png"));
        var script = Path.Combine(data, "panels.txt");
        // The order matters: English is chosen before the sign-in reward opens, so that panel is
        // drawn in English, and the notation is switched before the last purchase and picture. Two
        // Escapes follow the notation click because the player data panel was opened from the
        // settings.
        File.WriteAllText(script, $"""
            waitfor Toggle 30
            click Toggle
            click BeginGameButton
            waitfor BtnBuyTower 30
            wait 1
            click Tab
            wait 1
            click MenuLuckyWheel
            waitfor BtnStarStart 10
            wait 1
            wheel land income
            wait 0.4
            screenshot "{shots["wheel-income"]}"
            key Escape
            wait 1
            click BtnWithDrawNumber
            waitfor BtnGoWithDraw 10
            wait 1.2
            screenshot "{shots["profile"]}"
            key Escape
            wait 1
            click Tab
            wait 1
            click MenuSettings
            waitfor BtnEnglish 10
            wait 1
            click BtnEnglish
            wait 0.5
            key Escape
            wait 1
            click Tab
            wait 1
            click MenuSignIn
            waitfor BtnSignInGet 10
            wait 1.5
            click BtnSignInGet
            waitfor BtRvObj 10
            wait 1.2
            screenshot "{shots["reward-english"]}"
            wait 3
            click BtnClose
            wait 1
            key Escape
            wait 1
            click Tab
            wait 1
            click MenuSettings
            waitfor BtnPlayerData 10
            wait 1
            click BtnPlayerData
            waitfor BtnNotationScientific 10
            wait 1
            click BtnNotationScientific
            wait 0.5
            key Escape
            wait 1
            key Escape
            wait 1
            buy
            wait 3.2
            screenshot "{shots["board-scientific"]}"
            quit
            """);

        // The outer timeout is twice the 120 seconds passed to the game, which leaves room for
        // starting and closing.
        var r = GameProcess.Run(["--seconds", "120", "--ads", "instant", "--script", script], data, wrapper: wrapper, timeoutSeconds: 240);
        output.WriteLine(r.ToString());
        output.WriteLine("screenshots: " + string.Join(", ", shots.Values));
        Assert.True(r.ExitCode == 0, r.ToString() + r.Log);
        Assert.Contains("获得金币加倍奖励：", r.Log);
        Assert.DoesNotContain("PlayerName", r.Log);
        foreach (var file in shots.Values)
        {
            var png = PngImage.Load(file);
            // These screenshot lines lack the "window" argument, so the pictures have the design's
            // size and not that of the window.
            Assert.Equal((720, 1280), (png.Width, png.Height));
            // A blank picture has only a handful of colours, far below 500.
            Assert.True(png.DistinctColours() > 500, file + " looks blank");
        }
        using (var folder = DataFolder.Open(data))
        using (var prefs = new SqlitePreferenceStore(folder))
        {
            // Reading the store after the exit shows that both choices were saved and not merely
            // displayed.
            Assert.Equal("English", prefs.GetString(PrefsKeys.PlayerLanguages));
            Assert.Equal(1, prefs.GetInt(FortuneMerge.Game.Flow.Tools.CoinNotation.PrefsKey));
        }
    }
}
