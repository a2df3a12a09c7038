/*
 * Checks that a state machine keyed by an integer changes state only when evaluated, and that a
 * runner component evaluates it once per host frame. Delegate states log their callbacks, so the
 * order of exit, enter and update can be compared.
 */
using FortuneMerge.Engine;

namespace FortuneMerge.Engine.Tests.Core;

public class IntStateMachineTests
{
    [Fact]
    public void Parameter_change_is_taken_at_the_next_evaluation_with_exit_before_enter()
    {
        var log = new List<string>();
        DelegateState S(string n) => new() { Enter = () => log.Add(n + ".enter"), Update = () => log.Add(n + ".update"), Exit = () => log.Add(n + ".exit") };
        var m = new IntStateMachine("Condition", 0).Add(0, S("A")).Add(1, S("B"));

        m.Evaluate();
        Assert.Equal(["A.enter", "A.update"], log);

        log.Clear();
        m.SetInteger(1);
        // Setting the integer only stores a request; the current value and the callbacks wait for
        // Evaluate.
        Assert.Equal(0, m.CurrentValue);
        Assert.Empty(log);
        m.Evaluate();
        Assert.Equal(["A.exit", "B.enter", "B.update"], log);

        log.Clear();
        m.SetInteger(7); // no state for 7
        m.Evaluate();
        // An unmapped value still exits the old state and leaves no current one.
        Assert.Equal(["B.exit"], log);
        Assert.Null(m.Current);
    }

    [Fact]
    public void Runner_evaluates_once_per_frame_so_a_change_in_enter_waits_a_frame()
    {
        using var host = HeadlessHost.Create();
        var entered = new List<(int State, long Frame)>();
        // Declared before it is built because the Enter delegate refers to the machine itself.
        IntStateMachine m = null!;
        m = new IntStateMachine("Condition", 0)
            .Add(0, new DelegateState { Enter = () => { entered.Add((0, host.Time.FrameCount)); m.SetInteger(1); } })
            .Add(1, new DelegateState { Enter = () => entered.Add((1, host.Time.FrameCount)) });
        host.CreateObject("fsm").AddComponent(new StateMachineRunner { Machine = m });
        host.RunFrames(3);
        Assert.Equal([(0, 1L), (1, 2L)], entered);
    }
}
