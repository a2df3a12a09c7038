namespace FortuneMerge.Protocol;

/// <summary>Reply codes carried in <c>error_code</c>.</summary>
public enum ENetCodeType
{
    Succeed = 0,
    Ok = 200,
    FortuneLevelRewarded = 290,
    InternalError = 405,
    /// <summary>Made by the client itself when the device is offline; never sent by the server.</summary>
    NoNetwork = -200,

    // Refusals the server sends. The client only tells 0, -200 and 405 apart; these help logs and tools.
    /// <summary>Malformed JSON, a wrong type, or a value that names nothing (unknown task, level, code).</summary>
    BadRequest = 400,
    /// <summary>No valid session (missing, expired or tampered cookie), or a WeChat login that did not verify.</summary>
    Unauthorized = 401,
    /// <summary>The request was understood but a rule says no (already claimed, no draws left, not finished yet).</summary>
    Refused = 403,
    /// <summary>No such endpoint, or an endpoint that this server does not serve.</summary>
    NotFound = 404,
    PayloadTooLarge = 413,
    TooManyRequests = 429,
    /// <summary>An operator froze the account's rewards: the claim pays nothing until they are unfrozen.</summary>
    RewardsFrozen = 423,
    /// <summary>The server cannot reach its data now (its database is down or overloaded); try again after Retry-After.</summary>
    Unavailable = 503,
}
