namespace FortuneMerge.Game.Save;

/// <summary>How server coins were obtained, for analytics.</summary>
public enum ECoinGetType
{
    Get = 0,
    Double = 1,
}
