using FortuneMerge.Server.Tables;

namespace FortuneMerge.Server.Rules;

/// <summary>What every rule reads: the tables, the settings, the clock and the draw source.
/// Draws happen inside the store's single write transaction, so one <see cref="Random"/> serves all.</summary>
public sealed record RuleServices(ServerTables Tables, RuleSettings Settings, ServerClock Clock, Random Random, byte[] BubbleSeed);
