using FortuneMerge.Game.Activities.Common;
using FortuneMerge.Game.Board;
using FortuneMerge.Game.Activities.Common.Panels;

namespace FortuneMerge.Game.Activities.TurnTable.Panels;

/// <summary>The board screen's turn-table button: shown from the unlock level on, during the account's first 30 days.</summary>
public sealed class pkUIBtnTurnTable : Component
{
    // Kept from the first listener on: the run's services are gone by the time its objects are destroyed.
    private FightCallManager? _calls;

    private GameEventHandler? _onReconnect;
    private Action? _onLevel;

    public void Init()
    {
        Apply();
        if (_onReconnect != null) return;
        _onReconnect = (_, _) => Apply();
        _onLevel = Apply;
        EventListenerManager.Register(EGameEvet.ResetConnect, _onReconnect);
        (_calls = FightCallManager.Of(Host)).AddListener(EPlayerEventType.ChangeMaxMechaLevel, _onLevel);
    }

    public void Apply()
    {
        if (IsDestroyed) return;
        GameObject.SetActive(TurnTableManager.ButtonVisible(Host, Host.Device.TimeZone));
    }

    public void BtnClick()
    {
        NetUi.Click(Host);
        if (HttpNetController.StateOf(Host) != EHttpNetState.Connection)
        {
            pkUITipsManager.CreatTips(Host, ActivityUi.NetErrorKey);
            return;
        }
        if (TurnTableManager.ShowState(Host, Host.Device.TimeZone)) TurnTableManager.OpenTurnTablePanel(Host);
    }

    protected override void OnDestroy()
    {
        if (_onReconnect != null) EventListenerManager.Remove(EGameEvet.ResetConnect, _onReconnect);
        if (_onLevel != null) _calls?.RemoveListener(EPlayerEventType.ChangeMaxMechaLevel, _onLevel);
    }
}
