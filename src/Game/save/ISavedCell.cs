namespace FortuneMerge.Game.Save;

/// <summary>What the board record reads of a board cell.</summary>
public interface ISavedCell
{
    /// <summary>The cell's board index.</summary>
    int CellIndex { get; }

    /// <summary>The level of the entity on the cell; 0 when the cell is empty.</summary>
    int FortuneLevel { get; }
}
