/*
 * Carries a flag to bus handlers, which share one instance.
 */
namespace FortuneMerge.Game.Flow.Core;

public sealed class EventBool : EventArgBase
{
    public EventBool(bool state) => State = state;

    public bool State { get; set; }
}
