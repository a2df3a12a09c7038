namespace FortuneMerge.Protocol;

/// <summary>Body of <c>auth</c>: platform 0 logs in by device id, 1 by a WeChat account.</summary>
public class PlayerLogin_ReqData : HttpReqDataBase
{
    public int platform;
    public string? device_id;
    public string? openid;
    public string? token;
}

/// <summary>Reply of <c>auth</c>: the stored account. Times are Unix seconds as decimal text.</summary>
public class PlayerLogin_ResData : HttpResDataBase
{
    public int user_id;
    public string? user_name;
    public string? avatar_url;
    public int coin;
    public float iphone_chip;
    public float coin_bag_chip;
    public string? invite_code;
    public int be_invited;
    public string? be_invited_code;
    public string? device_id;
    public int status;
    public string? create_time;
    public string? login_time;
    public string? offline_time;
    public int signin_days;
    public int is_bind_wechat;
    public string? current_time;
    public string? signin_time;
    public float output_proportion;
    /// <summary>Per fortune level that pays a level-up reward: true once it was claimed.</summary>
    public Dictionary<int, bool> fortuneLeverRewards = new();
}
