namespace FortuneMerge.Engine;

/// <summary>
/// The state a run owns, one value per key, kept by its host and dropped with it: the game's services
/// (<c>Singleton&lt;T&gt;</c>), its tables and every other value that lives as long as a run. Safe from any thread.
/// </summary>
public sealed class RunState
{
    private readonly Dictionary<object, object?> _values = new();
    private bool _closed;

    /// <summary>The value under key, or null when there is none.</summary>
    public object? Find(object key)
    {
        lock (_values) return _values.TryGetValue(key, out var v) ? v : null;
    }

    /// <summary>The value under key, made by make on first use (not again after the run has ended).</summary>
    public T GetOrAdd<T>(object key, Func<T> make)
    {
        lock (_values)
        {
            if (_values.TryGetValue(key, out var v)) return (T)v!;
            var made = make();
            if (!_closed) _values[key] = made;
            return made;
        }
    }

    public void Set(object key, object? value)
    {
        lock (_values)
        {
            if (!_closed) _values[key] = value;
        }
    }

    /// <summary>Removes the value when it is still expected (a later one stays).</summary>
    public void Remove(object key, object? expected)
    {
        lock (_values)
        {
            if (_values.TryGetValue(key, out var v) && ReferenceEquals(v, expected)) _values.Remove(key);
        }
    }

    /// <summary>Ends the run's state: everything is dropped and nothing is kept any more.</summary>
    internal void Close()
    {
        lock (_values)
        {
            _closed = true;
            _values.Clear();
        }
    }
}

/// <summary>
/// A value each run has its own of, behind a static front: the slot is only a key, its value lives in the
/// <see cref="RunState"/> of the host bound to the calling context (<see cref="Host.Current"/>), made from
/// the initial value on first use. Code that has its host reads <see cref="Get"/> instead.
/// </summary>
public sealed class RunSlot<T>
{
    private readonly Func<Host, T> _initial;

    public RunSlot(Func<T> initial) => _initial = _ => initial();

    /// <summary>A slot whose first value is made from the run's host (its stores, its assets).</summary>
    public RunSlot(Func<Host, T> initial) => _initial = initial;

    /// <summary>The bound run's value. Without a bound host there is no run to hold it: reading throws.</summary>
    public T Value
    {
        get => Get(RunContext.For(Name));
        set => Set(RunContext.For(Name), value);
    }

    /// <summary>The bound run's value, or the initial value when no host is bound (nothing is kept).</summary>
    public T ValueOrInitial => Host.Current is { } host ? Get(host) : _initial(null!);

    public T Get(Host host) => host.State.GetOrAdd(this, () => _initial(host));

    public void Set(Host host, T value) => host.State.Set(this, value);

    private static string Name => "a run value of " + typeof(T).Name;
}
