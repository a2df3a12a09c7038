namespace FortuneMerge.Game.Save;

/// <summary>A saved record that loads and stores itself.</summary>
public interface IPrefsRecord
{
    void ReadData();
    void SaveData();
}
