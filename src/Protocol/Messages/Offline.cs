namespace FortuneMerge.Protocol;

/// <summary>Body of <c>player_offline</c>: the player leaves now.</summary>
public class PlayerOffline_ReqData : HttpReqDataBase
{
}

public class PlayerOffline_resData : HttpResDataBase
{
}
