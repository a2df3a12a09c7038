/*
 * Carries an int through the event bus, as MergeNewFortune does.
 */
namespace FortuneMerge.Game.Flow;

public sealed class EventInt : EventArgBase
{
    public EventInt(int value) => Value = value;

    public int Value { get; set; }
}
