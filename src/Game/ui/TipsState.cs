namespace FortuneMerge.Game.UI;

/// <summary>Why a not-enough tip is shown.</summary>
public enum TipsState
{
    NoMoney = 0,
    NoStar = 1,
    NoPos = 2,
}
