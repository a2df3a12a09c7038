namespace FortuneMerge.Protocol;

/// <summary>How many star videos the player may still watch today.</summary>
public class StarVideoOpenPanel_ReqData : HttpReqDataBase
{
}

public class StarVideoOpenPanel_ResData : HttpResDataBase
{
    /// <summary>Star videos left today.</summary>
    public int leftCount;
    /// <summary>Star videos a day.</summary>
    public int dayLimit;
    /// <summary>Stars one video pays.</summary>
    public int starCount;
}

/// <summary>Stars for one watched rewarded video.</summary>
public class StarVideoReward_ReqData : HttpReqDataBase
{
    /// <summary>The watched advert's id, made once per view: the same id is paid once.</summary>
    public string ad_id = "";
}

public class StarVideoReward_ResData : HttpResDataBase
{
    /// <summary>The stars were paid now.</summary>
    public bool state;
    public int rewardCount;
    /// <summary>The diamond (star) balance after the payment.</summary>
    public int coin;
    public int leftCount;
}
