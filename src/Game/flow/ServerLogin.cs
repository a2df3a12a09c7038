using FortuneMerge.Game.Net;
using FortuneMerge.Engine;
using FortuneMerge.Game.Board;
using FortuneMerge.Game.Board.Idle;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Save;
using FortuneMerge.Protocol;
using FortuneMerge.Game.Save.Cloud;

namespace FortuneMerge.Game.Flow;

/// <summary>
/// What a successful login brings, applied the same way whether the board waited for it (a first run) or came up
/// from the local save first (a returning player, a login that was late, refused or lost). The run's first login
/// also asks for the cloud copy and, once the local save stays, offers the offline income; a later one (a
/// re-login) only reloads the server's data and tells the open panels.
/// </summary>
public static class ServerLogin
{
    /// <summary>Where the run's first login stands.</summary>
    public sealed class Progress
    {
        public bool Checking { get; internal set; }
        public bool Checked { get; internal set; }
    }

    /// <summary>True once this run's cloud check is over and the local save stays.</summary>
    public static bool Settled(Host host) => host.Get<Progress>().Checked;

    /// <summary>
    /// Applies a successful login reply. <paramref name="settled"/> runs once the local save stays (at once for a
    /// re-login); not at all when the player takes the cloud copy, which restarts the run. The panels hear it from
    /// <paramref name="sender"/>.
    /// </summary>
    public static void Apply(Host host, PlayerLogin_ResData reply, object? sender, Action? settled)
    {
        OfflineRewardManager.Of(host).LoginArrived();
        SaveManager.Of(host)?.LoadDataOnWWWSignIn(reply);
        GameDataCenter.Of(host)?.SetFortuneLeverRewards(reply.fortuneLeverRewards);
        host.Logger(typeof(ServerLogin)).Info(string.Format("用户ID:{0}", reply.user_id));
        Activities.Common.ActivityServices.Get<Activities.Tasks.TaskDataManager>(host)?.GetTasksState(null);

        var state = host.Get<Progress>();
        if (state.Checked || state.Checking)
        {
            Refresh(host, sender);
            settled?.Invoke();
            return;
        }
        state.Checking = true;
        void Done()
        {
            state.Checking = false;
            state.Checked = true;
            OfflineRewardManager.Of(host).LoginSettled();
            Refresh(host, sender);
            settled?.Invoke();
        }
        if (CloudSave.Of(host) is { } cloud) cloud.CheckAtLogin(Done);
        else Done();
    }

    // The board's server-backed parts ask again now that there is a session; before the board there is nothing to tell.
    private static void Refresh(Host host, object? sender)
    {
        if (GameMain.Of(host) is { CurGameStateType: EGameFSM_Condition.Login }) return;
        foreach (var o in host.AllObjects())
            if (o.ActiveInHierarchy && o.GetComponent<BubbleManager>() is { } bubbles)
            {
                bubbles.Init();
                break;
            }
        GameEventBus.Of(host).Trigger(EGameEvet.ResetConnect, sender);
    }
}

/// <summary>The login's rules as the network reaches them: a re-login's reply, applied like any other.</summary>
public sealed class ServerLoginRules(Host host) : ILoginRules
{
    public void Apply(PlayerLogin_ResData reply, object? sender) => ServerLogin.Apply(host, reply, sender, null);
}
