namespace FortuneMerge.Engine.Tweening;

/// <summary>How a looping tween begins its next round.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start value and play forward again.</summary>
    Restart,

    /// <summary>Play back towards the start value, then forward again, and so on.</summary>
    Yoyo,
}
