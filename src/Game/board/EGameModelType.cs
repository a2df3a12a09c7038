namespace FortuneMerge.Game.Board;

/// <summary>The kind of game mode; only the endless mode is played.</summary>
public enum EGameModelType
{
    Non = 0,
    Endless = 1,
    Level = 2,
}
