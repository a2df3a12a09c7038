namespace FortuneMerge.Game.Save;

/// <summary>One guide step and whether it is done (a list row).</summary>
public sealed class SaveGameGuideInfo
{
    public byte index;
    public bool state;

    public SaveGameGuideInfo()
    {
    }

    public SaveGameGuideInfo(byte index, bool state)
    {
        this.index = index;
        this.state = state;
    }
}
