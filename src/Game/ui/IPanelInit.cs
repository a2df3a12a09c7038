namespace FortuneMerge.Game.UI;

/// <summary>
/// A panel that opens with nothing handed over: whoever opens it by its template name starts it with
/// <see cref="Init"/>, without naming the panel's class (a rule or the flow opens a panel that lies above it).
/// </summary>
public interface IPanelInit
{
    void Init();
}
