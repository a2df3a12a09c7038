using FortuneMerge.Server.Tables;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace FortuneMerge.Server.Rules;

/// <summary>What every rule reads: the tables, the settings, the clock and the draw source.
/// Draws happen inside the store's single write transaction, so one <see cref="Random"/> serves all.</summary>
public sealed record RuleServices(ServerTables Tables, RuleSettings Settings, ServerClock Clock, Random Random, byte[] BubbleSeed)
{
    // Tables, settings and pace change together when an operator loads a new table version.
    private volatile Loaded _loaded = new(Tables, Settings, HonestPace.From(Tables, RuleSettings.MaxFortuneLevel, Settings.HonestPaceMargin));

    private sealed record Loaded(ServerTables Tables, RuleSettings Settings, HonestPace Pace);

    public ServerTables Tables => _loaded.Tables;
    public RuleSettings Settings => _loaded.Settings;

    /// <summary>The earliest account age of each fortune level, played out from the tables at start.</summary>
    public HonestPace Pace { get => _loaded.Pace; init => _loaded = _loaded with { Pace = value }; }

    /// <summary>Puts new tables in force; a request under way finishes with the ones it began with or these.</summary>
    public void Replace(ServerTables tables, RuleSettings settings) =>
        _loaded = new Loaded(tables, settings, HonestPace.From(tables, RuleSettings.MaxFortuneLevel, settings.HonestPaceMargin));
    /// <summary>Where refusals that look like cheating are written.</summary>
    public ILogger Log { get; init; } = NullLogger.Instance;
}
