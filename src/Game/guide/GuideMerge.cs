/*
 * Runs the tutorial step that waits for one merge and the reward that may follow it.
 * MergeNewFortune leads either straight to GuideMergeEnd or to a level-up request, whose reply
 * opens a GuideFortuneLevel panel that raises GuideMergeEnd when it is removed. Every path
 * therefore meets in OnGuideMergeEnd, which unregisters the handlers and moves the guide on.
 */
using FortuneMerge.Engine;
using FortuneMerge.Game.Board;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Net;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.UI;
using FortuneMerge.Protocol;
using FortuneMerge.Game.Guide.Panels;

namespace FortuneMerge.Game.Guide;

/// <summary>
/// Merge step: two entities are lit and a finger drags one onto the other. The step counts as done once the
/// merge is made; the server's level-up reward for the new level, if it holds one, is shown before going on.
/// </summary>
public sealed class GuideMerge(GameGuideManager guide) : GuideBase(guide)
{
    public FortuneUpResData? _curResData;

    private GameEventHandler? _onMerge;
    private GameEventHandler? _onEnd;

    public override void StartGuide()
    {
        Host.Logger<GuideMerge>().Info("开始合成引导");
        PosManager.SetColliderState(Host, false);
        _onMerge ??= OnMergeNewFortune;
        _onEnd ??= OnGuideMergeEnd;
        EventListenerManager.Register(EGameEvet.MergeNewFortune, _onMerge);
        EventListenerManager.Register(EGameEvet.GuideMergeEnd, _onEnd);
        EventListenerManager.Trigger(EGameEvet.GuideMergeBegin, this);
    }

    private void OnMergeNewFortune(object? sender, EventArgBase? arg)
    {
        PosManager.SetColliderState(Host, false);
        GuideBoard.Clear(Host);
        Guide.SaveGuideState();

        // The level comes from the event when it carries an integer, else from the highest level
        // reached, else 0.
        var level = arg is EventInt e ? e.Value : GameDataCenter.Of(Host)?.CurMaxMechaLevel ?? 0;
        var host = Host;
        var send = BoardHooks.Of(host).LevelUpSender;
        var unclaimed = GameDataCenter.Of(host)?.IsLevelUpRewardUnclaimed(level) == true;
        // The request needs a sender, an unclaimed reward and a live connection; if one is missing
        // the step ends at once instead of waiting for a reply.
        if (send != null && unclaimed && HttpNetController.StateOf(Host) == EHttpNetState.Connection)
        {
            send(new FortuneUpReqData { fortuneLevel = level }, reply => OnLevelUpReply(level, reply));
            return;
        }
        EventListenerManager.Trigger(EGameEvet.GuideMergeEnd, this);
    }

    private void OnLevelUpReply(int level, FortuneUpResData? reply)
    {
        var save = SaveManager.Of(Host);
        var ui = UIManager.Of(Host);
        // A failed reply ends the step without marking the level's reward as claimed, since that
        // happens only further down.
        if (reply == null || reply.error_code != 0 || save == null || ui == null)
        {
            EventListenerManager.Trigger(EGameEvet.GuideMergeEnd, this);
            return;
        }
        _curResData = reply;
        GameDataCenter.Of(Host)?.ClaimLevelUpReward(level);
        save.SetPlayerDiamond(reply.rewardCoin, reply.coinSum, ECoinGetType.Get, MergePos.LevelUpRewardSource, true, true);
        // No GuideMergeEnd is raised on this path: the panel does it on removal, so the next step
        // waits for the player.
        ui.AddUI(GuideFortuneLevel.TemplateName, UIMatchType.Height, UiType.Top,
            (go, _) => go.GetComponent<GuideFortuneLevel>()?.Init(reply.rewardCoin), []);
    }

    private void OnGuideMergeEnd(object? sender, EventArgBase? arg)
    {
        if (!Unregister()) return;
        Guide.NextGuide();
    }

    /// <summary>
    /// True only for the call that really removes the handlers, so a repeated GuideMergeEnd cannot
    /// advance the guide twice.
    /// </summary>
    private bool Unregister()
    {
        if (_onMerge == null || _onEnd == null) return false;
        EventListenerManager.Remove(EGameEvet.MergeNewFortune, _onMerge);
        EventListenerManager.Remove(EGameEvet.GuideMergeEnd, _onEnd);
        _onMerge = null;
        _onEnd = null;
        return true;
    }

    public override void EndGuide() => Unregister();
}
