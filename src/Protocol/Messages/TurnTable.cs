namespace FortuneMerge.Protocol;

public class TurnTableOpenPanel_ReqData : HttpReqDataBase
{
}

public class TurnTableOpenPanel_esData : HttpResDataBase
{
    public bool state;
    /// <summary>Spins left.</summary>
    public int count;
    /// <summary>Per turn-table task id: times it may still be done.</summary>
    public Dictionary<int, int> taskCanFinishCount = new();
    /// <summary>Per turn-table task id: it may be done now.</summary>
    public Dictionary<int, bool> taskCanFinishState = new();
}

public class TurnTablePlay_ReqData : HttpReqDataBase
{
}

public class TurnTablePlay_esData : HttpResDataBase
{
    public bool state;
    /// <summary>1-based prize cell: the row id of the prize table.</summary>
    public int rewardIndex;
    public int rewardUID;
    public float rewardCount;
    /// <summary>Balance of the paid currency after payment.</summary>
    public float totalCount;
    public bool canDouble;
    public int count;
}
