using FortuneMerge.Engine;
using FortuneMerge.Game.Flow;

namespace FortuneMerge.Game.Guide;

/// <summary>
/// The first-run guide. The guided steps are not built yet: starting the guide hands over to play at once,
/// and the guide record stays as it is so the guide runs once it exists.
/// </summary>
public static class GameGuideManager
{
    public static void StartGuide()
    {
        Log.Info("新手引导尚未开放，直接进入游戏。");
        GameMain.Instance?.ChangeState(EGameFSM_Condition.Gaming);
    }
}
