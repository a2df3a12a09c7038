namespace FortuneMerge.Server.Rules;

/// <summary>Who asks and when: the session's account, its token hash (session-scoped state such as the
/// doublable reward hangs on it) and the server time fixed once per request.</summary>
public sealed record RuleContext(long UserId, string SessionHash, long Now, int Today);
