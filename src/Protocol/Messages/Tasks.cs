namespace FortuneMerge.Protocol;

public class DailyTaskGetTaskInfo_ReqData : HttpReqDataBase
{
}

public class DailyTaskGetTaskInfo_ResData : HttpResDataBase
{
    /// <summary>Per daily task id: its reward was already taken today.</summary>
    public Dictionary<int, bool> tasksState = new();
}

public class DailyTaskGetReward_ReqData : HttpReqDataBase
{
    public int taskId;
}

public class DailyTaskGetReward_ResData : HttpResDataBase
{
    public int taskId;
    /// <summary>Diamond balance after payment.</summary>
    public int coin;
    /// <summary>The reward was paid now.</summary>
    public bool currentState;
    public bool isDouble;
}

public class AchievementTaskGetReward_ReqData : HttpReqDataBase
{
    public int taskId;
}

public class AchievementTaskGetReward_ResData : HttpResDataBase
{
    public int taskId;
    public int coin;
    public bool currentState;
    public bool isDouble;
}

public class DailyTaskReSetTask_ReqData : HttpReqDataBase
{
}

public class DailyTaskReSetTask_ResData : HttpResDataBase
{
    public bool isNeed;
}

/// <summary>Defined by the protocol; the client does not send it.</summary>
public class RewardDouble_ReqData : HttpReqDataBase
{
    public bool isDouble;
}

public class RewardDouble_ResData : HttpResDataBase
{
    public int coin;
}
