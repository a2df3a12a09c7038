namespace FortuneMerge.Protocol;

/// <summary>Reply of <c>starbank_video</c> (sent with an empty body after a watched video).</summary>
public class StarBankVideo_ResData : HttpResDataBase
{
    /// <summary>Stars (diamonds) paid now; 0 when refused.</summary>
    public int rewardCount;
    /// <summary>Diamond balance after the payment.</summary>
    public int coinSum;
    /// <summary>Star videos left today.</summary>
    public int leftToday;
}
