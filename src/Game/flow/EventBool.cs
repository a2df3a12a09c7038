/*
 * Carries a true or false state to event bus handlers.
 */
namespace FortuneMerge.Game.Flow;

public sealed class EventBool : EventArgBase
{
    public EventBool(bool state) => State = state;

    public bool State { get; set; }
}
