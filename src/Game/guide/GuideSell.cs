/*
 * Runs the tutorial step that waits for one sale. StartGuide switches the colliders off and
 * announces the step with GuideSell; the first SellFortune then reaches OnSell, which undoes that
 * state and hands over to the next step.
 */
using FortuneMerge.Engine;
using FortuneMerge.Game.Board;
using FortuneMerge.Game.Flow;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Game.Guide;

/// <summary>Sell step: the lowest entity is lit and a finger carries it to the sell button.</summary>
public sealed class GuideSell(GameGuideManager guide) : GuideBase(guide)
{
    private ILogger Logger => Host.Logger<GuideSell>();

    private GameEventHandler? _onSell;

    public override void StartGuide()
    {
        Logger.Info("开始出售引导");
        PosManager.SetColliderState(Host, false);
        _onSell ??= OnSell;
        EventListenerManager.Register(EGameEvet.SellFortune, _onSell);
        EventListenerManager.Trigger(EGameEvet.GuideSell, this);
    }

    private void OnSell(object? sender, EventArgBase? arg)
    {
        Logger.Info("出售引导提示");
        // Unregistering comes before NextGuide, so a sale made in a later step no longer reaches
        // this handler.
        EndGuide();
        PosManager.SetColliderState(Host, true);
        GuideBoard.Clear(Host);
        Logger.Info("出售引导完成。");
        Guide.NextGuide();
    }

    public override void EndGuide()
    {
        if (_onSell == null) return;
        EventListenerManager.Remove(EGameEvet.SellFortune, _onSell);
        _onSell = null;
    }
}
