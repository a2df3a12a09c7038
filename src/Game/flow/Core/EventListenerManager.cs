using FortuneMerge.Engine;

namespace FortuneMerge.Game.Flow.Core;

/// <summary>
/// The global publish–subscribe hub. Delivery is synchronous, on the main thread, in registration order.
/// A key stays in the table once an event has had a listener, even when its last one is removed.
/// </summary>
public static class EventListenerManager
{
    // One table per run, in the run's state: when its host goes away its listeners go with it, so a test (or
    // a second host in the same process) never calls into objects of another run. Without a run nothing is kept.
    private static readonly RunSlot<Dictionary<EGameEvet, GameEventHandler[]>> PerRun = new(() => new());

    /// <summary>The handler table of the current run: event → handlers in registration order.</summary>
    public static IReadOnlyDictionary<EGameEvet, GameEventHandler[]> Events => Table;

    private static Dictionary<EGameEvet, GameEventHandler[]> Table => PerRun.ValueOrInitial;

    public static void Register(EGameEvet type, GameEventHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var table = Table;
        // Lists are replaced, never changed in place: a delivery in progress keeps the list it began with.
        table[type] = table.TryGetValue(type, out var list) ? [.. list, handler] : [handler];
        Log.Info($"{type} 该事件的监听者数量：{table[type].Length}");
    }

    public static void Remove(EGameEvet type, GameEventHandler handler)
    {
        var table = Table;
        if (!table.TryGetValue(type, out var list))
        {
            Log.Error($"无此事件：{type}");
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
        Log.Info($"{type} 该事件的监听者数量：{(list.Length == 0 ? "" : list.Length.ToString())}");
    }

    public static void Trigger(EGameEvet type, object? sender, EventArgBase? arg = null)
    {
        if (!Table.TryGetValue(type, out var list))
        {
            Log.Info($"无此事件：{type}, 没有监听者。");
            return;
        }
        foreach (var handler in list) handler(sender, arg);
    }
}
