using System.Diagnostics;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Platform;

namespace FortuneMerge.Platform.Tests;

/// <summary>
/// A test with a folder of its own and the log lines it caused: those written through the logger it hands in, and
/// those its context writes through the static front (no other test's).
/// </summary>
public abstract class PlatformTest : IDisposable
{
    protected readonly TempFolder _dir = new();
    protected readonly MemoryLogSink _log = new();

    protected PlatformTest() => Log.AddLocalSink(_log);

    public void Dispose()
    {
        Log.RemoveLocalSink(_log);
        _dir.Dispose();
    }
}

/// <summary>An empty folder of its own for one test, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "fm-platform-" + Guid.NewGuid().ToString("N"));

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>Opens a data folder and its store together, the way the desktop game does.</summary>
public sealed class OpenStore : IDisposable
{
    public OpenStore(string path)
    {
        Folder = DataFolder.Open(path);
        try { Store = new SqlitePreferenceStore(Folder); }
        catch { Folder.Dispose(); throw; }
    }

    public DataFolder Folder { get; }
    public SqlitePreferenceStore Store { get; }

    public void Dispose()
    {
        Store.Dispose();
        Folder.Dispose();
    }
}

/// <summary>Runs the probe program (copied beside the tests) as a second process.</summary>
public static class Probe
{
    public static (int ExitCode, string Output) Run(string command, string folder)
    {
        var dll = System.IO.Path.Combine(AppContext.BaseDirectory, "FortuneMerge.PrefsProbe.dll");
        Assert.True(System.IO.File.Exists(dll), "probe not built beside the tests: " + dll);
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            StandardOutputEncoding = System.Text.Encoding.UTF8,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(dll);
        info.ArgumentList.Add(command);
        info.ArgumentList.Add(folder);
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "probe did not finish");
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
