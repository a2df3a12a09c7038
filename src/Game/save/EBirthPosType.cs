namespace FortuneMerge.Game.Save;

/// <summary>The kind of place a saved entity stands on; the board's cells are <see cref="Idel"/>.</summary>
public enum EBirthPosType
{
    Non = 0,
    Idel = 1,
    Battle = 2,
    Enemy = 3,
    Drop = 4,
    UFO = 5,
    Trash = 6,
}
