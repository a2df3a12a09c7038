using FortuneMerge.Engine.World;

namespace FortuneMerge.Game.Board;

/// <summary>
/// The object layers the board works with. Touch tests look at the ground, cell and bubble layers; the
/// entity layers also decide drawing order (a lifted entity draws above the resting ones).
/// </summary>
public static class BoardLayers
{
    /// <summary>The ground surface a dragged entity follows.</summary>
    public const int Ground = 10;
    public const int CoinLabel = 12;
    /// <summary>A resting entity.</summary>
    public const int Entity = 13;
    /// <summary>A picked-up entity (and, in the guide, entities lifted above the shade).</summary>
    public const int Lifted = 14;
    /// <summary>The board screen's sell button, a UI object.</summary>
    public const int SellButton = 15;
    public const int Bubble = 30;
    /// <summary>The cells' touch areas.</summary>
    public const int Cell = 31;

    public static readonly int GroundMask = LayerMask.Bit(Ground);
    public static readonly int CellMask = LayerMask.Bit(Cell);
    public static readonly int BubbleMask = LayerMask.Bit(Bubble);

    /// <summary>Sorting order of an entity's picture on a layer: higher layers draw in front.</summary>
    public static int EntityOrder(int layer) => layer * 10;

    /// <summary>Previews lie under the entities that stand on their cells.</summary>
    public const int PreviewOrder = Entity * 10 - 5;

    /// <summary>Coin labels float above every entity, lifted ones included.</summary>
    public const int LabelOrder = 300;
}
