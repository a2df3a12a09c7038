namespace FortuneMerge.Game.Flow;

/// <summary>The first-run guide as the flow starts it (the guide implements it; the run's container binds it).</summary>
public interface IFirstRunGuide
{
    /// <summary>Starts the step the guide stands at; the guide asks for Gaming after its last step.</summary>
    void StartGuide();
}
