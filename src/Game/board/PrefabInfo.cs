using FortuneMerge.Game.Res;

namespace FortuneMerge.Game.Board;

/// <summary>A template the game mode preloads before it builds the board: how many, and of which kind.</summary>
public sealed class PrefabInfo
{
    public PrefabInfo(int count, EPrefabType type)
    {
        mCount = count;
        mType = type;
    }

    public int mCount;
    public EPrefabType mType;
}
