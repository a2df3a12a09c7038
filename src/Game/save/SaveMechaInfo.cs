namespace FortuneMerge.Game.Save;

/// <summary>One saved board entity (a list row: the field order is the saved column order).</summary>
public sealed class SaveMechaInfo
{
    public int mMechaAreaType;
    public int mIndexPos;
    public int mLevel;

    public SaveMechaInfo()
    {
    }

    public SaveMechaInfo(EBirthPosType areaType, int indexPos, int level)
    {
        mMechaAreaType = (int)areaType;
        mIndexPos = indexPos;
        mLevel = level;
    }
}
