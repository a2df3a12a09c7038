using System.Globalization;

namespace FortuneMerge.Desktop;

/// <summary>The command line of the desktop program.</summary>
public sealed record DesktopOptions
{
    public string? DataDirectory { get; init; }
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public double? Seconds { get; init; }
    public string? Screenshot { get; init; }
    public string? Script { get; init; }
    public bool Debug { get; init; }
    public bool Help { get; init; }

    /// <summary>Another game server's base URL instead of the embedded one; null: the embedded server.</summary>
    public string? ServerUrl { get; init; }

    /// <summary>"--server none": no server and no network for the whole run.</summary>
    public bool NoServer { get; init; }

    /// <summary>How adverts run: the desktop ad network with its lengths, finished at once, or none at all.</summary>
    public FortuneMerge.Desktop.Ads.AdsMode Ads { get; init; } = FortuneMerge.Desktop.Ads.AdsMode.Normal;

    /// <summary>Writes the whole save of the data folder into this file and ends (no game is started).</summary>
    public string? ExportFile { get; init; }

    /// <summary>Replaces the save of the data folder with this file, after its checks and a backup, and ends.</summary>
    public string? ImportFile { get; init; }

    /// <summary>--import replaces without asking.</summary>
    public bool Yes { get; init; }

    /// <summary>Starts with reachability off (the script verb "network on" brings it back).</summary>
    public bool Offline { get; init; }

    public const string Usage = """
        FortuneMerge — an idle merge game.

        Usage: FortuneMerge [options]

          --data-dir DIR      saved state, log and lock live here (default: the per-user data folder)
          --headless          no window and no sound device; frames are stepped at a fixed 1/60 s
          --frames N          quit after N frames
          --seconds S         quit after S seconds of game time
          --screenshot FILE   write a PNG of the last frame (720x1280, window mode only)
          --script FILE       run an input script (see README: wait, click, press, move, release, key, screenshot)
          --debug             debug log lines and the developer switches
          --server URL|none   use the game server at this base URL (ending in /pavro/) instead of the
                              embedded one; none plays without any network
          --offline           start with the network unreachable (no-network paths)
          --export FILE       write the whole save into FILE and end
          --import FILE       replace the save with FILE (checked, shown, asked; the old one is backed up) and end
          --yes               with --import: replace without asking
          --ads MODE          adverts: normal (drawn with their lengths, default), instant (finished at
                              once, for scripts and demos) or none (nothing ever loads)
          --help              this text

        Exit codes: 0 normal end, 1 failure (logged), 2 bad command line, 3 the script failed.
        """;

    /// <summary>Reads the arguments; a bad command line gives an error text instead of options.</summary>
    public static (DesktopOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i] == "-h" ? "--help" : args[i];
            string? inlineValue = null;
            var eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inlineValue = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            if (!arg.StartsWith("--", StringComparison.Ordinal))
                return (null, $"unexpected argument '{args[i]}' (options start with --; see --help)");
            if (!seen.Add(arg))
                return (null, $"{arg} is given twice");

            string? error = null;
            string Value()
            {
                if (inlineValue != null) return inlineValue;
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    error = $"{arg} needs a value";
                    return "";
                }
                return args[++i];
            }

            bool Flag()
            {
                if (inlineValue == null) return true;
                error = $"{arg} takes no value";
                return false;
            }

            switch (arg)
            {
                case "--data-dir":
                    var dir = Value();
                    if (error == null && dir.Trim().Length == 0) error = "--data-dir needs a folder";
                    o = o with { DataDirectory = dir };
                    break;
                case "--headless": o = o with { Headless = Flag() }; break;
                case "--debug": o = o with { Debug = Flag() }; break;
                case "--help": o = o with { Help = Flag() }; break;
                case "--frames":
                    var f = Value();
                    if (error != null) break;
                    if (int.TryParse(f, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) && frames >= 1)
                        o = o with { Frames = frames };
                    else error = $"--frames needs a whole number of at least 1, not '{f}'";
                    break;
                case "--seconds":
                    var s = Value();
                    if (error != null) break;
                    if (double.TryParse(s, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var seconds)
                        && seconds > 0 && double.IsFinite(seconds))
                        o = o with { Seconds = seconds };
                    else error = $"--seconds needs a number above 0, not '{s}'";
                    break;
                case "--screenshot":
                    var shot = Value();
                    if (error == null && !shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        error = $"--screenshot writes a PNG: the file name must end in .png, not '{shot}'";
                    o = o with { Screenshot = shot };
                    break;
                case "--script":
                    o = o with { Script = Value() };
                    break;
                case "--server":
                    var server = Value();
                    if (error != null) break;
                    if (server == "none") o = o with { NoServer = true };
                    else if (Uri.TryCreate(server, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" && server.EndsWith('/'))
                        o = o with { ServerUrl = server };
                    else error = $"--server needs a base URL such as http://127.0.0.1:9005/pavro/ (ending in /) or none, not '{server}'";
                    break;
                case "--offline": o = o with { Offline = Flag() }; break;
                case "--export": o = o with { ExportFile = Value() }; break;
                case "--import": o = o with { ImportFile = Value() }; break;
                case "--yes": o = o with { Yes = Flag() }; break;
                case "--ads":
                    var ads = Value();
                    if (error != null) break;
                    if (Enum.TryParse<FortuneMerge.Desktop.Ads.AdsMode>(ads, ignoreCase: true, out var mode) && Enum.IsDefined(mode) && !int.TryParse(ads, out _))
                        o = o with { Ads = mode };
                    else error = $"--ads needs normal, instant or none, not '{ads}'";
                    break;
                default:
                    return (null, $"unknown option {arg} (see --help)");
            }
            if (error != null) return (null, error);
        }

        if (o is { Headless: true, Screenshot: not null })
            return (null, "--screenshot needs the window: it cannot be used with --headless");
        if (o.ExportFile != null && o.ImportFile != null) return (null, "--export and --import cannot be given together");
        if (o.Yes && o.ImportFile == null) return (null, "--yes goes with --import");
        return (o, null);
    }
}
