using FortuneMerge.Platform;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace FortuneMerge.Desktop.Tests;

/// <summary>
/// The window opens while the data folder and the embedded server open beside it, and closes before the server
/// stops: what that must not cost (a refusal's message, the first login, the save and the offline notice at quit).
/// </summary>
public class StartAndQuitWindowTests(ITestOutputHelper output)
{
    [Fact]
    public void A_returning_start_logs_in_to_the_server_started_beside_the_window_and_its_quit_still_sends_the_save_and_the_offline_notice()
    {
        if (!WindowDisplay.TryFind(output, out var wrapper)) return;
        var data = GameProcess.NewDataDir();
        var first = Path.Combine(data, "first.txt");
        File.WriteAllText(first, "waitfor Toggle 30\nclick Toggle\nclick BeginGameButton\nwaitfor BtnBuyTower 30\nquit\n");
        var made = GameProcess.Run(["--seconds", "60", "--script", first], data, wrapper: wrapper);
        Assert.True(made.ExitCode == 0, made.ToString() + made.Log);
        var before = ServerRecord(data);
        Assert.True(before.Offline > 0, "the first run's quit told the server nothing");

        // The server's clock counts seconds: the second quit must come in a later one.
        Thread.Sleep(1100);
        var again = Path.Combine(data, "again.txt");
        File.WriteAllText(again, "waitfor BtnBuyTower 30\nquit\n");
        var r = GameProcess.Run(["--seconds", "60", "--script", again], data, wrapper: wrapper);
        Assert.True(r.ExitCode == 0, r.ToString() + r.Log);
        Assert.Contains("有网 - UID登录", r.Log);
        Assert.Contains("用户ID:", r.Log);
        Assert.DoesNotContain("退出时仍有请求未完成", r.Log);
        var after = ServerRecord(data);
        Assert.True(after.Offline > before.Offline, $"offline time {before.Offline} → {after.Offline}");
        Assert.True(after.SaveCounter > before.SaveCounter, $"cloud save {before.SaveCounter} → {after.SaveCounter}");
        // The window closes while those travel and the server stops beside the save's last write: the local save
        // (the window's place goes with its last flush) and the log's last line still reach the disk.
        Assert.Matches(@"^-?\d+,-?\d+,\d+,\d+$", PrefsValue(data, Window.WindowPlacement.Key));
        Assert.Contains("游戏结束:", r.Log);
    }

    private static string? PrefsValue(string data, string key)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(data, SqlitePreferenceStore.FileName), Mode = SqliteOpenMode.ReadOnly, Pooling = false,
        }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT value FROM prefs WHERE key = $key";
        cmd.Parameters.AddWithValue("$key", key);
        return cmd.ExecuteScalar() as string;
    }

    [Theory]
    [InlineData("game.lock")] // found as the folder opens
    [InlineData("prefs.db")] // found after the log, the server and the crash reports are under way
    public void A_data_folder_found_unusable_while_the_window_opens_closes_it_and_says_why_in_a_small_window(string inTheWay)
    {
        if (!WindowDisplay.TryFind(output, out var wrapper)) return;
        var data = GameProcess.NewDataDir();
        Directory.CreateDirectory(Path.Combine(data, inTheWay));
        var shot = WindowDisplay.Kept($"window-refused-{inTheWay}.png");
        var r = GameProcess.Run(["--frames", "10", "--screenshot", shot], data, wrapper: wrapper);
        Assert.True(r.ExitCode == DesktopApp.ExitFailure, r.ToString());
        Assert.Contains(Path.Combine(data, inTheWay), r.Errors);
        Assert.DoesNotContain("   at ", r.All);
        // The message's own window, not the game's.
        var png = PngImage.Load(shot);
        Assert.Equal((600, 340), (png.Width, png.Height));
        Assert.True(png.DistinctColours() > 20);
    }

    private static (long Offline, long SaveCounter) ServerRecord(string data)
    {
        var db = Path.Combine(data, DesktopNetwork.ServerFolder, "game.db");
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT a.offline_time, COALESCE(s.save_counter, 0) FROM accounts a LEFT JOIN cloud_saves s ON s.user_id = a.user_id";
        using var reader = cmd.ExecuteReader();
        Assert.True(reader.Read(), "no account on the server");
        return (reader.IsDBNull(0) ? 0 : reader.GetInt64(0), reader.GetInt64(1));
    }
}
