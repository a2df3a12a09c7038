namespace FortuneMerge.Engine;

/// <summary>One state of an <see cref="IntStateMachine"/>.</summary>
public interface IMachineState
{
    void OnEnter();
    void OnUpdate();
    void OnExit();
}

/// <summary>A state made of three optional delegates.</summary>
public sealed class DelegateState : IMachineState
{
    public Action? Enter { get; init; }
    public Action? Update { get; init; }
    public Action? Exit { get; init; }

    public void OnEnter() => Enter?.Invoke();
    public void OnUpdate() => Update?.Invoke();
    public void OnExit() => Exit?.Invoke();
}

/// <summary>
/// A state machine selected by one integer parameter. Setting the parameter changes nothing at once:
/// the next <see cref="Evaluate"/> (once a frame) exits the current state and enters the new one, then
/// runs its per-frame handler. A value with no state leaves the machine in no state.
/// </summary>
public sealed class IntStateMachine
{
    private readonly Dictionary<int, IMachineState> _states = new();

    public IntStateMachine(string parameterName, int initialValue)
    {
        ParameterName = parameterName;
        Parameter = initialValue;
        CurrentValue = int.MinValue;
    }

    public string ParameterName { get; }
    public int Parameter { get; private set; }

    /// <summary>The value of the state now entered (int.MinValue before the first evaluation).</summary>
    public int CurrentValue { get; private set; }

    public IMachineState? Current { get; private set; }

    public IntStateMachine Add(int value, IMachineState state)
    {
        _states[value] = state;
        return this;
    }

    public IMachineState? GetState(int value) => _states.GetValueOrDefault(value);

    public void SetInteger(int value) => Parameter = value;

    public void Evaluate()
    {
        if (Parameter != CurrentValue)
        {
            var target = Parameter;
            Current?.OnExit();
            CurrentValue = target;
            Current = _states.GetValueOrDefault(target);
            Current?.OnEnter();
        }
        Current?.OnUpdate();
    }
}

/// <summary>Evaluates a state machine once every frame.</summary>
public sealed class StateMachineRunner : Component
{
    public IntStateMachine? Machine { get; set; }

    protected override void Update()
    {
        try { Machine?.Evaluate(); }
        catch (Exception e) { Host.Logger<StateMachineRunner>().Error("状态机异常: " + e); }
    }
}
