namespace FortuneMerge.Game.Board;

/// <summary>The root object's hold on the loaded game mode, as the board reads it (the flow above loads the mode).</summary>
public interface IGameModeHolder
{
    GameModelBase? CurModelBase { get; }
}
