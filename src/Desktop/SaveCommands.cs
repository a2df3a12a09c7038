/*
 * Moves a player's save between the preference store and a JSON file, and returns a process exit
 * code from each command. Export serialises the store and swaps the finished text into place.
 * Import works as a chain of early returns, from reading and parsing to checking values,
 * confirming and backing up, and the store is written only after the last of them. Results and the
 * question go to the given writer, failures to standard error.
 */
using System.Globalization;
using FortuneMerge.Game.Save;
using FortuneMerge.Platform;
using FortuneMerge.Protocol;

namespace FortuneMerge.Desktop;

/// <summary>
/// --export and --import: the whole save to a file and back, for players who script. An import is checked
/// completely (format, checksum, every value), shown, asked for, and made only after a backup of the current
/// save; a file that fails any check changes nothing.
/// </summary>
internal static class SaveCommands
{
    public static int Export(SqlitePreferenceStore prefs, string file, TextWriter output)
    {
        var text = SaveTransfer.Export(prefs, DateTime.UtcNow).ToJson();
        var full = Path.GetFullPath(file);
        // Written beside the target and moved over it only when complete, so a write that fails
        // halfway leaves an earlier export intact.
        var partial = full + ".partial";
        try
        {
            File.WriteAllText(partial, text);
            File.Move(partial, full, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(partial);
            // The fallback covers exceptions that From does not turn into a problem of its own.
            var problem = DataFolderProblem.From(e, Path.GetDirectoryName(full)!, full) ?? DataFolderProblem.NotWritable(full);
            Console.Error.WriteLine($"存档没有导出 (the save was not exported):\n{problem.Message()}");
            return DesktopApp.ExitFailure;
        }
        output.WriteLine($"存档已导出到 {full} (the save was written to {full})");
        return DesktopApp.ExitOk;
    }

    public static int Import(SqlitePreferenceStore prefs, string file, bool yes, TextReader input, TextWriter output)
    {
        string text;
        try
        {
            var info = new FileInfo(file);
            if (!info.Exists) return Refuse($"找不到文件 {file} (no such file: {file})");
            // Tested before reading, so an oversized file is never loaded into memory; exactly
            // MaxBytes still passes.
            if (info.Length > SaveFile.MaxBytes) return Refuse($"{file} 太大，不是本游戏的存档 ({file} is too large to be one of our saves)");
            text = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Refuse($"无法读取 {file}：{e.Message} (cannot read {file}: {e.Message})");
        }

        var (save, problem) = SaveFile.ParseFormat(text);
        if (save == null) return Refuse(problem!);
        var wrong = SaveSchema.CheckFile(save.Entries);
        // At most five problems are shown, one per line, though a single one is enough to refuse.
        if (wrong.Count > 0) return Refuse(string.Join("\n", wrong.Take(5)));

        var s = SaveTransfer.Summarise(save);
        output.WriteLine("这个存档 (this save):");
        output.WriteLine($"  最高等级 (highest level): {s.HighestLevel}");
        output.WriteLine($"  金币 (coins): {s.Coins.ToString(CultureInfo.InvariantCulture)}");
        // Days come first: 93784 seconds prints as 1.02:03:04, and anything under a day starts
        // with 0.
        output.WriteLine($"  游戏时间 (play time): {TimeSpan.FromSeconds(s.PlaySeconds):d\\.hh\\:mm\\:ss}");
        output.WriteLine($"  保存于 (saved): {s.SavedUtc.ToLocalTime():yyyy-MM-dd HH:mm}");
        if (!yes)
        {
            output.Write("用它替换当前的存档吗？当前存档会先备份。[y/N] (replace the current save with it? it is backed up first) ");
            // ReadLine gives null only when the input has ended; a bare Enter gives an empty
            // string, which counts as a no below.
            var answer = input.ReadLine()?.Trim();
            if (answer == null)
            {
                // No terminal (or an input that ended): nobody can answer, so nothing is replaced, and the run says so.
                output.WriteLine();
                Console.Error.WriteLine("没有人能回复这个问题，所以没有替换任何东西；不经询问就替换请加 --yes " +
                    "(nobody can answer the question, so nothing was replaced; add --yes to replace without asking)");
                return DesktopApp.ExitNoAnswer;
            }
            // The match is exact after trimming, so "Yes" or "YES" declines too. Declining is a
            // valid choice and exits with ExitOk, unlike the unanswered case above.
            if (answer is not ("y" or "Y" or "yes" or "是"))
            {
                output.WriteLine("没有替换任何东西 (nothing was replaced)");
                return DesktopApp.ExitOk;
            }
        }

        // Must run before Apply, which replaces the values being backed up. Null means the backup
        // failed; an empty string means there was nothing to back up.
        var backup = prefs.BackUp(DateTime.Now);
        if (backup == null) return Refuse("当前存档无法备份，所以没有替换 (the current save could not be backed up, so nothing was replaced)");
        SaveTransfer.Apply(prefs, save);
        if (prefs.WriteFailure is { } failure)
            return Refuse($"新存档没能写入磁盘：{failure.Detail}；原存档的备份在 {backup} (the imported save could not be written: {failure.Detail}; the old save is backed up in {backup})");
        output.WriteLine(backup.Length == 0
            ? "存档已导入；原来的存档是空的，无需备份 (the save was imported; the old one was empty, so nothing needed backing up)"
            : $"存档已导入；原来的存档备份在 {backup} (the save was imported; the old one is backed up in {backup})");
        return DesktopApp.ExitOk;
    }

    private static int Refuse(string why)
    {
        Console.Error.WriteLine("存档没有导入，什么都没有改变 (the save was not imported; nothing was changed):");
        Console.Error.WriteLine(why);
        return DesktopApp.ExitFailure;
    }

    private static void TryDelete(string path)
    {
        // Failures are swallowed so that the clean-up cannot hide the export error about to be
        // reported.
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
