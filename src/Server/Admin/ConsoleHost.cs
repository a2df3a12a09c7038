namespace FortuneMerge.Server.Admin;

/// <summary>The operators' console on its own listener, when the start asks for one: it opens once the players'
/// listener is open (it shows this server's beat) and closes first at a stop.</summary>
internal sealed class ConsoleHost(AdminConsole.Parts parts, ServerStart start, GameServerOptions options) : BackgroundPart
{
    public AdminConsole? Console { get; private set; }

    protected override async Task OnStartedAsync(CancellationToken cancel)
    {
        if (start.AdminUrls.Length == 0) return;
        Console = await AdminConsole.StartAsync(parts, start.AdminUrls, b => GameServer.ConfigureLogging(b, options), cancel);
    }

    protected override async ValueTask OnStoppingAsync()
    {
        if (Console is not null) await Console.DisposeAsync();
    }
}
