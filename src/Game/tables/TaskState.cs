namespace FortuneMerge.Game.Tables;

/// <summary>Progress of a daily or achievement task.</summary>
public enum TaskState
{
    UnFinish = 0,
    /// <summary>Goal reached, reward not taken.</summary>
    Finishi = 1,
    /// <summary>Reward taken.</summary>
    Had = 2,
}
