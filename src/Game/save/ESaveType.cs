namespace FortuneMerge.Game.Save;

/// <summary>How an amount is applied to a stored balance.</summary>
public enum ESaveType
{
    Add = 0,
    Overwrite = 1,
}
