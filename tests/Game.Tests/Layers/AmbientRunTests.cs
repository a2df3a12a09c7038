using FortuneMerge.Engine;
using FortuneMerge.Game.Board;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Net;
using FortuneMerge.Game.Res;
using FortuneMerge.Game.UI;
using Mono.Cecil;
using Mono.Cecil.Cil;
using Xunit.Abstractions;
using FortuneMerge.Game.Flow.Core;
using FortuneMerge.Game.Flow.Boot;

namespace FortuneMerge.Game.Tests.Layers;

/// <summary>
/// The game's code gets its run from what it was given (its component's host, a host or store handed in); only
/// the static fronts other callers need look the bound run up, through <see cref="RunContext"/>. Read from the
/// compiled code, so a fully qualified or aliased read counts too.
/// </summary>
public sealed class AmbientRunTests(ITestOutputHelper output)
{
    private static ModuleDefinition Game() => ModuleDefinition.ReadModule(typeof(GameBoot).Assembly.Location);

    private static IEnumerable<(MethodDefinition In, MethodReference Calls)> Calls(ModuleDefinition module) =>
        from type in module.GetTypes()
        from method in type.Methods
        where method.HasBody
        from ins in method.Body.Instructions
        where ins.OpCode.Code is Code.Call or Code.Callvirt or Code.Newobj or Code.Ldftn
        let called = ins.Operand as MethodReference
        where called != null
        select (method, called);

    [Fact]
    public void The_game_never_reads_the_bound_host_itself()
    {
        using var module = Game();
        var reads = Calls(module)
            .Where(c => c.Calls.DeclaringType.FullName == typeof(Host).FullName && c.Calls.Name == "get_Current")
            .Select(c => c.In.DeclaringType.FullName + "." + c.In.Name)
            .Distinct().Order(StringComparer.Ordinal).ToList();
        Assert.True(reads.Count == 0, "Host.Current read in: " + string.Join(", ", reads));

        // No run slot is left in the game: a run's state lives in its owners.
        var slots = Calls(module).Where(c => c.Calls.DeclaringType.Name.StartsWith("RunSlot", StringComparison.Ordinal))
            .Select(c => c.In.DeclaringType.FullName + "." + c.In.Name).Distinct().Order(StringComparer.Ordinal).ToList();
        Assert.True(slots.Count == 0, "RunSlot used in: " + string.Join(", ", slots));
    }

    // The static fronts for callers that have nothing to hand over: the only members that look the bound run up.
    private static readonly HashSet<string> FrontMembers =
    [
        "FortuneMerge.Game.Flow.Core.Singleton`1.get_Instance",
        "FortuneMerge.Game.Res.PoolManager.get_Instance",
        "FortuneMerge.Game.Res.ResourceManager.get_Instance",
        "FortuneMerge.Game.UI.pkUIWaittingPanel.get_Instance",
        "FortuneMerge.Game.Net.WechatManager.get_Instance",
        "FortuneMerge.Game.Flow.Tools.CoinNotation.get_Current",
        "FortuneMerge.Game.Flow.Core.MainTaskProcessor.get_Count",
        "FortuneMerge.Game.Flow.Core.MainTaskProcessor.AppendOneAction",
        "FortuneMerge.Game.Flow.Core.EventListenerManager.get_Bound",
        "FortuneMerge.Game.Net.HttpNetController.get_CurHttpNetState",
        "FortuneMerge.Game.Net.HttpNetController.SetStateForTest",
        "FortuneMerge.Game.Net.NetHttpManager.Request",
        "FortuneMerge.Game.Tables.GameTables.get_Bound",
    ];

    [Fact]
    public void Only_the_static_fronts_look_the_bound_run_up_and_the_game_reads_no_service_front()
    {
        using var module = Game();
        var lookups = Calls(module)
            .Where(c => c.Calls.DeclaringType.FullName == typeof(RunContext).FullName && c.Calls.Name == nameof(RunContext.For))
            .Select(c => c.In.DeclaringType.FullName + "." + c.In.Name).Distinct().Order(StringComparer.Ordinal).ToList();
        var stray = lookups.Where(m => !FrontMembers.Contains(m)).ToList();
        Assert.True(stray.Count == 0, "the bound run looked up outside the fronts, in: " + string.Join(", ", stray));

        // X.Instance of a game service, read by the game itself: it has its own host to ask.
        var instanceReads = Calls(module)
            .Where(c => c.Calls.Name == "get_Instance" && c.Calls.DeclaringType.Namespace.StartsWith("FortuneMerge.Game", StringComparison.Ordinal)
                        || c.Calls.Name == "get_Instance" && c.Calls.DeclaringType is GenericInstanceType { ElementType.Name: "Singleton`1" })
            .Select(c => c.In.DeclaringType.FullName + "." + c.In.Name).Distinct().Order(StringComparer.Ordinal).ToList();
        Assert.True(instanceReads.Count == 0, "X.Instance read in: " + string.Join(", ", instanceReads));

        // The described names the game's own code still calls (the event bus and the tables as the description
        // has them, the network state): reported.
        var fronts = Calls(module)
            .Where(c => c.Calls.DeclaringType.FullName == typeof(RunContext).FullName && c.Calls.Name == nameof(RunContext.For))
            .Select(c => c.In).ToHashSet();
        var frontCalls = Calls(module).Where(c => !fronts.Contains(c.In) && c.Calls.Resolve() is { } m && fronts.Contains(m))
            .GroupBy(c => c.Calls.DeclaringType.Name + "." + c.Calls.Name).OrderBy(g => g.Key, StringComparer.Ordinal);
        foreach (var g in frontCalls)
            output.WriteLine($"{g.Key}: {g.Count()} calls, from " +
                             string.Join(", ", g.Select(c => c.In.DeclaringType.Name + "." + c.In.Name).Distinct().Take(8)));
    }

    public static TheoryData<string, Func<object?>> Fronts() => new()
    {
        { nameof(GameDataCenter), () => GameDataCenter.Instance },
        { nameof(PoolManager), () => PoolManager.Instance },
        { nameof(ResourceManager), () => ResourceManager.Instance },
        { nameof(WechatManager), () => WechatManager.Instance },
        { "the wait spinner", () => pkUIWaittingPanel.Instance },
        { "the coin notation", () => CoinNotation.Current },
        { nameof(MainTaskProcessor), () => { MainTaskProcessor.AppendOneAction(new TaskUnit(() => { }, 0, 1)); return null; } },
        { nameof(EventListenerManager), () => { EventListenerManager.Trigger(EGameEvet.MergeFortune, null); return null; } },
        { nameof(HttpNetController), () => HttpNetController.CurHttpNetState },
        { "the tables", () => FortuneMerge.Game.Tables.FortuneC.GetCount() },
    };

    [Theory]
    [MemberData(nameof(Fronts))]
    public void A_front_asked_outside_any_run_says_what_it_looked_up(string lookedUp, Func<object?> front)
    {
        var e = Assert.Throws<InvalidOperationException>(() => front());
        Assert.Contains("No run is bound", e.Message);
        Assert.Contains(lookedUp, e.Message);
    }
}
