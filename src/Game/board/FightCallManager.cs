using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Flow;

namespace FortuneMerge.Game.Board;

/// <summary>
/// The board screen's dispatcher of the battle event: three lists of listeners (sale, new highest level,
/// income changed) and the sale tip.
/// </summary>
public static class FightCallManager
{
    // Replaced whole on every change, so a dispatch in progress keeps the list it began with.
    private static readonly RunSlot<Action[]> SellMecha = new(() => []);
    private static readonly RunSlot<Action[]> ChangeMaxMechaLevel = new(() => []);
    private static readonly RunSlot<Action[]> ChangeAllFortuneProfit = new(() => []);

    private static Action[] _sellMechaAction { get => SellMecha.ValueOrInitial; set => SellMecha.Value = value; }
    private static Action[] _changeMaxMechaLevelAction { get => ChangeMaxMechaLevel.ValueOrInitial; set => ChangeMaxMechaLevel.Value = value; }
    private static Action[] _changeAllFortuneProfitAction { get => ChangeAllFortuneProfit.ValueOrInitial; set => ChangeAllFortuneProfit.Value = value; }

    public static IReadOnlyList<Action> SellMechaAction => _sellMechaAction;
    public static IReadOnlyList<Action> ChangeMaxMechaLevelAction => _changeMaxMechaLevelAction;
    public static IReadOnlyList<Action> ChangeAllFortuneProfitAction => _changeAllFortuneProfitAction;

    /// <summary>Starts dispatching the battle event. The board screen calls it once when it starts.</summary>
    public static void Init()
    {
        // The event and the lists belong to the run: they go with its host.
        GameModelBase.EGameBattleEvent -= ProcessGameBattle;
        GameModelBase.EGameBattleEvent += ProcessGameBattle;
    }

    /// <summary>Adds a listener for SellMecha, ChangeMaxMechaLevel or AllFortuneProfit; other kinds are ignored.</summary>
    public static void AddListener(EPlayerEventType type, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        switch (type)
        {
            case EPlayerEventType.SellMecha: _sellMechaAction = [.. _sellMechaAction, action]; break;
            case EPlayerEventType.ChangeMaxMechaLevel: _changeMaxMechaLevelAction = [.. _changeMaxMechaLevelAction, action]; break;
            case EPlayerEventType.AllFortuneProfit: _changeAllFortuneProfitAction = [.. _changeAllFortuneProfitAction, action]; break;
        }
    }

    public static void RemoveListener(EPlayerEventType type, Action action)
    {
        switch (type)
        {
            case EPlayerEventType.SellMecha: _sellMechaAction = Without(_sellMechaAction, action); break;
            case EPlayerEventType.ChangeMaxMechaLevel: _changeMaxMechaLevelAction = Without(_changeMaxMechaLevelAction, action); break;
            case EPlayerEventType.AllFortuneProfit: _changeAllFortuneProfitAction = Without(_changeAllFortuneProfitAction, action); break;
        }
    }

    /// <summary>Hands a battle event to the listeners of its kind; the event's callback is never called.</summary>
    public static void ProcessGameBattle(EPlayerEventType type, Action<bool>? call, object[] numStack)
    {
        Log.Info(type.ToString());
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

    private static void ShowSaleTip(BigInteger paid)
    {
        try
        {
            BoardHooks.ShowTip(string.Format(StrUtil.GetText("RECYCLE_SUCCESS"), MechaTool.GetCurrencyStringBigInteger(paid)));
        }
        catch (FormatException e)
        {
            Log.Error("出售提示文本格式错误: " + e.Message);
        }
    }

    private static void Run(Action[] listeners)
    {
        foreach (var listener in listeners)
        {
            try { listener(); }
            catch (Exception e) { Log.Error("战斗事件监听异常: " + e); }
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
