/*
 * Turns the argument list into an immutable record of settings through one shared
 * System.CommandLine root command. Checking goes in stages: custom parsers turn text into numbers
 * and modes, option validators judge a single value, and the command validator judges
 * combinations. Any recorded error makes Parse return text and no record. The option objects of
 * the nested CommandLine are also the keys by which Parse reads values, so a new option needs a
 * field there, a place in the constructor's list and a read in Parse. Usage invokes the same root
 * command.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;
using FortuneMerge.Desktop.Scripting;

namespace FortuneMerge.Desktop;

/// <summary>The command line of the desktop program (System.CommandLine; the usage text is generated from it).</summary>
public sealed record DesktopOptions
{
    public string? DataDirectory { get; init; }
    public bool Headless { get; init; }
    /// <summary>
    /// Frames and Seconds may both be given, and DesktopSession stops at whichever is reached
    /// first. With neither, a headless run ends once its script is finished.
    /// </summary>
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

    /// <summary>The usage text: the options, the script verbs as registered, the exit codes.</summary>
    public static string Usage
    {
        get
        {
            var writer = new StringWriter();
            // Invoke prints the generated help into the writer instead of the console. The exit
            // codes further down are typed by hand, so they must be kept in step with the
            // constants of DesktopApp.
            CommandLine.Root.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = writer });
            writer.WriteLine("Input script verbs (--script FILE, one a line):");
            foreach (var usage in ScriptVerbs.Usages) writer.WriteLine("  " + usage);
            writer.WriteLine();
            writer.WriteLine("Exit codes: 0 normal end, 1 failure (logged), 2 bad command line, 3 the script failed.");
            return writer.ToString();
        }
    }

    /// <summary>Reads the arguments; a bad command line gives an error text instead of options.</summary>
    public static (DesktopOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        var c = CommandLine.Instance;
        var result = c.Command.Parse(args);
        if (result.Errors.Count > 0) return (null, string.Join("; ", result.Errors.Select(e => e.Message)));

        // One option feeds two properties: "none" gives a null ServerUrl with NoServer true, while
        // leaving the option out gives null with NoServer false. A null ServerUrl alone therefore
        // does not mean the embedded server.
        var server = result.GetValue(c.Server);
        return (new DesktopOptions
        {
            DataDirectory = result.GetValue(c.DataDir),
            Headless = result.GetValue(c.Headless),
            Frames = result.GetValue(c.Frames),
            Seconds = result.GetValue(c.Seconds),
            Screenshot = result.GetValue(c.Screenshot),
            Script = result.GetValue(c.Script),
            Debug = result.GetValue(c.Debug),
            Help = result.Action is HelpAction,
            ServerUrl = server is "none" ? null : server,
            NoServer = server is "none",
            Offline = result.GetValue(c.Offline),
            ExportFile = result.GetValue(c.Export),
            ImportFile = result.GetValue(c.Import),
            Yes = result.GetValue(c.Yes),
            Ads = result.GetValue(c.Ads),
        }, null);
    }

    /// <summary>The options and their rules, built once.</summary>
    private sealed class CommandLine
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the options already exist when it
        /// attaches validators to them.
        /// </summary>
        public static readonly CommandLine Instance = new();
        public static RootCommand Root => Instance.Command;

        public readonly RootCommand Command = new("FortuneMerge — an idle merge game.");

        public readonly Option<string?> DataDir = new("--data-dir")
        {
            Description = "saved state, log and lock live here (default: the per-user data folder)",
            HelpName = "DIR",
        };

        public readonly Option<bool> Headless = new("--headless") { Description = "no window and no sound device; frames are stepped at a fixed 1/60 s" };

        /// <summary>
        /// NumberStyles.None takes digits only, so "+5", "-5" and "1,000" are refused, as is
        /// 3000000000, which overflows an int; 0 parses but fails the lower bound. The cast to int?
        /// gives the lambda a null to return for refusal.
        /// </summary>
        public readonly Option<int?> Frames = new("--frames")
        {
            Description = "quit after N frames",
            HelpName = "N",
            CustomParser = r => ParseOrError<int>(r, text =>
                int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1 ? n : (int?)null,
                "--frames needs a whole number of at least 1"),
        };

        /// <summary>
        /// Takes digits with an optional point, such as "0.5", but no sign or exponent. The
        /// IsFinite test catches a digit string too large for a double, which parses as infinity.
        /// </summary>
        public readonly Option<double?> Seconds = new("--seconds")
        {
            Description = "quit after S seconds of game time",
            HelpName = "S",
            CustomParser = r => ParseOrError<double>(r, text =>
                double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var s) && s > 0 && double.IsFinite(s) ? s : (double?)null,
                "--seconds needs a number above 0"),
        };

        public readonly Option<string?> Screenshot = new("--screenshot")
        {
            Description = "write a PNG of the last frame (720x1280, window mode only)",
            HelpName = "FILE",
        };

        public readonly Option<string?> Script = new("--script") { Description = "play an input script (verbs below)", HelpName = "FILE" };

        public readonly Option<bool> Debug = new("--debug") { Description = "debug log lines and the developer switches" };

        public readonly Option<string?> Server = new("--server")
        {
            Description = "use the game server at this base URL (ending in /pavro/) instead of the embedded one; none plays without any network",
            HelpName = "URL|none",
        };

        public readonly Option<bool> Offline = new("--offline") { Description = "start with the network unreachable (the no-network paths)" };

        public readonly Option<string?> Export = new("--export") { Description = "write the whole save into FILE and end", HelpName = "FILE" };

        public readonly Option<string?> Import = new("--import")
        {
            Description = "replace the save with FILE (checked, shown, asked; the old one is backed up) and end",
            HelpName = "FILE",
        };

        public readonly Option<bool> Yes = new("--yes") { Description = "with --import: replace without asking" };

        public readonly Option<FortuneMerge.Desktop.Ads.AdsMode> Ads = new("--ads")
        {
            Description = "adverts: normal (drawn with their lengths, default), instant (finished at once, for scripts and demos) or none (nothing ever loads)",
            HelpName = "MODE",
            DefaultValueFactory = _ => FortuneMerge.Desktop.Ads.AdsMode.Normal,
            CustomParser = r =>
            {
                var text = r.Tokens.Count > 0 ? r.Tokens[^1].Value : "";
                // The name matches in any case, so "NONE" works. Enum.TryParse also accepts
                // numbers: IsDefined refuses those that match no member, and int.TryParse refuses
                // the ones that do.
                if (Enum.TryParse<FortuneMerge.Desktop.Ads.AdsMode>(text, ignoreCase: true, out var mode) && Enum.IsDefined(mode) && !int.TryParse(text, out _))
                    return mode;
                r.AddError($"--ads needs normal, instant or none, not '{text}'");
                // This value goes unused, because the error just added makes Parse return no
                // options.
                return default;
            },
        };

        private CommandLine()
        {
            DataDir.Validators.Add(r =>
            {
                // An option left out reads as null and passes; only a given value that is empty or
                // blank is refused.
                if (r.GetValueOrDefault<string?>() is { } dir && dir.Trim().Length == 0) r.AddError("--data-dir needs a folder");
            });
            Screenshot.Validators.Add(r =>
            {
                if (r.GetValueOrDefault<string?>() is { } shot && !shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    r.AddError($"--screenshot writes a PNG: the file name must end in .png, not '{shot}'");
            });
            Server.Validators.Add(r =>
            {
                // The comparison is case-sensitive: "None" goes on to the URL check and fails
                // there, as it is no absolute URL.
                if (r.GetValueOrDefault<string?>() is not { } server || server == "none") return;
                // TryCreate has to come first, since uri is null when it fails and its Scheme
                // could not be read.
                if (!(Uri.TryCreate(server, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" && server.EndsWith('/')))
                    r.AddError($"--server needs a base URL such as http://127.0.0.1:9005/pavro/ (ending in /) or none, not '{server}'");
            });
            // The program has no version to show; the help option stays.
            foreach (var version in Command.Options.OfType<VersionOption>().ToArray()) Command.Options.Remove(version);
            // An option is recognised, and listed in the usage text, only once it is added to the
            // command; declaring its field is not enough.
            foreach (var option in new Option[] { DataDir, Headless, Frames, Seconds, Screenshot, Script, Debug, Server, Offline, Export, Import, Yes, Ads })
                Command.Options.Add(option);
            // A value that is the next option means the value was left out.
            foreach (var option in new Option<string?>[] { DataDir, Screenshot, Script, Server, Export, Import })
                option.Validators.Add(r =>
                {
                    // A null value compares as not true and passes. A file whose name really
                    // starts with two dashes has to be given with a path in front, such as
                    // "./--run.txt".
                    if (r.GetValueOrDefault<string?>()?.StartsWith("--", StringComparison.Ordinal) == true) r.AddError(option.Name + " needs a value");
                });
            // These rules look at two options at once, so they sit on the command, where both
            // results can be read.
            Command.Validators.Add(r =>
            {
                if (r.GetValue(Headless) && r.GetValue(Screenshot) != null)
                    r.AddError("--screenshot needs the window: it cannot be used with --headless");
                if (r.GetValue(Export) != null && r.GetValue(Import) != null) r.AddError("--export and --import cannot be given together");
                if (r.GetValue(Yes) && r.GetValue(Import) == null) r.AddError("--yes goes with --import");
            });
        }

        /// <summary>
        /// A null from parse means the text was refused; with T a struct, T? keeps that apart from
        /// a real value. For "--frames 0" the parser returns null and the error reads "--frames
        /// needs a whole number of at least 1, not '0'". An argument without tokens is tried as
        /// empty text, which both callers refuse.
        /// </summary>
        private static T? ParseOrError<T>(ArgumentResult r, Func<string, T?> parse, string rule) where T : struct
        {
            var text = r.Tokens.Count > 0 ? r.Tokens[^1].Value : "";
            if (parse(text) is { } value) return value;
            r.AddError($"{rule}, not '{text}'");
            return null;
        }
    }
}
