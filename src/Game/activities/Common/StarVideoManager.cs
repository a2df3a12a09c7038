using FortuneMerge.Game.Ads;
using FortuneMerge.Game.Board.Shop;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Game.Activities.Common;

/// <summary>
/// Stars for a rewarded video in the bonus panel's get-stars step, paid by the server through the star bank's
/// request and counted against the same day's videos; the balance and the fly-in show what it paid.
/// </summary>
public sealed class StarVideoManager : Singleton<StarVideoManager>
{
    private readonly ServerExchange<StarBankVideo_ResData> _reward = new(ENetProType.starbank_video);

    private ILogger Logger => Host.Logger<StarVideoManager>();

    /// <summary>Star videos left today, as the server last said (the star bank keeps the count).</summary>
    public int LeftCount => StarBank.Count(Host).LeftToday;

    public static int DayLimit => StarBank.DailyVideos;
    public static int StarsPerVideo => StarBank.StarsPerVideo;

    /// <summary>Reports one watched advert; the server pays it, within the day's count. paid runs with what it paid.</summary>
    public bool ClaimWatched(Action<StarBankVideo_ResData> paid)
    {
        StarBankVideo_ResData? granted = null;
        return _reward.Send(Host, new VideoReward_ReqData { adCompletion = AdSessions.TakeCompletion(Host) }, r =>
        {
            var save = SaveManager.Of(Host);
            if (r.error_code == (int)ENetCodeType.Refused)
            {
                // Refused for want of a watched video, or for the day's count: the server says which count is left.
                StarBank.Count(Host).LeftToday = r.leftToday;
                Logger.Info("星星视频未发放：" + r.msg);
                save?.SetPlayerDiamond(0, r.coinSum, ECoinGetType.Get, 0, true, false);
                return;
            }
            StarBank.Count(Host).LeftToday = r.leftToday;
            save?.SetPlayerDiamond(r.rewardCount, r.coinSum, ECoinGetType.Get, 0, true, true);
            granted = r;
        }, () => { if (granted != null) paid(granted); });
    }
}
