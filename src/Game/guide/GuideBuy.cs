/*
 * Runs one tutorial step that waits for purchases on the board. StartGuide works out how many are
 * still missing and listens for BuyFortune; OnBuy counts them down and, at zero, takes the step
 * down through EndGuide before asking the manager for the next one.
 */
using FortuneMerge.Engine;
using FortuneMerge.Game.Board;
using FortuneMerge.Game.Flow;

namespace FortuneMerge.Game.Guide;

/// <summary>Buy step: the buy button alone is lit until enough level-1 entities stand on the board.</summary>
public sealed class GuideBuy : GuideBase
{
    public int _buyCount;
    private readonly int _count;
    private GameEventHandler? _onBuy;

    public GuideBuy(GameGuideManager guide, int buyCount) : base(guide)
    {
        _count = buyCount;
        _buyCount = buyCount;
    }

    public override void StartGuide()
    {
        PosManager.SetColliderState(Host, false);
        // A restart counts what already stands on the board.
        _buyCount = _count - PosManager.GetFortuneCount(Host, 1);
        // With a _count of 3 and two level-1 entities standing, 1 purchase is left; with three
        // standing the step is skipped and no handler is registered.
        if (_buyCount <= 0)
        {
            Guide.NextGuide();
            return;
        }
        _onBuy ??= OnBuy;
        EventListenerManager.Register(EGameEvet.BuyFortune, _onBuy);
        EventListenerManager.Trigger(EGameEvet.GuideBuyBegin, this);
    }

    private void OnBuy(object? sender, EventArgBase? arg)
    {
        _buyCount--;
        if (_buyCount > 0) return;
        EndGuide();
        Guide.NextGuide();
    }

    public override void EndGuide()
    {
        if (_onBuy == null) return;
        EventListenerManager.Remove(EGameEvet.BuyFortune, _onBuy);
        _onBuy = null;
        EventListenerManager.Trigger(EGameEvet.GuideBuyEnd, this);
    }
}
