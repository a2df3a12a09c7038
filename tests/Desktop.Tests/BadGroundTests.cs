using System.Diagnostics;
using FortuneMerge.Platform;
using FortuneMerge.Protocol;

namespace FortuneMerge.Desktop.Tests;

/// <summary>
/// A data folder the game cannot use ends the run with one clear message (what, where, what to do) in Chinese
/// and English and exit code 1; the stack trace goes to the log file only, and nothing already saved is lost.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class BadGroundTests
{
    public enum Ground { StoreIsAFolder, ReadOnlyFolder, ReadOnlyStore, LockIsAFolder }

    [Theory]
    [InlineData(Ground.StoreIsAFolder, "prefs.db", "--data-dir")]
    [InlineData(Ground.ReadOnlyFolder, "", "permissions")]
    [InlineData(Ground.ReadOnlyStore, "prefs.db", "permissions")]
    [InlineData(Ground.LockIsAFolder, "game.lock", "--data-dir")]
    public void A_data_folder_that_cannot_be_used_ends_with_a_clear_message_and_keeps_what_was_saved(Ground ground, string file, string advice)
    {
        var data = GameProcess.NewDataDir();
        var saved = "";
        if (ground == Ground.ReadOnlyStore)
        {
            // A first run leaves a real save behind.
            Assert.Equal(0, GameProcess.Run(["--headless", "--frames", "30", "--server", "none"], data, display: null).ExitCode);
            saved = Convert.ToHexString(File.ReadAllBytes(Path.Combine(data, "prefs.db")));
        }
        var path = Path.Combine(data, file);
        if (ground == Ground.StoreIsAFolder) Directory.CreateDirectory(Path.Combine(data, "prefs.db"));
        if (ground == Ground.LockIsAFolder) Directory.CreateDirectory(Path.Combine(data, "game.lock"));
        var frozen = ground switch
        {
            Ground.ReadOnlyFolder => ReadOnly.Make(data),
            Ground.ReadOnlyStore => ReadOnly.Make(path),
            _ => null,
        };
        GameProcess.Result r;
        try
        {
            r = GameProcess.Run(["--headless", "--frames", "30", "--server", "none"], data, display: null);
        }
        finally
        {
            frozen?.Dispose();
        }

        Assert.True(r.ExitCode == DesktopApp.ExitFailure, r.ToString());
        Assert.Contains(Path.TrimEndingDirectorySeparator(path), r.Errors);
        Assert.Contains(advice, r.Errors);
        Assert.Matches("[\u4e00-\u9fff]", r.Errors);
        Assert.DoesNotContain("   at ", r.All);
        Assert.DoesNotContain("未处理的异常", r.All);
        if (File.Exists(Path.Combine(data, "log.txt"))) Assert.Contains("   at ", r.Log);
        if (ground == Ground.ReadOnlyStore)
            Assert.Equal(saved, Convert.ToHexString(File.ReadAllBytes(path)));
    }

    [SkippableFact]
    public void A_full_disk_at_start_ends_with_its_message_and_exit_1_and_the_save_survives()
    {
        var (mounted, why) = SmallDisk.Mount(8);
        Skip.If(mounted == null, why);
        using var disk = mounted!;
        var data = Path.Combine(disk.Path, "data");
        Directory.CreateDirectory(data);
        Assert.Equal(0, GameProcess.Run(["--headless", "--frames", "30", "--server", "none"], data, display: null).ExitCode);
        var saved = Convert.ToHexString(File.ReadAllBytes(Path.Combine(data, "prefs.db")));
        disk.Fill(firstBytes: 0);

        var r = GameProcess.Run(["--headless", "--frames", "30", "--server", "none"], data, display: null);
        Assert.True(r.ExitCode == DesktopApp.ExitFailure, r.ToString());
        Assert.Contains("space", r.Errors);
        Assert.Matches("[\u4e00-\u9fff]", r.Errors);
        Assert.DoesNotContain("   at ", r.Output + r.Errors);
        Assert.Equal(saved, Convert.ToHexString(File.ReadAllBytes(Path.Combine(data, "prefs.db"))));
        // The save can still be rescued onto another disk.
        var rescue = Path.Combine(GameProcess.NewDataDir(), "rescue.json");
        var export = GameProcess.Run(["--export", rescue], data, display: null);
        Assert.True(export.ExitCode == 0, export.ToString());
        Assert.Null(SaveFile.Parse(File.ReadAllText(rescue)).Problem);
    }

    [Fact]
    public void A_log_file_that_cannot_be_written_does_not_stop_the_game()
    {
        var data = GameProcess.NewDataDir();
        Directory.CreateDirectory(Path.Combine(data, "log.txt"));
        var r = GameProcess.Run(["--headless", "--frames", "30", "--server", "none"], data, display: null);
        Assert.True(r.ExitCode == DesktopApp.ExitOk, r.ToString());
        Assert.True(File.Exists(Path.Combine(data, "prefs.db")));
    }
}

/// <summary>
/// Makes a file or folder read-only for real: tests run as root on CI, where permission bits do not stop
/// a write, so there the immutable attribute does it.
/// </summary>
// File modes and chattr are Unix tools; the bad-ground tests run where the game's CI runs (Linux).
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
internal sealed class ReadOnly : IDisposable
{
    private readonly string _path;
    private readonly UnixFileMode _mode;

    private ReadOnly(string path, UnixFileMode mode)
    {
        _path = path;
        _mode = mode;
    }

    public static ReadOnly Make(string path)
    {
        var mode = File.GetUnixFileMode(path);
        if (Environment.IsPrivilegedProcess) Chattr("+i", path);
        else File.SetUnixFileMode(path, mode & ~(UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite));
        return new ReadOnly(path, mode);
    }

    public void Dispose()
    {
        if (Environment.IsPrivilegedProcess) Chattr("-i", _path);
        else File.SetUnixFileMode(_path, _mode);
    }

    private static void Chattr(string flag, string path)
    {
        using var p = Process.Start(new ProcessStartInfo("chattr") { ArgumentList = { flag, path }, RedirectStandardError = true })!;
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"chattr {flag} {path}: {p.StandardError.ReadToEnd()}");
    }
}
