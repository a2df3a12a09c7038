using FortuneMerge.Engine;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Res;
using FortuneMerge.Game.Save;

namespace FortuneMerge.Game.Board;

/// <summary>The endless mode: the one game mode, with the board restored from the save and coin purchases.</summary>
public sealed class GameModelEndless : GameModelBase
{
    /// <summary>The board of this mode, once it is there.</summary>
    public PosManager? Board { get; private set; }

    public override void Init()
    {
        GameModelType = EGameModelType.Endless;
        base.Init();
    }

    /// <summary>The board (restored when it arrives), then the scene; the mode records itself with the economy centre.</summary>
    public override void InitBattleData()
    {
        PoolManager.Of(Host).GetPrefab(BoardTemplates.PosManagerName, GameObject, EPrefabType.Item, InitCreateFortune);
        base.InitBattleData();
        var data = GameDataCenter.Of(Host);
        if (data != null) data.RecordGameMode(this);
    }

    /// <summary>Puts the saved entities back on their cells, then hands their production to the offline check.</summary>
    private void InitCreateFortune(GameObject go, object[]? _)
    {
        var data = GameDataCenter.Of(Host);
        var save = SaveManager.Of(Host);
        Board = go.GetComponent<PosManager>();
        if (data == null || save == null || Board == null) return;
        var model = data.Board;
        Board.Bind(model);
        if (CurPlayerController != null) CurPlayerController.Board = Board;
        var loaded = model.Load(save.mSaveMechaData.mIdelMechas.Select(e => (e.mIndexPos, e.mLevel)).ToArray());
        foreach (var (cell, level) in loaded.Skipped)
        {
            if (!model.IsCell(cell)) Host.Logger<GameModelEndless>().Warning($"存档中的格子不存在：{cell}");
            else if (!BoardTemplates.IsFortuneLevel(level)) Host.Logger<GameModelEndless>().Error($"存档中的福将等级不存在：{level}");
            else Host.Logger<GameModelEndless>().Error($"存档中的格子重复：{cell}");
        }

        if (SaveManager.GuideDataOf(Host).IsGuide) return;
        EventListenerManager.Trigger(EGameEvet.OfflineReward, GameObject, new EventBigInter(loaded.Production));
    }

    /// <summary>Coin purchase: a free cell, then the price; the entity is made on the first free cell.</summary>
    public override void BuyMecha(int mechaLevel, int realityLevel, EMoneyType type, Action<EBuyReturnType>? callback)
    {
        base.BuyMecha(mechaLevel, realityLevel, type, callback);
        var model = GameDataCenter.Of(Host)?.Board;
        if (model == null) return;
        if (model.FreeCount == 0)
        {
            callback?.Invoke(EBuyReturnType.NoPos);
            return;
        }
        switch (type)
        {
            case EMoneyType.Coin:
            {
                // The model takes the coins, counts the purchase and puts the entity on its cell, all saved together.
                var bought = model.Buy(mechaLevel, realityLevel);
                callback?.Invoke(bought.Result);
                return;
            }
            case EMoneyType.Diamond:
                if (SaveManager.Of(Host)?.mPlayerData.CheckNeedDiamond(0) != true)
                {
                    callback?.Invoke(EBuyReturnType.NoDiamond);
                    return;
                }
                model.Give(realityLevel, 1);
                callback?.Invoke(EBuyReturnType.Succeed);
                return;
        }
    }

    /// <summary>A gift of entities: up to number entities of that level on the free cells; true when any was placed.</summary>
    public override void MechaPresented(int mechaLevel, int number, Action<bool>? callback)
    {
        var model = GameDataCenter.Of(Host)?.Board;
        var made = model?.Give(Math.Max(1, mechaLevel), number).Count ?? 0;
        if (made < number) Host.Logger<GameModelEndless>().Info($"格子不够，赠送的福将少了{number - made}个");
        callback?.Invoke(made > 0);
    }
}
