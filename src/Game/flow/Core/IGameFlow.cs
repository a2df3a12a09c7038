using FortuneMerge.Engine;

namespace FortuneMerge.Game.Flow.Core;

/// <summary>
/// What the root object tells the folders below the flow: the state the flow is in, the text language, the object
/// it lives on, and a way to move the flow on. The root object registers itself as its run's one when it wakes.
/// </summary>
public interface IGameFlow
{
    EGameFSM_Condition CurGameStateType { get; }

    /// <summary>The text language; setting it sets the language table's too.</summary>
    int CurLanguage { get; set; }

    Host Host { get; }
    GameObject GameObject { get; }
    void ChangeState(EGameFSM_Condition type);
}

/// <summary>Finds a run's root object by what it tells the layers below it.</summary>
public static class GameFlow
{
    /// <summary>That host's root object, or null before it wakes or once it is gone.</summary>
    public static IGameFlow? Of(Host host) =>
        host.Role<IGameFlow>();
}

/// <summary>Objects a run registers under a role (an interface) for the layers below them to find.</summary>
public static class RunRoles
{
    /// <summary>
    /// The object registered for the role on that host (<c>host.State.Set(typeof(T), it)</c> when it wakes), or
    /// null before it registers or once it is destroyed.
    /// </summary>
    public static T? Role<T>(this Host host) where T : class =>
        host.State.Find(typeof(T)) is T found and not Component { IsDestroyed: true } ? found : null;
}
