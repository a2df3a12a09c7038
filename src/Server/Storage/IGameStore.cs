namespace FortuneMerge.Server.Storage;

/// <summary>Where the server keeps its data. Each call is one transaction: a write commits when the work
/// returns and rolls back when it throws, so a request changes everything it means to or nothing.</summary>
public interface IGameStore : IAsyncDisposable
{
    Task<T> ReadAsync<T>(Func<IGameData, T> work, CancellationToken cancel = default);

    Task<T> WriteAsync<T>(Func<IGameData, T> work, CancellationToken cancel = default);

    /// <summary>As above, but the work's changes are kept only when <paramref name="keep"/> approves its result
    /// (a refusal computed by the work is answered without leaving a trace).</summary>
    Task<T> WriteAsync<T>(Func<IGameData, T> work, Func<T, bool>? keep, CancellationToken cancel = default);

    int SchemaVersion { get; }
}
