namespace FortuneMerge.Protocol;

/// <summary>
/// Body of <c>luckywheel_spin</c>: one spin of the lucky wheel, bought before with stars (<c>star_spend</c>
/// "wheel_spin", whose request id is the spin id) or paid by a watched video (its completion). The server draws
/// the segment from the day's prize set, pays a star prize at the account's wheel level, and answers what it drew;
/// the client only turns the wheel onto it. At most the wheel's spins a server day.
/// </summary>
public class LuckyWheelSpin_ReqData : VideoReward_ReqData
{
    /// <summary>The request id of the <c>star_spend</c> that bought the spin; unused for a video spin.</summary>
    public string? spinId;
}

public class LuckyWheelSpin_ResData : HttpResDataBase
{
    /// <summary>The day's prize set (1 to 5) the segment is of.</summary>
    public int setIndex;
    /// <summary>The segment drawn (0 to 5) and its row of "luckyWheel".</summary>
    public int segment;
    public int rowId;
    /// <summary>The wheel level the prize is multiplied by (1 to 2.5), as the server holds it.</summary>
    public float level;
    /// <summary>Stars paid by this spin (0 unless a star prize).</summary>
    public int rewardCount;
    /// <summary>Star balance afterwards.</summary>
    public int coinSum;
    /// <summary>Spins left today.</summary>
    public int leftToday;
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
