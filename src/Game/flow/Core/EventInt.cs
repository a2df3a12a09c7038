/*
 * Carries an int; a handler's change reaches the handlers after it.
 */
namespace FortuneMerge.Game.Flow.Core;

public sealed class EventInt : EventArgBase
{
    public EventInt(int value) => Value = value;

    public int Value { get; set; }
}
