namespace FortuneMerge.Protocol;

/// <summary>Reply of <c>reward_double</c> (sent with an empty body).</summary>
public class RV_Double_ResData : HttpResDataBase
{
    /// <summary>1002 diamonds, 1003 phone chips, 1004 coin-bag chips.</summary>
    public int reward_type;
    /// <summary>The new balance of that kind.</summary>
    public float reward_total;
}
