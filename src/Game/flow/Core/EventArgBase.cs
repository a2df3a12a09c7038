namespace FortuneMerge.Game.Flow.Core;

/// <summary>The common base of every event-bus argument.</summary>
public abstract class EventArgBase
{
}

/// <summary>A bus handler: who raised the event, and its argument (or none).</summary>
public delegate void GameEventHandler(object? sender, EventArgBase? arg);
