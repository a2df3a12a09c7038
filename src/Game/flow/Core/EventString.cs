/*
 * Carries text to bus handlers, which cast the argument back.
 */
namespace FortuneMerge.Game.Flow.Core;

public sealed class EventString : EventArgBase
{
    public EventString(string value) => Value = value;

    public string Value { get; set; }
}
