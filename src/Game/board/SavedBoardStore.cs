using System.Numerics;
using FortuneMerge.Game.Save;

namespace FortuneMerge.Game.Board;

/// <summary>The board's store in the save manager: the purchase counts and the coin balance.</summary>
internal sealed class SavedBoardStore(SaveManager save) : IBoardStore
{
    public BigInteger Coins => save.mPlayerData.PlayerMoney;

    public void AddCoins(BigInteger amount, bool saveNow, CoinSource source) => save.SetPlayerMoney(amount, true, saveNow, source);

    public int Bought(int level) => save.mSaveMechaData.GetMechaCount(level);

    public void CountPurchase(int level) => save.mSaveMechaData.SetBuyTower(level);
}
