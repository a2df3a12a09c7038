using Microsoft.Extensions.Hosting;

namespace FortuneMerge.Server;

/// <summary>A part of the server with work of its own beside the requests, started and stopped by the web host:
/// the tables' first look before the listener opens, the timers once it listens. All of them stop before the
/// listener does, in the reverse order of their registration, and the store closes after them all.</summary>
internal abstract class BackgroundPart : IHostedLifecycleService
{
    private int _stopped;

    /// <summary>Before the players' listener opens.</summary>
    protected virtual Task OnStartingAsync(CancellationToken cancel) => Task.CompletedTask;

    /// <summary>Once the players' listener is open.</summary>
    protected virtual Task OnStartedAsync(CancellationToken cancel) => Task.CompletedTask;

    /// <summary>Before the listener closes; once only, also when the start failed part way.</summary>
    protected virtual ValueTask OnStoppingAsync() => ValueTask.CompletedTask;

    Task IHostedLifecycleService.StartingAsync(CancellationToken cancel) => OnStartingAsync(cancel);
    Task IHostedService.StartAsync(CancellationToken cancel) => Task.CompletedTask;
    Task IHostedLifecycleService.StartedAsync(CancellationToken cancel) => OnStartedAsync(cancel);

    Task IHostedLifecycleService.StoppingAsync(CancellationToken cancel) =>
        Interlocked.Exchange(ref _stopped, 1) == 0 ? OnStoppingAsync().AsTask() : Task.CompletedTask;

    Task IHostedService.StopAsync(CancellationToken cancel) => Task.CompletedTask;
    Task IHostedLifecycleService.StoppedAsync(CancellationToken cancel) => Task.CompletedTask;
}
