/*
 * Tests the SQLite store directly, without a server, under many writes at once. InitializeAsync
 * opens a store in a new folder and adds one account and a session named "taken", which both tests
 * rely on or share. The first test mixes writes that succeed, throw and decline; the second checks
 * that reads keep up with writes. DisposeAsync closes the store before deleting its folder.
 */
using FortuneMerge.Server.Storage;
using FortuneMerge.Server.Tables;
using Microsoft.Data.Sqlite;

namespace FortuneMerge.Server.Tests;

/// <summary>The SQLite store commits the writes that queue up together, each in a savepoint of its own, on
/// statements it keeps prepared; reads run on connections it keeps open.</summary>
public sealed class SqliteStoreTests : IAsyncLifetime
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fm-store-" + Guid.NewGuid().ToString("N"));
    private SqliteGameStore _store = null!;
    private long _user;

    public async Task InitializeAsync()
    {
        _store = SqliteGameStore.Open(_folder);
        _user = await _store.WriteAsync(d => d.TryInsertAccount(new NewAccount("device", null, null, null, null, "CODE01", 1))!.Value);
        // This session exists so that a later insert under the same name breaks the unique key and
        // throws.
        await _store.WriteAsync(d =>
        {
            d.InsertSession("taken", _user, 1, 100);
            return 0;
        });
    }

    public async Task DisposeAsync()
    {
        await _store.DisposeAsync();
        // A file that is still held only leaves a temporary folder behind; it must not fail the
        // test.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The order matters, as i % 3 is cast to this type: 0 is kept, 1 fails, 2 is refused.
    /// </summary>
    private enum Outcome { Kept, Failed, Refused }

    [Fact]
    public async Task Writes_committed_together_each_keep_or_undo_only_their_own_changes()
    {
        // Queued at once, so the writer takes many of them into one transaction. Each pays and claims;
        // a failing one fails in a kept statement (a session that exists), which the kept ones use next.
        var writes = Enumerable.Range(0, 300).Select(i => (i, outcome: (Outcome)(i % 3), task: _store.WriteAsync(d =>
        {
            d.LockAccount(_user);
            // The payment and the claim happen before the outcome is decided, so a failed or
            // refused write has real changes to undo.
            if (d.ChangeBalance(_user, Currency.Diamond, 1, "test", i) is null || !d.TryClaim(_user, "test", $"k{i}", i)) return false;
            d.InsertSession((Outcome)(i % 3) == Outcome.Failed ? "taken" : $"s{i}", _user, i, 100);
            // The returned value goes to the "kept => kept" function, and false there makes the
            // store roll the write back without an exception.
            return (Outcome)(i % 3) == Outcome.Kept;
        }, kept => kept))).ToList();
        // The empty continuation absorbs the expected exceptions, so the wait covers all 300
        // writes and the loop below can judge them one by one.
        await Task.WhenAll(writes.Select(w => w.task.ContinueWith(_ => { }, TaskScheduler.Default)));

        foreach (var (i, outcome, task) in writes)
        {
            if (outcome == Outcome.Failed) Assert.IsType<SqliteException>(task.Exception?.InnerException);
            else Assert.Equal(outcome == Outcome.Kept, await task);
        }
        var kept = writes.Where(w => w.outcome == Outcome.Kept).Select(w => w.i).ToList();
        var (ledger, claims, sessions, account) = await _store.ReadAsync(d => (d.Ledger(_user), d.ClaimKeys(_user, "test"),
            Enumerable.Range(0, 300).Count(i => d.FindSession($"s{i}") is not null), d.FindAccount(_user)!));
        Assert.Equal(kept.Count, ledger.Count);
        // Both sides are sorted, because text order puts k12 before k3.
        Assert.Equal(kept.Select(i => $"k{i}").Order(), claims.Order());
        Assert.Equal(kept.Count, sessions);
        Assert.Equal(kept.Count, account.Diamond);
        // The balances must run 1, 2, 3 up to 100. A payment left over from an undone write would
        // show as a gap.
        Assert.Equal(Enumerable.Range(1, kept.Count).Select(n => (long)n), ledger.Select(e => e.BalanceAfter));
    }

    [Fact]
    public async Task A_read_on_a_kept_connection_sees_every_write_answered_before_it()
    {
        var reads = Enumerable.Range(0, 8).Select(_ => Task.Run(async () =>
        {
            for (var n = 0; n < 50; n++)
            {
                var after = await _store.WriteAsync(d => d.ChangeBalance(_user, Currency.Diamond, 1, "test", n)!.Value);
                // At least, not equal: the other seven tasks may have added more between this
                // write and the read.
                Assert.True(await _store.ReadAsync(d => d.FindAccount(_user)!.Diamond) >= after);
            }
        }));
        await Task.WhenAll(reads);
        // Eight tasks of 50 writes make 400, so no increment was lost.
        Assert.Equal(400, await _store.ReadAsync(d => d.FindAccount(_user)!.Diamond));
    }
}
