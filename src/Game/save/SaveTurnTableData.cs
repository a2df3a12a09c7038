using FortuneMerge.Engine.Platform;
using FortuneMerge.Protocol;

namespace FortuneMerge.Game.Save;

/// <summary>The turn table: whether its introduction was accepted (saved), spins left and the last replies.</summary>
public sealed class SaveTurnTableData : SavedRecord
{
    public bool mPassGuide;

    /// <summary>Spins left; memory only, replaced by every server reply.</summary>
    public int TurnTableChance;

    public TurnTableOpenPanel_esData? turnTableOpenPanel_EsData;
    public TurnTablePlay_esData? turnTablePlay_EsData;

    public SaveTurnTableData(IPreferenceStore prefs) : base(prefs)
    {
    }

    public void LoadData() => mPassGuide = ReadFlag(Key(ESavePrefsType.TurnTablePassGuide), 0);

    public void SetPassGuide()
    {
        mPassGuide = true;
        WriteFlag(Key(ESavePrefsType.TurnTablePassGuide), true);
    }

    public void LoadData(TurnTableOpenPanel_esData reply)
    {
        turnTableOpenPanel_EsData = reply;
        TurnTableChance = reply.count;
    }

    public void LoadData(TurnTablePlay_esData reply)
    {
        turnTablePlay_EsData = reply;
        TurnTableChance = reply.count;
    }

    public void AddChange(int count = 1) => TurnTableChance += count;
}
