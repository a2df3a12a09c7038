namespace FortuneMerge.Game.Tables;

/// <summary>What a prize row pays.</summary>
public enum CommonRewardType
{
    None = 0,
    Coin = 1,
    Sun = 2,
    IponeChip = 3,
    CoinBagChip = 4,
}
