using FortuneMerge.Engine;

namespace FortuneMerge.Game.Board;

/// <summary>
/// The run's board on screen: its cells in index order, the board that shows them, the merge previews on show
/// and the first-run guide's shade and finger over it. Kept apart from the scene objects so a board that is
/// made again (a restart) finds the run's cells, and the features that ask about the board find them too.
/// </summary>
public sealed class BoardCells
{
    public static BoardCells Of(Host host) => host.Get<BoardCells>();

    /// <summary>Every cell of the board on show, in board index order.</summary>
    internal List<MergePos> All { get; } = new();

    /// <summary>The previews on show.</summary>
    internal Queue<GameObject> Shadows { get; } = new();

    /// <summary>The board that is playing, if any.</summary>
    internal PosManager? Current { get; set; }

    // Previews that arrive after the drag has ended are given back at once.
    internal int ShadowGeneration { get; set; }

    /// <summary>The cell the guide points the key cursor at, until the cursor takes it; -1 for none.</summary>
    internal int CursorTarget { get; set; } = -1;

    /// <summary>The first-run guide's shade over the board (the guide fills and clears it).</summary>
    public GameObject? GuideShadow { get; set; }

    /// <summary>The first-run guide's finger (the guide fills and clears it).</summary>
    public GameObject? Finger { get; set; }
}
