/*
 * Defines the JSON bodies the console's API takes and returns, with AdminJson supplying their
 * serialization metadata at compile time. A type sent or received as a whole body must be listed
 * on AdminJson, arrays such as TableRow[] included; types nested in a listed one, such as Series,
 * come along with it. Property names become camelCase in the JSON, so renaming a record's property
 * changes what the client sees. That holds as well for the storage records used directly here,
 * such as Heartbeat and FrozenMark.
 */
using System.Text.Json.Serialization;
using FortuneMerge.Server.Storage;

namespace FortuneMerge.Server.Admin;

public sealed record ConsoleState(bool SignedIn, string? Operator, bool NeedsBootstrap, string Csrf);
/// <summary>
/// Every field may be null, since a request body can leave any of them out; check before use.
/// </summary>
public sealed record SignInRequest(string? Name, string? Password, string? Token);
public sealed record ErrorReply(string Error);
public sealed record Series(string[] Labels, long[] Values);
public sealed record EndpointStat(string Endpoint, long Requests, long Errors, double ErrorRate);
public sealed record StoreStat(string Kind, long Count, double MeanMs, double P50Ms, double P99Ms);
public sealed record OverviewReply(long Accounts, long PlayersToday, long PlayersWeek, Series NewAccounts, Series LoginsPerHour,
    EndpointStat[] Endpoints, StoreStat[] Store);
public sealed record ReasonRow(string Reason, string Currency, long[] PerDay, long PlayersToday, double PerPlayerToday, long? HonestPerPlayer);
public sealed record EarnerRow(long UserId, string? Name, long Diamonds, double TimesHonest, bool Frozen);
public sealed record EconomyReply(string[] Days, ReasonRow[] Reasons, EarnerRow[] TopEarners, long HonestDay, long AsOf);
public sealed record PlayerSummary(long UserId, string? Name, string InviteCode, string? DeviceId, long CreateTime, long LoginTime);
/// <summary>
/// Amounts are doubles and the currency is text here, while the storage LedgerEntry holds whole
/// numbers and an enum, so rows need converting and cannot be passed through.
/// </summary>
public sealed record LedgerRow(long Id, string Currency, string Reason, double Amount, double BalanceAfter, long At);
public sealed record SaveSummary(long Counter, long SavedAt, int? HighestLevel, string? Coins, int Characters);
public sealed record PlayerReply(PlayerSummary Account, long Diamond, double IphoneChip, double CoinBagChip, FrozenMark? Frozen,
    LedgerRow[] Ledger, PlayerSession[] Sessions, long? InvitedBy, string? InvitedWithCode, int PaidInvites, Invitee[] Invitees, SaveSummary? Save);
public sealed record ActionReply(string Done);
/// <summary>
/// The load fields can be null because a content folder's file, version 0 in LiveTables, has no
/// stored row to name a time or operator.
/// </summary>
public sealed record TableRow(string Name, int Version, long? LoadedAt, string? LoadedBy);
public sealed record TableTextReply(string Name, int Version, string Text);
public sealed record TableLoadRequest(string? Text);
/// <summary>
/// LiveTables.LoadAsync pairs version 0 with a problem, and a version of 1 or more with none.
/// </summary>
public sealed record TableLoadReply(bool Loaded, int Version, int Line, string? Reason);
public sealed record HealthPage(string Status, int Schema, string ServerId, string Version, long Now, Heartbeat[] Servers);

/// <summary>Compile-time JSON metadata of the console's API (no reflection, as in the rest of the server).</summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals)]
[JsonSerializable(typeof(ConsoleState))]
[JsonSerializable(typeof(SignInRequest))]
[JsonSerializable(typeof(ErrorReply))]
[JsonSerializable(typeof(OverviewReply))]
[JsonSerializable(typeof(EconomyReply))]
[JsonSerializable(typeof(PlayerSummary[]))]
[JsonSerializable(typeof(PlayerReply))]
[JsonSerializable(typeof(ActionReply))]
[JsonSerializable(typeof(TableRow[]))]
[JsonSerializable(typeof(TableTextReply))]
[JsonSerializable(typeof(TableLoadRequest))]
[JsonSerializable(typeof(TableLoadReply))]
[JsonSerializable(typeof(HealthPage))]
[JsonSerializable(typeof(AuditEntry[]))]
internal sealed partial class AdminJson : JsonSerializerContext;
