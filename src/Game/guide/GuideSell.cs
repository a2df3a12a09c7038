using FortuneMerge.Engine;
using FortuneMerge.Game.Board;
using FortuneMerge.Game.Flow;

namespace FortuneMerge.Game.Guide;

/// <summary>Sell step: the lowest entity is lit and a finger carries it to the sell button.</summary>
public sealed class GuideSell : GuideBase
{
    private GameEventHandler? _onSell;

    public override void StartGuide()
    {
        Log.Info("开始出售引导");
        PosManager.SetColliderState(RunContext.For(nameof(PosManager)), false);
        _onSell ??= OnSell;
        EventListenerManager.Register(EGameEvet.SellFortune, _onSell);
        EventListenerManager.Trigger(EGameEvet.GuideSell, this);
    }

    private void OnSell(object? sender, EventArgBase? arg)
    {
        Log.Info("出售引导提示");
        EndGuide();
        PosManager.SetColliderState(RunContext.For(nameof(PosManager)), true);
        GuideBoard.Clear(RunContext.For(nameof(PosManager)));
        Log.Info("出售引导完成。");
        GameGuideManager.NextGuide();
    }

    public override void EndGuide()
    {
        if (_onSell == null) return;
        EventListenerManager.Remove(EGameEvet.SellFortune, _onSell);
        _onSell = null;
    }
}
