using FortuneMerge.Protocol;

namespace FortuneMerge.Game.Net;

/// <summary>
/// What a re-login's successful reply sets off across the run: the login's rules, which lie above the network.
/// The run's container binds them; the network only hands the reply over.
/// </summary>
public interface ILoginRules
{
    /// <summary>Applies the reply; the open panels hear it from <paramref name="sender"/>.</summary>
    void Apply(PlayerLogin_ResData reply, object? sender);
}
