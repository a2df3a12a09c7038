using FortuneMerge.Engine;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Game.Flow.Core;

/// <summary>
/// The global publish–subscribe hub's static front, for callers that have no run to hand over: it takes the
/// run bound to the calling context and hands over to that run's <see cref="GameEventBus"/>.
/// </summary>
public static class EventListenerManager
{
    /// <summary>The handler table of the bound run: event → handlers in registration order.</summary>
    public static IReadOnlyDictionary<EGameEvet, GameEventHandler[]> Events => Bound.Events;

    public static void Register(EGameEvet type, GameEventHandler handler) => Bound.Register(type, handler);

    public static void Remove(EGameEvet type, GameEventHandler handler) => Bound.Remove(type, handler);

    public static void Trigger(EGameEvet type, object? sender, EventArgBase? arg = null) => Bound.Trigger(type, sender, arg);

    private static GameEventBus Bound => GameEventBus.Of(RunContext.For(nameof(EventListenerManager)));
}

/// <summary>
/// A run's publish–subscribe hub. Delivery is synchronous, on the main thread, in registration order.
/// A key stays in the table once an event has had a listener, even when its last one is removed.
/// The table goes with its run, so a test (or a second host in the same process) never calls into objects of another run.
/// </summary>
public sealed class GameEventBus(Host host)
{
    private readonly Dictionary<EGameEvet, GameEventHandler[]> _table = new();
    private readonly ILogger _log = host.Logger<GameEventBus>();

    public static GameEventBus Of(Host host) => host.Get<GameEventBus>();

    /// <summary>Event → handlers in registration order.</summary>
    public IReadOnlyDictionary<EGameEvet, GameEventHandler[]> Events => _table;

    public void Register(EGameEvet type, GameEventHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var table = _table;
        // Lists are replaced, never changed in place: a delivery in progress keeps the list it began with.
        table[type] = table.TryGetValue(type, out var list) ? [.. list, handler] : [handler];
        _log.Info($"{type} 该事件的监听者数量：{table[type].Length}");
    }

    public void Remove(EGameEvet type, GameEventHandler handler)
    {
        var table = _table;
        if (!table.TryGetValue(type, out var list))
        {
            _log.Error($"无此事件：{type}");
            return;
        }
        var at = Array.LastIndexOf(list, handler);
        if (at >= 0)
        {
            var shorter = new GameEventHandler[list.Length - 1];
            Array.Copy(list, 0, shorter, 0, at);
            Array.Copy(list, at + 1, shorter, at, list.Length - at - 1);
            table[type] = list = shorter;
        }
        _log.Info($"{type} 该事件的监听者数量：{(list.Length == 0 ? "" : list.Length.ToString())}");
    }

    public void Trigger(EGameEvet type, object? sender, EventArgBase? arg = null)
    {
        if (!_table.TryGetValue(type, out var list))
        {
            _log.Info($"无此事件：{type}, 没有监听者。");
            return;
        }
        foreach (var handler in list) handler(sender, arg);
    }
}
