using System.Numerics;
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
        PoolManager.Instance.GetPrefab(BoardTemplates.PosManagerName, GameObject, EPrefabType.Item, InitCreateFortune);
        base.InitBattleData();
        var data = GameDataCenter.Instance;
        if (data != null) data.CurGamemodel = this;
    }

    /// <summary>Puts the saved entities back on their cells, then hands their production to the offline check.</summary>
    private void InitCreateFortune(GameObject board, object[]? _)
    {
        Board = board.GetComponent<PosManager>();
        var save = SaveManager.Instance;
        if (save == null) return;
        // Each creation rewrites the saved list: walk the list as it was when the restore began.
        var saved = save.mSaveMechaData.mIdelMechas.ToArray();
        var sum = BigInteger.Zero;
        foreach (var entry in saved)
        {
            var cell = PosManager.GetPosByIndex(entry.mIndexPos);
            if (cell == null)
            {
                Log.Warning($"存档中的格子不存在：{entry.mIndexPos}");
                continue;
            }
            if (!BoardTemplates.IsFortuneLevel(entry.mLevel))
            {
                Log.Error($"存档中的福将等级不存在：{entry.mLevel}");
                continue;
            }
            if (cell.IsHold)
            {
                Log.Error($"存档中的格子重复：{entry.mIndexPos}");
                continue;
            }
            cell.CreateFortune(entry.mLevel, true);
            sum += MechaTool.GetFortune(entry.mLevel);
        }

        if (SaveManager.GameGuideData.IsGuide) return;
        EventListenerManager.Trigger(EGameEvet.OfflineReward, GameObject, new EventBigInter(sum));
    }

    /// <summary>Coin purchase: a free cell, then the price; the entity is made on the first free cell.</summary>
    public override void BuyMecha(int mechaLevel, int realityLevel, EMoneyType type, Action<EBuyReturnType>? callback)
    {
        base.BuyMecha(mechaLevel, realityLevel, type, callback);
        if (PosManager.GetUsableCount() == 0)
        {
            callback?.Invoke(EBuyReturnType.NoPos);
            return;
        }

        var save = SaveManager.Instance;
        if (save == null) return;
        switch (type)
        {
            case EMoneyType.Coin:
            {
                var price = GameDataCenter.RankPrice(MechaTool.GetMechaPrice(mechaLevel, false));
                if (!save.mPlayerData.CheckNeedCoin(price))
                {
                    callback?.Invoke(EBuyReturnType.NoCoin);
                    return;
                }
                // The purchase counts before the coins change, so whatever the coin change refreshes (the buy
                // button's price) already sees the next price.
                save.mSaveMechaData.SetBuyTower(mechaLevel);
                save.SetPlayerMoney(-price, true, false);
                break;
            }
            case EMoneyType.Diamond:
                if (!save.mPlayerData.CheckNeedDiamond(0))
                {
                    callback?.Invoke(EBuyReturnType.NoDiamond);
                    return;
                }
                break;
        }

        callback?.Invoke(EBuyReturnType.Succeed);
        PosManager.GetUsablePos()?.CreateFortune(realityLevel, true);
        // The reserved cell is saved with the level being made, beside the lowered balance: both land in
        // this frame's write, whenever the entity's template arrives.
        PosManager.SaveData();
    }

    /// <summary>A gift of entities: up to number entities of that level on the free cells; true when any was placed.</summary>
    public override void MechaPresented(int mechaLevel, int number, Action<bool>? callback)
    {
        var level = Math.Max(1, mechaLevel);
        var made = 0;
        for (; made < number; made++)
        {
            var cell = PosManager.GetUsablePos();
            if (cell == null) break;
            cell.CreateFortune(level, true);
        }
        if (made > 0) PosManager.SaveData();
        if (made < number) Log.Info($"格子不够，赠送的福将少了{number - made}个");
        callback?.Invoke(made > 0);
    }
}
