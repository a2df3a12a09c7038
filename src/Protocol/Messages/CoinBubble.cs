namespace FortuneMerge.Protocol;

/// <summary>Reply of <c>coinbubble_openpanel</c> (sent with an empty body): today's uncollected bubbles.</summary>
public class GetCoinBubble_ResData : HttpResDataBase
{
    public bool state;
    /// <summary>Bubble index to its diamond value.</summary>
    public Dictionary<int, int> coinbubbles = new();
}

public class CoinBubbleGetReward_ReqData : HttpReqDataBase
{
    public int bubbleIndex;
}

public class CoinBubbleGetReward_ResData : HttpResDataBase
{
    public bool state;
    public int rewardCount;
    public int coinSum;
}
