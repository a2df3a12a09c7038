namespace FortuneMerge.Desktop.Tests;

public sealed class SaveCommandsTests
{
    private static readonly string[] Play = ["--headless", "--frames", "30", "--server", "none"];

    [Fact]
    public void A_save_exported_from_one_folder_and_imported_into_another_comes_back_whole_and_the_old_one_is_backed_up()
    {
        var from = GameProcess.NewDataDir();
        Assert.Equal(0, GameProcess.Run(Play, from, display: null).ExitCode);
        var file = Path.Combine(from, "..", Guid.NewGuid().ToString("N") + ".json");
        var export = GameProcess.Run(["--export", file], from, display: null);
        Assert.True(export.ExitCode == 0, export.ToString());

        var to = GameProcess.NewDataDir();
        Assert.Equal(0, GameProcess.Run(Play, to, display: null).ExitCode);
        var import = GameProcess.Run(["--import", file, "--yes"], to, display: null);
        Assert.True(import.ExitCode == 0, import.ToString());
        Assert.Contains("最高等级 (highest level): 1", import.Output);
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(to, "backups"), "prefs-*.db"));

        // The imported save exports to the same entries (the export time aside).
        var again = file + ".again.json";
        Assert.Equal(0, GameProcess.Run(["--export", again], to, display: null).ExitCode);
        Assert.Equal(Entries(file), Entries(again));
    }

    [Fact]
    public void A_damaged_file_is_refused_and_changes_nothing()
    {
        var data = GameProcess.NewDataDir();
        Assert.Equal(0, GameProcess.Run(Play, data, display: null).ExitCode);
        var before = Path.Combine(data, "before.json");
        Assert.Equal(0, GameProcess.Run(["--export", before], data, display: null).ExitCode);
        var bad = Path.Combine(data, "bad.json");
        File.WriteAllText(bad, File.ReadAllText(before).Replace("\"PlayerMoney\"", "\"PlayerMoney2\""));

        var r = GameProcess.Run(["--import", bad, "--yes"], data, display: null);
        Assert.Equal(DesktopApp.ExitFailure, r.ExitCode);
        Assert.Contains("nothing was changed", r.Errors);
        var after = Path.Combine(data, "after.json");
        Assert.Equal(0, GameProcess.Run(["--export", after], data, display: null).ExitCode);
        Assert.Equal(Entries(before), Entries(after));
    }

    private static string Entries(string file)
    {
        var text = File.ReadAllText(file);
        return text[text.IndexOf("\"entries\"", StringComparison.Ordinal)..text.IndexOf("\"checksum\"", StringComparison.Ordinal)];
    }
}
