/*
 * Checks the background preparation of assemblies that is planned once per host and started later.
 * Planning again returns the same warmer, starting again does no harm, and Completion yields the
 * number of items prepared. Disposing the host must also bring a running warmer to its end.
 */
using FortuneMerge.Engine;
using FortuneMerge.Game.Res;

namespace FortuneMerge.Game.Tests.Res;

public class CodeWarmerTests
{
    [Fact]
    public async Task Compiles_the_assemblies_off_the_main_thread_once_a_run_when_started_and_stops_with_the_run()
    {
        using var f = new ResFixture();
        var assembly = typeof(FortuneMerge.Protocol.ENetProType).Assembly;
        var warmer = CodeWarmer.Plan(f.Host, assembly);
        Assert.Same(warmer, CodeWarmer.Plan(f.Host, assembly));
        Assert.Same(warmer, CodeWarmer.Of(f.Host));
        Assert.False(warmer.Started);
        CodeWarmer.StartPlanned(f.Host);
        CodeWarmer.StartPlanned(f.Host);
        Assert.True(warmer.Started);

        var prepared = await warmer.Completion.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.True(prepared > 0);
        Assert.Equal(prepared, warmer.Prepared);

        // A warmer still running when its run ends gives up at the next type.
        using var other = new ResFixture();
        var stopped = CodeWarmer.Plan(other.Host, typeof(Host).Assembly, typeof(CodeWarmer).Assembly);
        stopped.Start();
        other.Host.Dispose();
        // Awaiting shows that the task ends without throwing or hanging; the count is not checked,
        // since how far it got depends on timing.
        await stopped.Completion.WaitAsync(TimeSpan.FromSeconds(30));
    }
}
