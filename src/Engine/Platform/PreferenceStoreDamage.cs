namespace FortuneMerge.Engine.Platform;

/// <summary>
/// A save that could not be read at start-up: it was moved aside (old bytes kept) and the store was restored
/// from the newest good backup, or opened fresh when there was none.
/// The game shows this to the player so the old save can be recovered by hand.
/// </summary>
/// <param name="RestoredFrom">The backup the store was restored from, when a good one was found; null when it started anew.</param>
/// <param name="RestoredTaken">When that backup was taken.</param>
public sealed record PreferenceStoreDamage(string OriginalPath, string MovedTo, string Reason, DateTime DetectedAt,
    string? RestoredFrom = null, DateTime? RestoredTaken = null);

/// <summary>What keeps a store's writes from reaching the disk.</summary>
public enum StoreWriteProblem
{
    NoSpace,
    NotWritable,
    Other,
}

/// <summary>
/// Writes are failing: the changes stay in memory and every flush tries again. The game tells the player,
/// because a crash now would lose what was played since <see cref="Since"/>.
/// </summary>
public sealed record PreferenceStoreWriteFailure(string Folder, StoreWriteProblem Problem, string Detail, DateTime Since);
