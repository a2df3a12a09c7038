using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Flow;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Game.Board;

/// <summary>
/// The board screen's dispatcher of the battle event: three lists of listeners (sale, new highest level,
/// income changed) and the sale tip.
/// </summary>
public sealed class FightCallManager
{
    private readonly Host _host;
    private readonly ILogger _log;

    // Replaced whole on every change, so a dispatch in progress keeps the list it began with.
    private Action[] _sellMechaAction = [];
    private Action[] _changeMaxMechaLevelAction = [];
    private Action[] _changeAllFortuneProfitAction = [];

    /// <summary>Made once per run by the run's container: the event and the lists go with its host.</summary>
    public FightCallManager(Host host)
    {
        _host = host;
        _log = host.Logger<FightCallManager>();
    }

    public static FightCallManager Of(Host host) => host.Get<FightCallManager>();

    public IReadOnlyList<Action> SellMechaAction => _sellMechaAction;
    public IReadOnlyList<Action> ChangeMaxMechaLevelAction => _changeMaxMechaLevelAction;
    public IReadOnlyList<Action> ChangeAllFortuneProfitAction => _changeAllFortuneProfitAction;

    /// <summary>The run's battle event (the game mode raises it through <see cref="Raise"/>).</summary>
    public event GameBattleEventHandler? EGameBattleEvent;

    /// <summary>Raises the battle event; without listeners nothing happens.</summary>
    public void Raise(EPlayerEventType type, Action<bool>? call, object[] numStack) => EGameBattleEvent?.Invoke(type, call, numStack);

    /// <summary>Starts dispatching the battle event. The board screen calls it once when it starts.</summary>
    public void Init()
    {
        EGameBattleEvent -= ProcessGameBattle;
        EGameBattleEvent += ProcessGameBattle;
    }

    /// <summary>Adds a listener for SellMecha, ChangeMaxMechaLevel or AllFortuneProfit; other kinds are ignored.</summary>
    public void AddListener(EPlayerEventType type, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        switch (type)
        {
            case EPlayerEventType.SellMecha: _sellMechaAction = [.. _sellMechaAction, action]; break;
            case EPlayerEventType.ChangeMaxMechaLevel: _changeMaxMechaLevelAction = [.. _changeMaxMechaLevelAction, action]; break;
            case EPlayerEventType.AllFortuneProfit: _changeAllFortuneProfitAction = [.. _changeAllFortuneProfitAction, action]; break;
        }
    }

    public void RemoveListener(EPlayerEventType type, Action action)
    {
        switch (type)
        {
            case EPlayerEventType.SellMecha: _sellMechaAction = Without(_sellMechaAction, action); break;
            case EPlayerEventType.ChangeMaxMechaLevel: _changeMaxMechaLevelAction = Without(_changeMaxMechaLevelAction, action); break;
            case EPlayerEventType.AllFortuneProfit: _changeAllFortuneProfitAction = Without(_changeAllFortuneProfitAction, action); break;
        }
    }

    /// <summary>Hands a battle event to the listeners of its kind; the event's callback is never called.</summary>
    public void ProcessGameBattle(EPlayerEventType type, Action<bool>? call, object[] numStack)
    {
        _log.Info(type.ToString());
        switch (type)
        {
            case EPlayerEventType.SellMecha:
                Run(_sellMechaAction);
                ShowSaleTip(numStack.Length > 1 && numStack[1] is BigInteger coins ? coins : BigInteger.Zero);
                break;
            case EPlayerEventType.ChangeMaxMechaLevel:
                Run(_changeMaxMechaLevelAction);
                break;
            case EPlayerEventType.AllFortuneProfit:
                Run(_changeAllFortuneProfitAction);
                break;
        }
    }

    private void ShowSaleTip(BigInteger paid)
    {
        try
        {
            BoardHooks.Of(_host).ShowTip(string.Format(StrUtil.GetText("RECYCLE_SUCCESS"), MechaTool.GetCurrencyStringBigInteger(_host, paid)));
        }
        catch (FormatException e)
        {
            _log.Error("出售提示文本格式错误: " + e.Message);
        }
    }

    private void Run(Action[] listeners)
    {
        foreach (var listener in listeners)
        {
            try { listener(); }
            catch (Exception e) { _log.Error("战斗事件监听异常: " + e); }
        }
    }

    private static Action[] Without(Action[] list, Action action)
    {
        var at = Array.LastIndexOf(list, action);
        if (at < 0) return list;
        var shorter = new Action[list.Length - 1];
        Array.Copy(list, 0, shorter, 0, at);
        Array.Copy(list, at + 1, shorter, at, list.Length - at - 1);
        return shorter;
    }
}
