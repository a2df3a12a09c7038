namespace FortuneMerge.Protocol;

/// <summary>
/// Body of <c>luckywheel_star</c>: a spin of the lucky wheel landed on a star segment. The server pays the
/// stars of that prize row at the wheel level given (at most the wheel's top level), once per spin id and at
/// most as many times a server day as the wheel has spins.
/// </summary>
public class LuckyWheelStar_ReqData : HttpReqDataBase
{
    /// <summary>The row id of "luckyWheel" the spin landed on.</summary>
    public int rowId;
    /// <summary>The wheel level the prize is multiplied by (1 to 2.5).</summary>
    public float level;
    public string? spinId;
}

public class LuckyWheelStar_ResData : HttpResDataBase
{
    /// <summary>Stars paid by this spin (also on a repeat of an accepted one).</summary>
    public int rewardCount;
    /// <summary>Star balance afterwards.</summary>
    public int coinSum;
}

/// <summary>Body of <c>rank_reward</c>: the stars of a rank reached, paid once per rank and account. The reply's
/// stars may be doubled once through <c>reward_double</c>.</summary>
public class RankReward_ReqData : HttpReqDataBase
{
    public int rankLevel;
}

public class RankReward_ResData : HttpResDataBase
{
    public int rewardCount;
    public int coinSum;
}
