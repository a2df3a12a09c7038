namespace FortuneMerge.Game.Board;

/// <summary>How a purchase ended.</summary>
public enum EBuyReturnType
{
    NoPos = 0,
    NoCoin = 1,
    NoDiamond = 2,
    Succeed = 3,
}
