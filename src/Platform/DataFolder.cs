using System.Runtime.InteropServices;

namespace FortuneMerge.Platform;

/// <summary>
/// The folder that holds the player's data (prefs.db, log.txt, the device id). Opening it takes a lock
/// file that only one process can hold; the OS drops the lock when the process ends, even by a crash,
/// so a stale lock never keeps the game from starting.
/// </summary>
public sealed class DataFolder : IDisposable
{
    public const string AppFolderName = "FortuneMerge";
    public const string LockFileName = "game.lock";

    private FileStream? _lock;

    private DataFolder(string path, FileStream lockStream)
    {
        Path = path;
        _lock = lockStream;
    }

    public string Path { get; }

    public bool IsDisposed => _lock == null;

    /// <summary>The full path of a file in this folder.</summary>
    public string PathOf(string fileName) => System.IO.Path.Combine(Path, fileName);

    /// <summary>
    /// Creates the folder (the given path, else the per-user default) and takes its lock.
    /// Throws <see cref="DataFolderInUseException"/> when another process holds it.
    /// </summary>
    public static DataFolder Open(string? path = null)
    {
        var full = System.IO.Path.GetFullPath(string.IsNullOrWhiteSpace(path) ? DefaultPath() : path);
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var problem = File.Exists(full) ? DataFolderProblem.InTheWay(full) : DataFolderProblem.From(e, full) ?? DataFolderProblem.NotWritable(full);
            throw new DataFolderProblemException(problem, e);
        }
        var lockPath = System.IO.Path.Combine(full, LockFileName);
        FileStream stream;
        try
        {
            // FileShare.None is a real lock on every OS (.NET uses flock on Unix).
            stream = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            throw new DataFolderInUseException(full, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A lock file that cannot be made means the folder cannot be written; one that exists and cannot be
            // opened is itself the trouble (read-only, or a folder of that name).
            var problem = Directory.Exists(lockPath) ? DataFolderProblem.InTheWay(lockPath)
                : File.Exists(lockPath) ? DataFolderProblem.From(e, full, lockPath) ?? DataFolderProblem.NotWritable(lockPath)
                : DataFolderProblem.From(e, full) ?? DataFolderProblem.NotWritable(full);
            throw new DataFolderProblemException(problem, e);
        }

        try
        {
            // The pid is only a hint for someone looking at the folder; the lock is the open handle.
            stream.SetLength(0);
            var text = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n");
            stream.Write(text);
            stream.Flush();
        }
        catch (IOException)
        {
            // The hint is optional.
        }
        return new DataFolder(full, stream);
    }

    /// <summary>The per-user data folder of this OS.</summary>
    public static string DefaultPath()
    {
        return DefaultPathFor(HostOS.Current, Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));
    }

    internal static string DefaultPathFor(OSPlatform os, Func<string, string?> env, string home, string appData)
    {
        if (os == OSPlatform.Windows)
            return System.IO.Path.Combine(appData, AppFolderName);
        if (os == OSPlatform.OSX)
            return System.IO.Path.Combine(home, "Library", "Application Support", AppFolderName);
        // XDG says a relative value is invalid and must be ignored.
        var xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg))
            return System.IO.Path.Combine(xdg, AppFolderName);
        return System.IO.Path.Combine(home, ".local", "share", AppFolderName);
    }

    private static bool IsSharingViolation(IOException e)
    {
        if (e.GetType() != typeof(IOException)) return false;
        // Windows: ERROR_SHARING_VIOLATION / ERROR_LOCK_VIOLATION. Unix: flock's EWOULDBLOCK (11 Linux, 35 macOS).
        if (OperatingSystem.IsWindows()) return (e.HResult & 0xFFFF) is 32 or 33;
        return e.HResult is 11 or 35;
    }

    /// <summary>Releases the lock. Dispose the stores that live in the folder first.</summary>
    public void Dispose()
    {
        var l = _lock;
        _lock = null;
        l?.Dispose();
    }
}
