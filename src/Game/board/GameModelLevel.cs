namespace FortuneMerge.Game.Board;

/// <summary>The level mode: defined, never loaded (the flow refuses its stage rows).</summary>
public sealed class GameModelLevel : GameModelBase
{
}
