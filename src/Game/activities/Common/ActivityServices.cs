using FortuneMerge.Game.Activities.Lottery;
using FortuneMerge.Game.Activities.MakeMoney;
using FortuneMerge.Game.Activities.SignIn;
using FortuneMerge.Game.Activities.Tasks;
using FortuneMerge.Game.Activities.TurnTable;

namespace FortuneMerge.Game.Activities.Common;

/// <summary>The activities' managers: components of the run's root object, made at start-up or on first use.</summary>
public static class ActivityServices
{
    /// <summary>Puts every activity manager on the root (start-up, once the save manager has loaded).</summary>
    public static void Install(GameObject root)
    {
        root.GetOrAddComponent<SignInManager>();
        root.GetOrAddComponent<TurnTableManager>();
        root.GetOrAddComponent<TurnTableTaskManager>();
        root.GetOrAddComponent<LotteryDataManager>();
        root.GetOrAddComponent<StarVideoManager>();
        root.GetOrAddComponent<MakeMoneyDataManager>();
        var tasks = root.GetOrAddComponent<TaskDataManager>();
        tasks.LoadData();
        root.GetComponent<MakeMoneyDataManager>()!.LoadData();
    }

    /// <summary>The manager of the run, made on the root object on first use; null when there is no run.</summary>
    public static T? Get<T>(Host host) where T : Singleton<T>
    {
        if (Singleton<T>.Of(host) is { IsDestroyed: false } ready) return ready;
        var root = GameFlow.Of(host)?.GameObject ?? SaveManager.Of(host)?.GameObject;
        if (root == null || root.IsDestroyed) return null;
        Install(root);
        return Singleton<T>.Of(host);
    }
}
