namespace FortuneMerge.Game.Net;

/// <summary>The global network state that every server feature consults.</summary>
public enum EHttpNetState
{
    /// <summary>Not known yet: the network controller has not run its first step.</summary>
    Non = 0,
    /// <summary>Offline: requests are answered locally with -200.</summary>
    NoNetwork = 1,
    Connection = 2,
    /// <summary>The network came back; the re-login is under way.</summary>
    ResetConnect = 3,
}
