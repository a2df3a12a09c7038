namespace FortuneMerge.Protocol;

public class FortuneUpReqData : HttpReqDataBase
{
    /// <summary>The new highest level.</summary>
    public int fortuneLevel;
}

public class FortuneUpResData : HttpResDataBase
{
    /// <summary>Diamonds paid now.</summary>
    public int rewardCoin;
    /// <summary>Diamond balance after payment.</summary>
    public int coinSum;
}
