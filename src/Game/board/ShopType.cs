namespace FortuneMerge.Game.Board;

/// <summary>Which page of the shop is on show; the economy centre keeps the last one the shop reported.</summary>
public enum ShopType
{
    ShowTower = 0,
    ShowPrivilege = 1,
    ShowNone = 2,
}
