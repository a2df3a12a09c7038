namespace FortuneMerge.Game.Board;

/// <summary>
/// A floating coin bubble as the touch controller sees it: a component on an object of the bubble layer whose
/// tap collects it. The coin bubbles implement it.
/// </summary>
public interface IBubbleCoin
{
    void GetCoin();
}
