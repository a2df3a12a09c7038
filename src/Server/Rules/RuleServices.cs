using FortuneMerge.Server.Tables;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace FortuneMerge.Server.Rules;

/// <summary>What every rule reads: the tables, the settings, the clock and the draw source.
/// Draws happen inside the store's single write transaction, so one <see cref="Random"/> serves all.</summary>
public sealed record RuleServices(ServerTables Tables, RuleSettings Settings, ServerClock Clock, Random Random, byte[] BubbleSeed)
{
    /// <summary>The earliest account age of each fortune level, played out from the tables at start.</summary>
    public HonestPace Pace { get; init; } = HonestPace.From(Tables, RuleSettings.MaxFortuneLevel, Settings.HonestPaceMargin);
    /// <summary>Where refusals that look like cheating are written.</summary>
    public ILogger Log { get; init; } = NullLogger.Instance;
}
