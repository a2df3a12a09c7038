namespace FortuneMerge.Protocol;

/// <summary>
/// Body of <c>ad_start</c>: a rewarded video is about to be shown. The server opens an ad session for the account
/// and the slot and answers its ticket and the advert's length; the ad network shows the advert at least that long.
/// </summary>
public class AdStart_ReqData : HttpReqDataBase
{
    /// <summary>The slot shown: <see cref="AdSlots.Rewarded"/>.</summary>
    public string? slot;
}

public class AdStart_ResData : HttpResDataBase
{
    /// <summary>The session's ticket, handed back in <c>ad_finish</c>.</summary>
    public string? session;
    /// <summary>Seconds the advert must run before the session can be finished.</summary>
    public float seconds;
}

/// <summary>Body of <c>ad_finish</c>, sent by the ad network at the end of the advert's count-down.</summary>
public class AdFinish_ReqData : HttpReqDataBase
{
    public string? session;
}

public class AdFinish_ResData : HttpResDataBase
{
    /// <summary>The signed completion (account, slot, one-time id); one reward the server pays for a video takes it.</summary>
    public string? completion;
}

/// <summary>A request the server pays for a watched video: it carries the completion of that video.</summary>
public class VideoReward_ReqData : HttpReqDataBase
{
    public string? adCompletion;
}

public static class AdSlots
{
    public const string Rewarded = "rv";
}
