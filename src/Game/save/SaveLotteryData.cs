using FortuneMerge.Protocol;

namespace FortuneMerge.Game.Save;

/// <summary>The lottery's last replies; kept in memory only.</summary>
public sealed class SaveLotteryData
{
    public LotteryOpenPanel_esData? lotteryOpenPanel_EsData;

    /// <summary>None until the first draw of the run.</summary>
    public LotteryPlay_esData? lotteryPlay_EsData;

    public void LoadData(LotteryOpenPanel_esData reply) => lotteryOpenPanel_EsData = reply;

    public void LoadData(LotteryPlay_esData reply) => lotteryPlay_EsData = reply;
}
