namespace FortuneMerge.Game.Board;

public sealed partial class GameDataCenter
{
    /// <summary>The current rank level behind <see cref="CurRankLevel"/>; nothing in the game writes it (tests set it).</summary>
    internal int mCurRankLevel;

    /// <summary>The current rank level. Nothing in the game feeds it: its setter keeps nothing, so it stays 0.</summary>
    public int CurRankLevel
    {
        get => mCurRankLevel;
        set { }
    }
}
