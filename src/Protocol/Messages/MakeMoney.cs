namespace FortuneMerge.Protocol;

public class MakeMoneyGetTaskInfo_ReqData : HttpReqDataBase
{
}

public class MakeMoneyGetTaskInfo_ResData : HttpResDataBase
{
    /// <summary>Per job id: "0" when not working, else the job's end as Unix seconds (decimal text).</summary>
    public Dictionary<int, string> tasksState = new();
    public string? current_time;
}

public class MakeMoneyBeginWork_ReqData : HttpReqDataBase
{
    public int taskIndex;
}

public class MakeMoneyBeginWork_ResData : HttpResDataBase
{
    public int taskIndex;
    public bool state;
}

public class MakeMoneyGetReward_ReqData : HttpReqDataBase
{
    public int taskIndex;
}

public class MakeMoneyGetReward_ResData : HttpResDataBase
{
    public bool state;
    public int taskIndex;
    public string? currentTime;
    public string? endTime;
    /// <summary>Diamond balance after payment.</summary>
    public int coin;
}
