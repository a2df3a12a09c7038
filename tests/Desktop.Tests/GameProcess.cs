using System.Diagnostics;
using System.Text;

namespace FortuneMerge.Desktop.Tests;

/// <summary>Runs the built desktop program (FortuneMerge.dll beside the tests) and collects what it says.</summary>
internal sealed class GameProcess
{
    public sealed record Result(int ExitCode, string Output, string Errors, string Log)
    {
        public string All => Output + "\n" + Errors;
        public override string ToString() => $"exit {ExitCode}\n--- stdout ---\n{Output}\n--- stderr ---\n{Errors}";
    }

    public static string Program => Path.Combine(AppContext.BaseDirectory, "FortuneMerge.dll");

    /// <summary>
    /// Runs the game with the arguments; a null display runs it with no display at all, and wrapping it in
    /// a command (xvfb-run) puts that in front. Killed after the timeout.
    /// </summary>
    public static Result Run(IEnumerable<string> args, string? dataDir = null, string? display = "",
        string[]? wrapper = null, int timeoutSeconds = 120, IReadOnlyDictionary<string, string>? environment = null)
    {
        var command = new List<string>();
        if (wrapper != null) command.AddRange(wrapper);
        command.Add("dotnet");
        command.Add(Program);
        command.AddRange(args);
        if (dataDir != null)
        {
            command.Add("--data-dir");
            command.Add(dataDir);
        }

        var psi = new ProcessStartInfo(command[0])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            // No terminal to answer a question: the input ends at once.
            RedirectStandardInput = true,
            UseShellExecute = false,
            StandardOutputEncoding = Encoding.UTF8,
            StandardErrorEncoding = Encoding.UTF8,
        };
        foreach (var a in command.Skip(1)) psi.ArgumentList.Add(a);
        if (display == null)
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        else if (display.Length > 0) psi.Environment["DISPLAY"] = display;
        if (environment != null)
            foreach (var (name, value) in environment) psi.Environment[name] = value;

        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start " + command[0]);
        p.StandardInput.Close();
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not end within {timeoutSeconds} s: {string.Join(' ', command)}");
        }
        p.WaitForExit();
        var log = dataDir != null && File.Exists(Path.Combine(dataDir, "log.txt"))
            ? File.ReadAllText(Path.Combine(dataDir, "log.txt"))
            : "";
        return new Result(p.ExitCode, stdout.Result, stderr.Result, log);
    }

    /// <summary>A new empty folder for one test's data.</summary>
    public static string NewDataDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "fortunemerge-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>A data folder of a player who has been through the first-run guide (its own window test plays it).</summary>
    public static string NewDataDirAfterGuide()
    {
        var dir = NewDataDir();
        using var folder = FortuneMerge.Platform.DataFolder.Open(dir);
        using var prefs = new FortuneMerge.Platform.SqlitePreferenceStore(folder);
        prefs.SetString(nameof(FortuneMerge.Game.Save.ESavePrefsType.GameGuide), "index\tstate\t\r0\tTrue\t\r1\tTrue\t\r2\tTrue\t\r3\tTrue\t\r");
        prefs.Flush();
        return dir;
    }

    public static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
        .Any(d => d.Length > 0 && File.Exists(Path.Combine(d, tool)));
}
