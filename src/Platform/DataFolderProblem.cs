using Microsoft.Data.Sqlite;

namespace FortuneMerge.Platform;

/// <summary>
/// Why the data folder or its save could not be opened or written, said for the player: what happened,
/// which file or folder, and what to do, in Chinese and in English. The exception itself belongs in the log.
/// </summary>
public sealed record DataFolderProblem(DataFolderProblem.Kind What, string Path, string Chinese, string English)
{
    public enum Kind
    {
        /// <summary>Another game runs on this folder.</summary>
        InUse,
        /// <summary>A folder stands where a file must be, or a file where a folder must be.</summary>
        InTheWay,
        /// <summary>The folder or a file in it cannot be written.</summary>
        NotWritable,
        /// <summary>The disk is full.</summary>
        NoSpace,
        /// <summary>Any other failure of the disk or the file.</summary>
        Other,
    }

    // SQLite result codes (primary code: the low byte of an extended one).
    private const int SqlitePerm = 3;
    private const int SqliteReadOnly = 8;
    private const int SqliteIoErr = 10;
    private const int SqliteFull = 13;
    private const int SqliteCantOpen = 14;
    private const int SqliteAuth = 23;

    // errno values that .NET puts in an IOException's HResult on Unix.
    private const int ENoSpc = 28;
    private const int EDQuot = 122;
    private const int ERoFs = 30;
    private const int EIsDir = 21;
    private const int ENotDir = 20;

    /// <summary>Both languages, the player's first.</summary>
    public string Message(bool chineseFirst = true) =>
        chineseFirst ? Chinese + Environment.NewLine + English : English + Environment.NewLine + Chinese;

    /// <summary>The problem an exception from opening or writing the data folder stands for, or null for one that is not about the disk.</summary>
    /// <param name="folder">The data folder.</param>
    /// <param name="file">The file that was being opened or written, when known.</param>
    public static DataFolderProblem? From(Exception e, string folder, string? file = null)
    {
        var path = file ?? folder;
        switch (e)
        {
            case DataFolderInUseException inUse:
                return InUse(inUse.Folder);
            case SqliteException s:
                return (s.SqliteErrorCode & 0xFF) switch
                {
                    SqliteFull => NoSpace(folder),
                    SqliteReadOnly or SqlitePerm or SqliteAuth => NotWritable(path),
                    SqliteCantOpen or SqliteIoErr when Directory.Exists(path) && file != null => InTheWay(path),
                    // SQLite opens a file it may not write read-only and fails later, often as a plain I/O error.
                    SqliteCantOpen or SqliteIoErr when !CanWrite(path) => NotWritable(path),
                    SqliteCantOpen => NotWritable(path),
                    SqliteIoErr => Other(path, s.Message),
                    _ => null,
                };
            case UnauthorizedAccessException:
                return Directory.Exists(path) && file != null ? InTheWay(path) : NotWritable(path);
            case IOException io:
                var errno = io.HResult & 0xFFFF;
                if (errno is ENoSpc or EDQuot) return NoSpace(folder);
                if (errno == ERoFs) return NotWritable(path);
                if (errno is EIsDir or ENotDir) return InTheWay(path);
                if (OperatingSystem.IsWindows() && (io.HResult & 0xFFFF) is 0x70 or 0x27) return NoSpace(folder);
                return Other(path, io.Message);
            default:
                return null;
        }
    }

    private static bool CanWrite(string path)
    {
        try
        {
            if (Directory.Exists(path)) return true;
            if (!File.Exists(path)) return true;
            using var _ = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
            return true;
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException)
        {
            return false;
        }
    }

    public static DataFolderProblem InUse(string folder) => new(Kind.InUse, folder,
        $"游戏已经在运行，正在使用这个数据文件夹：{folder}\n请切换到已打开的游戏窗口；如需同时运行第二个游戏，请用 --data-dir 选择另一个文件夹。",
        $"FortuneMerge is already running on this data folder: {folder}\nSwitch to the game that is open, or start a second one with another folder (--data-dir).");

    public static DataFolderProblem InTheWay(string path) => new(Kind.InTheWay, path,
        $"无法打开存档：{path} 的类型不对（该是文件的地方是文件夹，或该是文件夹的地方是文件）。\n请把它移走或改名，或用 --data-dir 选择另一个文件夹。",
        $"Cannot open the save: {path} is in the way (a folder where a file belongs, or a file where a folder belongs).\nMove or rename it, or choose another folder with --data-dir.");

    public static DataFolderProblem NotWritable(string path) => new(Kind.NotWritable, path,
        $"无法写入存档：没有写入 {path} 的权限（或它是只读的）。\n请修改它的权限，让当前用户可以写入，或用 --data-dir 选择另一个文件夹。",
        $"Cannot write the save: {path} is read-only or may not be written by this user.\nFix its permissions so that you can write to it, or choose another folder with --data-dir.");

    public static DataFolderProblem NoSpace(string folder) => new(Kind.NoSpace, folder,
        $"磁盘已满，无法写入存档：{folder}\n请释放一些磁盘空间后重新启动游戏，或用 --data-dir 选择另一个磁盘上的文件夹。",
        $"The disk is full; the save cannot be written: {folder}\nFree some disk space and start the game again, or choose a folder on another disk with --data-dir.");

    public static DataFolderProblem Other(string path, string reason) => new(Kind.Other, path,
        $"无法读写存档：{path}（{reason}）\n请检查磁盘和这个文件夹，或用 --data-dir 选择另一个文件夹。",
        $"Cannot read or write the save: {path} ({reason}).\nCheck the disk and this folder, or choose another folder with --data-dir.");
}

/// <summary>Opening or writing the data folder failed for a reason the player can act on.</summary>
public sealed class DataFolderProblemException(DataFolderProblem problem, Exception inner)
    : IOException(problem.English, inner)
{
    public DataFolderProblem Problem { get; } = problem;
}
