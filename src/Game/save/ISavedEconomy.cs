namespace FortuneMerge.Game.Save;

/// <summary>
/// The part of the economy centre the save store reads and writes. The economy centre implements it and
/// sits on the same root object as the save manager, which finds it there.
/// </summary>
public interface ISavedEconomy
{
    /// <summary>Writing recomputes the air-drop level from the centre's own highest level.</summary>
    int CurAirDropMechaLevel { get; set; }

    /// <summary>The level the buy button offers.</summary>
    int CurBestMechaLevel { get; }

    int CurIncomeTimer { get; set; }
    int CurMechaMergeTimer { get; set; }
    int CurMechaSpeedTimer { get; set; }
}
