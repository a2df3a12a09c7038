namespace FortuneMerge.Game.Save;

/// <summary>
/// The boost timers of the economy centre, which the save store restores and writes (<see cref="SaveBuffData"/>).
/// The economy centre implements it and sits on the same root object as the save manager, which finds it
/// there. Nothing else of the save store calls the centre: the centre calls the store.
/// </summary>
public interface ISavedEconomy
{
    int CurIncomeTimer { get; set; }
    int CurMechaMergeTimer { get; set; }
    int CurMechaSpeedTimer { get; set; }
}
