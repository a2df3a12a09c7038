using System.Security.Cryptography;
using FortuneMerge.Server.Storage;

namespace FortuneMerge.Server;

/// <summary>The store, opened beside the web host's build: the container takes it over when it first hands it out.
/// Until then a failed start closes it here.</summary>
internal sealed class StoreOpening
{
    public const string BubbleSeedName = "bubble_seed";

    public sealed record Opened(IGameStore Store, byte[] BubbleSeed, SharedRateLimits? SharedLimits);

    private readonly Task<Opened> _task;
    private int _taken;

    public StoreOpening(GameServerOptions options, CancellationToken cancel) => _task = Task.Run(() => OpenAsync(options, cancel), cancel);

    /// <summary>Completes when the store is open and seeded; faults with the reason it is not.</summary>
    public Task Ready => _task;

    /// <summary>The opened store; from now on its owner closes it.</summary>
    public Opened Take()
    {
        if (!_task.IsCompletedSuccessfully) throw new InvalidOperationException("The store is taken before it is open.");
        Interlocked.Exchange(ref _taken, 1);
        return _task.Result;
    }

    /// <summary>Closes the store when no one took it (a start that failed first).</summary>
    public async ValueTask CloseUntakenAsync()
    {
        if (Volatile.Read(ref _taken) == 1) return;
        try { await (await _task).Store.DisposeAsync(); }
        catch (Exception) { /* its own failure is the lesser news */ }
    }

    private static async Task<Opened> OpenAsync(GameServerOptions options, CancellationToken cancel)
    {
        var raw = await OpenStore(options, cancel);
        var store = options.WrapStore?.Invoke(raw) ?? raw;
        var shared = raw is PostgresGameStore postgres ? new SharedRateLimits(postgres.Source) : null;
        try { return new Opened(store, await store.WriteAsync(BubbleSeed, cancel), shared); }
        catch
        {
            await store.DisposeAsync();
            throw;
        }
    }

    private static async Task<IGameStore> OpenStore(GameServerOptions options, CancellationToken cancel)
    {
        var database = options.Database;
        if (string.IsNullOrWhiteSpace(database) || database.Equals("sqlite", StringComparison.OrdinalIgnoreCase))
        {
            if (string.IsNullOrWhiteSpace(options.DataDir)) throw new ArgumentException("A data folder is required.", nameof(options));
            return SqliteGameStore.Open(options.DataDir, options.DurableCommits);
        }
        if (PostgresGameStore.Names(database)) return await PostgresGameStore.OpenAsync(database, cancel);
        throw new ArgumentException("The database is neither \"sqlite\" nor a postgres:// URL.", nameof(options));
    }

    private static byte[] BubbleSeed(IGameData data)
    {
        // Servers starting together on one database keep the first seed written.
        data.TryAddMeta(BubbleSeedName, Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)));
        return Convert.FromBase64String(data.GetMeta(BubbleSeedName)!);
    }
}
