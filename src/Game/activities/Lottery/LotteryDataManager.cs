using FortuneMerge.Game.Ads;
using FortuneMerge.Game.Activities.Common;

namespace FortuneMerge.Game.Activities.Lottery;

/// <summary>The lottery's exchanges and its draw counts (the server's).</summary>
public sealed class LotteryDataManager : Singleton<LotteryDataManager>
{
    public enum ChanceType
    {
        All = 0,
        RV = 1,
        Free = 2,
    }

    private readonly ServerExchange<LotteryOpenPanel_esData> _open = new(ENetProType.lottery_openpanel, joinable: true);
    private readonly ServerExchange<LotteryPlay_esData> _play = new(ENetProType.lottery_play);
    private readonly SaveLotteryData _fallback = new();

    public SaveLotteryData Record => SaveManager.Of(Host)?.mSaveLotteryData ?? _fallback;

    /// <summary>A fresh panel reply is newer than the last draw's counts (a new day may have begun), so it replaces them.</summary>
    public void lottery_openpanel(Action? action) => _open.Send(Host, new LotteryOpenPanel_ReqData(), r =>
    {
        Record.LoadData(r);
        Record.lotteryPlay_EsData = null;
    }, action);

    public bool lottery_play(Action? action) => _play.Send(Host, new LotteryPlay_ReqData { adCompletion = AdSessions.TakeCompletion(Host) }, r => Record.LoadData(r), action);

    /// <summary>Draws left of a kind: from the last draw reply when there is one, else from the panel's reply.</summary>
    public int GetCanPlayCount(ChanceType type)
    {
        var record = Record;
        int free, rv;
        if (record.lotteryPlay_EsData is { } play) (free, rv) = (play.freeCount, play.rvCount);
        else if (record.lotteryOpenPanel_EsData is { } open) (free, rv) = (open.freeCount, open.rvCount);
        else return 0;
        return type switch
        {
            ChanceType.All => free + rv,
            ChanceType.RV => rv,
            ChanceType.Free => free,
            _ => 0,
        };
    }

    public bool CheckCanPlay() => GetCanPlayCount(ChanceType.All) > 0;
}
