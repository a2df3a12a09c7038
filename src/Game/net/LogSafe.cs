using FortuneMerge.Protocol;

namespace FortuneMerge.Game.Net;

/// <summary>Request text for the debug log, with the WeChat access token left out.</summary>
internal static class LogSafe
{
    public static string Body(HttpReqDataBase args, string json)
    {
        if (args is not PlayerLogin_ReqData { token: not null } login) return json;
        var shown = new PlayerLogin_ReqData
        {
            platform = login.platform,
            device_id = login.device_id,
            openid = login.openid,
            token = "***",
        };
        return ProtocolJson.Serialize(shown);
    }
}
