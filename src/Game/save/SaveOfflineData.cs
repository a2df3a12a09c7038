using FortuneMerge.Engine;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Flow;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Game.Save;

/// <summary>This login's time and the last offline time, from the server; the zero date-time until a login.</summary>
public sealed class SaveOfflineData(ILogger? log = null)
{
    private readonly ILogger _log = log ?? Engine.Log.ContextFactory.CreateLogger<SaveOfflineData>();

    public DateTime login_time;
    public DateTime offline_time;

    /// <summary>Both are Unix seconds as text, read in the device's time zone. A text that is no time stamp leaves both times as they were.</summary>
    public void LoadDataOnWWWSignIn(string? loginTimer, string? offlineTimer, TimeZoneInfo zone)
    {
        try
        {
            var login = TimeTool.Unix2DateTime(loginTimer ?? "", zone);
            var offline = TimeTool.Unix2DateTime(offlineTimer ?? "", zone);
            login_time = login;
            offline_time = offline;
        }
        catch (FormatException e)
        {
            _log.Error("登录时间数据出错：" + e.Message);
        }
    }
}
