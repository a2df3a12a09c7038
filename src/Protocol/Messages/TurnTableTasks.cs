namespace FortuneMerge.Protocol;

/// <summary>A video task carries the completion of its video.</summary>
public class TurnTableTaskFinish_ReqData : VideoReward_ReqData
{
    /// <summary>The task's id.</summary>
    public int taskIndex;
}

public class TurnTableTaskFinish_esData : HttpResDataBase
{
    public bool state;
    public int taskIndex;
    /// <summary>Kind paid: 1 a turn-table chance, 2 phone chips.</summary>
    public int rewardIndex;
    public float rewardCount;
    /// <summary>For phone chips: the new chip total.</summary>
    public float totalCount;
    /// <summary>Times left for this task.</summary>
    public int count;
}

public class TurnTableGetReward_ReqData : HttpReqDataBase
{
    /// <summary>Exchange row id: 1 phone chips, 2 coin-bag chips.</summary>
    public int rewardType;
}

public class TurnTableGetReward_esData : HttpResDataBase
{
    public bool state;
    public int rewardType;
    /// <summary>Diamonds paid.</summary>
    public int rewardCount;
    /// <summary>Diamond balance after payment.</summary>
    public int totalCount;
    /// <summary>New total of the exchanged chip counter.</summary>
    public float count;
}
