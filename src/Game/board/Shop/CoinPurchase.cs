using FortuneMerge.Engine;
using Microsoft.Extensions.Logging;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.UI;

namespace FortuneMerge.Game.Board.Shop;

/// <summary>The part of a coin purchase the buy button and the shop share, once the coins are known to cover it.</summary>
internal static class CoinPurchase
{
    /// <summary>A full board shows the no-room tip; otherwise the game mode buys the level. True when it bought.</summary>
    public static bool Start(Host host, GameModelBase? mode, int level, Action<EBuyReturnType> result)
    {
        if (PosManager.GetUsableCount(host) == 0)
        {
            pkUITipsManager.CreatTips(host, TipsState.NoPos);
            return false;
        }
        if (mode == null)
        {
            host.Logs.CreateLogger(typeof(CoinPurchase).FullName!).Warning("购买失败: 没有游戏模式");
            return false;
        }
        mode.BuyMecha(level, level, EMoneyType.Coin, result);
        return true;
    }
}
