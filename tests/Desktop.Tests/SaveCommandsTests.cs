/*
 * Runs the real game program as a child process to test moving a save between data folders, from
 * the command line and from the settings screen. Each test first plays briefly so that the folder
 * holds a save, then exports it, imports a file and exports again. Success is judged from exit
 * codes, printed text, the log and the files left in the backups folder. Two exports are compared
 * through Entries, which leaves out the part that differs between runs.
 */
namespace FortuneMerge.Desktop.Tests;

public sealed class SaveCommandsTests
{
    private static readonly string[] Play = ["--headless", "--frames", "30", "--server", "none"];

    [Fact]
    public void A_save_exported_from_one_folder_and_imported_into_another_comes_back_whole_and_the_old_one_is_backed_up()
    {
        var from = GameProcess.NewDataDir();
        Assert.Equal(0, GameProcess.Run(Play, from, display: null).ExitCode);
        // The file goes beside the data folder under a random name, so neither folder contains it
        // and parallel runs cannot collide.
        var file = Path.Combine(from, "..", Guid.NewGuid().ToString("N") + ".json");
        var export = GameProcess.Run(["--export", file], from, display: null);
        Assert.True(export.ExitCode == 0, export.ToString());

        var to = GameProcess.NewDataDir();
        Assert.Equal(0, GameProcess.Run(Play, to, display: null).ExitCode);
        // Without --yes and without a terminal nobody can answer: its own exit code, the hint, and nothing replaced.
        int Backups() => Directory.Exists(Path.Combine(to, "backups")) ? Directory.GetFiles(Path.Combine(to, "backups"), "prefs-*.db").Length : 0;
        // Counts are compared, not checked against zero, so the test holds even if the play run
        // left a backup of its own.
        var backups = Backups();
        var unanswered = GameProcess.Run(["--import", file], to, display: null);
        Assert.True(unanswered.ExitCode == DesktopApp.ExitNoAnswer, unanswered.ToString());
        Assert.Contains("--yes", unanswered.Errors);
        Assert.Equal(backups, Backups());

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
    public void An_import_from_the_settings_backs_up_restarts_the_run_in_the_same_program_and_the_script_goes_on()
    {
        var data = GameProcess.NewDataDirAfterGuide();
        var script = Path.Combine(data, "import.txt");
        // One buy precedes the export and two follow it, so the board holds three entities when
        // the import takes it back to one.
        File.WriteAllText(script, string.Join("\n",
            "waitfor Toggle 30", "click Toggle", "click BeginGameButton", "waitfor BtnBuyTower 30", "buy",
            // Export puts the save's text on the clipboard; two more entities after it, then the import of it.
            "key Escape", "wait 1", "click BtnPlayerData", "wait 1", "click BtnExportSave", "key Escape", "wait 1", "key Escape", "wait 1",
            "buy", "buy",
            "key Escape", "wait 1", "click BtnPlayerData", "wait 1", "click BtnImportSave", "wait 0.5", "click BtnConfirmImport",
            "waitfor BtnSaveNoticeOk 30", "wait 1", "click BtnSaveNoticeOk", "wait 1", "buy", "quit") + "\n");
        // HOME points at the data folder because the exported file is looked for there afterwards.
        var r = GameProcess.Run(["--headless", "--script", script], data, display: null,
            environment: new Dictionary<string, string> { ["HOME"] = data });
        Assert.True(r.ExitCode == 0, r.ToString() + r.Log);
        Assert.Contains("游戏重新开始", r.Log);
        Assert.Single(Directory.GetFiles(data, "FortuneMerge-save-*.json"));
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(data, "backups"), "prefs-*.db"));
        // The board came back as exported (one entity), then the last buy added one.
        Assert.Contains("脚本: 棋盘 [1 1 0 0 0 0 0 0 0 0 0 0]", r.Log[r.Log.LastIndexOf("游戏重新开始", StringComparison.Ordinal)..]);
    }

    [Fact]
    public void A_damaged_file_is_refused_and_changes_nothing()
    {
        var data = GameProcess.NewDataDir();
        Assert.Equal(0, GameProcess.Run(Play, data, display: null).ExitCode);
        var before = Path.Combine(data, "before.json");
        Assert.Equal(0, GameProcess.Run(["--export", before], data, display: null).ExitCode);
        var bad = Path.Combine(data, "bad.json");
        // Renaming the key keeps the JSON well formed and leaves the checksum as exported. If the
        // text were not found, the file would stay good and the import would succeed, failing the
        // test.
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
        // Cuts from the entries to the checksum, so the export time is not compared. Both names
        // must be present in that order, otherwise the range throws.
        var text = File.ReadAllText(file);
        return text[text.IndexOf("\"entries\"", StringComparison.Ordinal)..text.IndexOf("\"checksum\"", StringComparison.Ordinal)];
    }
}
