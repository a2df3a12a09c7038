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

        // The run-slot fronts still read the bound run (a later step takes them down): reported, not yet held.
        var slotReads = Calls(module).Count(c =>
            c.Calls.DeclaringType.Name.StartsWith("RunSlot", StringComparison.Ordinal)
            && c.Calls.Name is "get_Value" or "set_Value" or "get_ValueOrInitial");
        output.WriteLine($"RunSlot Value/ValueOrInitial calls in the game: {slotReads}");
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
