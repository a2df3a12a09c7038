using FortuneMerge.Engine;

namespace FortuneMerge.Game.Net;

/// <summary>A state of the network machine; finds the controller on its object the first time it is entered.</summary>
public abstract class HttpNetFsmBase(GameObject owner) : IMachineState
{
    protected HttpNetController? _httpNet;

    protected GameObject Owner { get; } = owner;

    public void OnEnter()
    {
        _httpNet ??= Owner.GetComponent<HttpNetController>();
        if (_httpNet == null) return;
        Enter(_httpNet);
    }

    public void OnUpdate()
    {
        if (_httpNet != null) Tick(_httpNet);
    }

    public void OnExit() { }

    protected virtual void Enter(HttpNetController net) { }

    protected virtual void Tick(HttpNetController net) { }
}
