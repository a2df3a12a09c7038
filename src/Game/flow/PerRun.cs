using System.Runtime.CompilerServices;
using FortuneMerge.Engine;

namespace FortuneMerge.Game.Flow;

/// <summary>
/// State of a feature that belongs to one run (one host): made on first use, gone with the host. Features
/// with a static front keep their fields here, so a second run (or test) starts clean.
/// </summary>
public static class PerRun<T> where T : class, new()
{
    private static readonly ConditionalWeakTable<Host, T> PerHost = new();

    /// <summary>The state of the current run.</summary>
    public static T Current => Host.Current is { IsDisposed: false } host ? Of(host) : new T();

    public static T Of(Host host) => PerHost.GetValue(host, static _ => new T());
}
