using System.Diagnostics;

namespace FortuneMerge.Testing;

/// <summary>
/// A small tmpfs of its own (mounting needs root, as on the build machines); the test is skipped where it cannot
/// be mounted. Filling it plays a full disk for real, errno and all.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    private readonly string _mountPoint;

    private SmallDisk(string mountPoint) => _mountPoint = mountPoint;

    /// <summary>A mounted disk, or null and why not (the caller skips its test with that reason).</summary>
    public static (SmallDisk? Disk, string? Why) Mount(int megabytes)
    {
        if (!OperatingSystem.IsLinux()) return (null, "a tmpfs needs Linux");
        var point = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "fm-small-disk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(point);
        var (code, output) = Run("mount", "-t", "tmpfs", "-o", $"size={megabytes}m", "tmpfs", point);
        if (code == 0) return (new SmallDisk(point), null);
        Directory.Delete(point);
        return (null, $"cannot mount a {megabytes} MB tmpfs here (mount says: {output.Trim()}): the full-disk test needs root");
    }

    public string Path => _mountPoint;

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Fills the disk with filler files, the first of about <paramref name="firstBytes"/>, until no byte is left.</summary>
    public void Fill(long firstBytes)
    {
        Write(File("filler-freeable"), firstBytes);
        Write(File("filler-rest"), long.MaxValue);
    }

    public long FreeBytes => new DriveInfo(Path).AvailableFreeSpace;

    private static void Write(string path, long bytes)
    {
        var chunk = new byte[4096];
        using var f = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1);
        try
        {
            for (long n = 0; n < bytes; n += chunk.Length) f.Write(chunk);
            f.Flush();
        }
        catch (IOException)
        {
            // The disk is full: what fitted stays.
        }
    }

    public void Dispose()
    {
        Run("umount", "-l", _mountPoint);
        try { Directory.Delete(_mountPoint, recursive: true); }
        catch (IOException) { }
    }

    private static (int, string) Run(string file, params string[] args)
    {
        try
        {
            var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) info.ArgumentList.Add(a);
            using var p = Process.Start(info)!;
            var output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
            p.WaitForExit();
            return (p.ExitCode, output);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (-1, e.Message);
        }
    }
}
