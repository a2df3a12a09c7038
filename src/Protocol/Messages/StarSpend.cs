namespace FortuneMerge.Protocol;

/// <summary>What stars buy, by the name both sides use; the server holds the prices.</summary>
public static class StarSpendItems
{
    /// <summary>Three minutes of the speed-up boost.</summary>
    public const string SpeedUp = "speedup";
    /// <summary>Five minutes of auto-merge.</summary>
    public const string AutoMerge = "automerge";
    /// <summary>One spin of the lucky wheel.</summary>
    public const string WheelSpin = "wheel_spin";
    /// <summary>One level of the lucky wheel.</summary>
    public const string WheelLevelUp = "wheel_levelup";
}

/// <summary>
/// Body of <c>star_spend</c>: spend the stars an item costs. <see cref="cost"/> is the price the player was
/// shown; the server refuses when its own price differs. A request id makes a repeat harmless: the same id
/// is charged once and answered as the first time.
/// </summary>
public class StarSpend_ReqData : HttpReqDataBase
{
    public string? item;
    public int cost;
    public string? requestId;
}

public class StarSpend_ResData : HttpResDataBase
{
    /// <summary>Stars taken by this request (also on a repeat of an accepted one).</summary>
    public int cost;
    /// <summary>Star balance afterwards.</summary>
    public int coinSum;
}
