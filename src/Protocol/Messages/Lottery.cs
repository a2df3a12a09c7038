namespace FortuneMerge.Protocol;

public class LotteryOpenPanel_ReqData : HttpReqDataBase
{
}

public class LotteryOpenPanel_esData : HttpResDataBase
{
    public bool state;
    public int freeCount;
    public int rvCount;
}

/// <summary>A video draw (once the free ones are spent) carries the completion of its video.</summary>
public class LotteryPlay_ReqData : VideoReward_ReqData
{
}

public class LotteryPlay_esData : HttpResDataBase
{
    public bool state;
    public float rewardCount;
    public float totalCount;
    public int freeCount;
    public int rvCount;
}
