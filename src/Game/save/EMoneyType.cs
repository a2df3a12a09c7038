namespace FortuneMerge.Game.Save;

/// <summary>The currency a purchase uses: board coins or the server's coins.</summary>
public enum EMoneyType
{
    Coin = 0,
    Diamond = 1,
}
