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
    private sealed class State
    {
        public bool Checking, Checked;
    }

    private static readonly RunSlot<State> Slot = new(() => new State());

    /// <summary>True once this run's cloud check is over and the local save stays.</summary>
    public static bool Settled => Slot.ValueOrInitial.Checked;

    /// <summary>
    /// Applies a successful login reply. <paramref name="settled"/> runs once the local save stays (at once for a
    /// re-login); not at all when the player takes the cloud copy, which restarts the run. The panels hear it from
    /// <paramref name="sender"/>.
    /// </summary>
    public static void Apply(Host host, PlayerLogin_ResData reply, object? sender, Action? settled)
    {
        OfflineRewardManager.LoginArrived(host);
        SaveManager.Instance?.LoadDataOnWWWSignIn(reply);
        GameDataCenter.FortuneLeverRewards = reply.fortuneLeverRewards != null
            ? new Dictionary<int, bool>(reply.fortuneLeverRewards)
            : new Dictionary<int, bool>();
        Log.Info(string.Format("用户ID:{0}", reply.user_id));
        Activities.Common.ActivityServices.Get<Activities.Tasks.TaskDataManager>()?.GetTasksState(null);

        var state = Slot.ValueOrInitial;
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
            OfflineRewardManager.LoginSettled();
            Refresh(host, sender);
            settled?.Invoke();
        }
        if (CloudSave.Instance is { } cloud) cloud.CheckAtLogin(Done);
        else Done();
    }

    // The board's server-backed parts ask again now that there is a session; before the board there is nothing to tell.
    private static void Refresh(Host host, object? sender)
    {
        if (GameFlow.Instance is { CurGameStateType: EGameFSM_Condition.Login }) return;
        foreach (var o in host.AllObjects())
            if (o.ActiveInHierarchy && o.GetComponent<BubbleManager>() is { } bubbles)
            {
                bubbles.Init();
                break;
            }
        EventListenerManager.Trigger(EGameEvet.ResetConnect, sender);
    }
}
