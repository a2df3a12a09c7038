namespace FortuneMerge.Engine.Platform;

/// <summary>
/// A save that could not be read at start-up: it was moved aside (old bytes kept) and a fresh store opened.
/// The game shows this to the player so the old save can be recovered by hand.
/// </summary>
public sealed record PreferenceStoreDamage(string OriginalPath, string MovedTo, string Reason, DateTime DetectedAt);
