using FortuneMerge.Engine;
using FortuneMerge.Game.UI;

namespace FortuneMerge.Game.Net;

/// <summary>The network controller's template (the login panel is one of the panel templates).</summary>
public static class NetTemplates
{
    public const string HttpNetPath = "Prefabs/Logic/pkHttpNet";

    public static void RegisterAll(Host host)
    {
        host.Templates.Register(HttpNetPath, CreateHttpNet);
    }

    /// <summary>The controller with its four-state machine, entering init on its first update.</summary>
    public static GameObject CreateHttpNet(Host host)
    {
        var go = host.CreateObject("pkHttpNet");
        // Keys are the EHttpNetState values because ChangeState passes the state, cast to int, to
        // this machine.
        var machine = new IntStateMachine("State", (int)EHttpNetState.Non)
            .Add((int)EHttpNetState.Non, new HttpNetFsm_init(go))
            .Add((int)EHttpNetState.NoNetwork, new HttpNetFsm_noNetwork(go))
            .Add((int)EHttpNetState.Connection, new HttpNetFsm_connection(go))
            .Add((int)EHttpNetState.ResetConnect, new HttpNetFsm_resetConnect(go));
        go.AddComponent<StateMachineRunner>().Machine = machine;
        // Added after the runner has its machine, since the controller's Awake reads it from there
        // and logs an error if it is null.
        go.AddComponent<HttpNetController>();
        return go;
    }
}
