using System.Text.RegularExpressions;
using FortuneMerge.Protocol.Tables;
using FortuneMerge.Server.Rules;
using FortuneMerge.Server.Storage;
using FortuneMerge.Server.Tables;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Server.Admin;

/// <summary>The tables the rules pay by: the content folder's files, each replaced by the newest version an
/// operator loaded into the database. A new version is read whole by the server's own table reader and its rules
/// before it goes into force; every server on the database takes it up at its next refresh.</summary>
internal sealed partial class LiveTables(string contentRoot, GameServerOptions options, RuleServices services, IGameStore store, ILogger log)
    : BackgroundPart
{
    // Table versions operators loaded before this start rule from the first request.
    protected override Task OnStartingAsync(CancellationToken cancel) => RefreshAsync(cancel);

    private readonly SemaphoreSlim _gate = new(1, 1);
    private volatile State _state = new(new Dictionary<string, (int, string)>());

    private sealed record State(IReadOnlyDictionary<string, (int Version, string Text)> Loaded)
    {
        public IReadOnlyDictionary<string, string> Texts => Loaded.ToDictionary(p => p.Key, p => p.Value.Text);
    }

    /// <summary>A table refused, with the line of its text at fault (1-based; 0 when no one line is).</summary>
    public sealed record Problem(int Line, string Reason);

    public static IReadOnlyList<string> Names => ServerTables.FileNames;

    /// <summary>The version in force: 0 for the content folder's file.</summary>
    public int VersionOf(string name) => _state.Loaded.TryGetValue(name, out var v) ? v.Version : 0;

    public string TextOf(string name) =>
        _state.Loaded.TryGetValue(name, out var v) ? v.Text : File.ReadAllText(Path.Combine(contentRoot, "Form", name + ".txt"));

    /// <summary>Checks <paramref name="text"/> as the new version of <paramref name="name"/>; null when it may replace the one in force.</summary>
    public Problem? Check(string name, string text, out ServerTables? tables, out RuleSettings? settings)
    {
        tables = null;
        settings = null;
        if (!Names.Contains(name)) return new Problem(0, $"no table is named \"{name}\"");
        if (string.IsNullOrWhiteSpace(text)) return new Problem(0, "the table is empty");
        var keyValues = name == "constConfigInfo";
        // A table without a record pays nothing at all; one whose first record fails is told below with its line.
        var failed = false;
        if (keyValues ? TableText.ReadKeyValues(text).Count == 0 : TableText.ReadRecords(text, name, _ => 0, _ => failed = true).Count == 0 && !failed)
            return new Problem(0, "the table has no records");
        if (!keyValues)
        {
            // The reader takes a missing column for zeros: a column the version in force has must stay.
            var header = TableText.SplitLines(text)[0];
            var missing = TableText.SplitLines(TextOf(name)).FirstOrDefault()?.FirstOrDefault(c => c.Length > 0 && !header.Contains(c));
            if (missing is not null) return new Problem(1, $"column \"{missing}\" is missing (the table in force has it)");
        }

        var current = _state.Texts;
        var before = new List<string>();
        var errors = new List<string>();
        try
        {
            ServerTables.Load(contentRoot, before.Add, current);
            var replaced = new Dictionary<string, string>(current) { [name] = text };
            tables = ServerTables.Load(contentRoot, errors.Add, replaced);
            foreach (var known in before) errors.Remove(known);
            if (errors.Count > 0)
            {
                tables = null;
                return new Problem(LineOf(text, errors), string.Join(" ", errors.Where(e => !e.StartsWith(TableNameLine, StringComparison.Ordinal))
                    .Select(e => e == TableText.FirstColumnError ? "the first column must be a unique integer" : e)));
            }
            // The rules read their numbers from the tables: what they cannot read refuses the table too.
            settings = RuleSettings.From(tables, options);
            _ = HonestPace.From(tables, RuleSettings.MaxFortuneLevel, settings.HonestPaceMargin);
            return null;
        }
        catch (Exception e) when (e is InvalidDataException or FormatException or ArgumentException or KeyNotFoundException or OverflowException)
        {
            tables = null;
            settings = null;
            return new Problem(0, e.Message);
        }
    }

    /// <summary>Checks and stores a new version, puts it in force here; the version number, or the problem.</summary>
    public async Task<(int Version, Problem? Problem)> LoadAsync(string name, string text, string operatorName, long now, CancellationToken cancel)
    {
        text = ShippedLineEnds(text);
        await _gate.WaitAsync(cancel);
        try
        {
            var problem = Check(name, text, out var tables, out var settings);
            if (problem is not null) return (0, problem);
            var version = await store.WriteAsync(d =>
            {
                var v = d.Admin().AddTableVersion(name, text, now, operatorName);
                d.Admin().Audit(now, operatorName, "table.load", name, $"version {v}, {text.Length} characters");
                return v;
            }, cancel);
            services.Replace(tables!, settings!);
            _state = new State(new Dictionary<string, (int, string)>(_state.Loaded) { [name] = (version, text) });
            log.LogInformation("Table {Table} version {Version} loaded by operator {Operator}", name, version, operatorName);
            return (version, null);
        }
        finally
        {
            _gate.Release();
        }
    }

    /// <summary>Takes up the versions other servers stored since the last look. A stored version this server
    /// cannot read (a newer build's) is logged and the one in force kept.</summary>
    public async Task RefreshAsync(CancellationToken cancel)
    {
        var latest = await store.ReadAsync(d => d.Admin().LatestTableVersions(), cancel);
        var changed = latest.Where(v => Names.Contains(v.Name) && v.Version != VersionOf(v.Name)).ToList();
        if (changed.Count == 0) return;
        await _gate.WaitAsync(cancel);
        try
        {
            var bodies = await store.ReadAsync(d => changed.Select(v => (v.Name, v.Version, Text: d.Admin().TableBody(v.Name, v.Version)!)).ToList(), cancel);
            var loaded = new Dictionary<string, (int, string)>(_state.Loaded);
            foreach (var (tableName, version, text) in bodies) loaded[tableName] = (version, text);
            var errors = new List<string>();
            ServerTables tables;
            RuleSettings settings;
            try
            {
                tables = ServerTables.Load(contentRoot, errors.Add, loaded.ToDictionary(p => p.Key, p => p.Value.Item2));
                settings = RuleSettings.From(tables, options);
            }
            catch (Exception e) when (e is InvalidDataException or FormatException or FileNotFoundException)
            {
                log.LogError("Stored table versions not taken up: {Error}", e.Message);
                return;
            }
            foreach (var error in errors) log.LogError("Table: {Error}", error);
            services.Replace(tables, settings);
            _state = new State(loaded);
            foreach (var (tableName, version, _) in bodies) log.LogInformation("Table {Table} version {Version} taken up", tableName, version);
        }
        finally
        {
            _gate.Release();
        }
    }

    /// <summary>The reader splits lines at CR, as the shipped files end them; a browser's text area sends LF alone.</summary>
    public static string ShippedLineEnds(string text) => text.Replace("\r\n", "\n", StringComparison.Ordinal).Replace("\r", "\n", StringComparison.Ordinal)
        .Replace("\n", "\r\n", StringComparison.Ordinal);

    // The reader's second line of a failure names the table and the record, both told already.
    private const string TableNameLine = "表名";

    private static int LineOf(string text, List<string> errors)
    {
        var lines = text.Split('\n');
        var id = errors.Select(e => RecordId().Match(e)).FirstOrDefault(m => m.Success)?.Groups[1].Value;
        for (var i = 1; i < lines.Length; i++)
        {
            var first = lines[i].Split('\t')[0].Trim('\r', ' ', '\uFEFF');
            if (first.Length == 0 || first.StartsWith('#')) continue;
            var isInt = TableText.TryInt(first, out _);
            if (id is not null && id != "0" ? first == id : !isInt) return i + 1;
        }
        return 0;
    }

    [GeneratedRegex(@"ID：\s*(-?\d+)")]
    private static partial Regex RecordId();
}
